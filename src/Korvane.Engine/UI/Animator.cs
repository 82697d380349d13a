namespace Korvane.Engine;

/// <summary>
/// Runs an <see cref="AnimatorGraph"/>: float, integer, bool and trigger parameters, the current state and
/// its time, timed blends between states, and timed events (raised as <see cref="EventFired"/> and sent to
/// the object as a named message). UI pages use it through <see cref="PageTransition"/>; character poses read
/// its parameters and state weights.
/// </summary>
public sealed class Animator : Component
{
    public AnimatorGraph? Graph;

    /// <summary>Run on real time, not game time (menus keep moving while the game is paused).</summary>
    public bool UseUnscaledTime;

    public float Speed = 1f;

    /// <summary>Send each timed event to the object's components as a named message too.</summary>
    public bool SendEventMessages = true;

    private readonly Dictionary<string, float> values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorParameterType> types = new(StringComparer.Ordinal);
    private AnimatorGraph? bound;
    private AnimatorState? current;
    private AnimatorState? next;
    private AnimatorTransition? transition;
    private float transitionTime;
    private float nextTime;

    /// <summary>Raised with the name of each state entered (when the blend towards it starts).</summary>
    public event Action<string>? StateEntered;

    /// <summary>Raised with the state and the event name when a timed event passes.</summary>
    public event Action<string, string>? EventFired;

    /// <summary>The state playing, or the one being left during a blend.</summary>
    public string CurrentState => Bind() && current is not null ? current.Name : string.Empty;

    /// <summary>The state being blended towards; null when not in a blend.</summary>
    public string? NextState => next?.Name;

    public bool IsInTransition => transition is not null;

    /// <summary>0 to 1 through the current blend.</summary>
    public float TransitionProgress => transition is null ? 0 : Math.Clamp(transitionTime / MathF.Max(1e-6f, transition.Duration), 0, 1);

    /// <summary>Seconds in the current state (for the state being entered during a blend, seconds since the blend began).</summary>
    public float StateTime { get; private set; }

    /// <summary>Passes through the current state: seconds over its duration.</summary>
    public float NormalizedTime => current is null ? 0 : StateTime / MathF.Max(1e-6f, current.Duration);

    /// <summary>How much of a state shows now: 1 for the current state, split during a blend.</summary>
    public float GetStateWeight(string state)
    {
        if (!Bind())
        {
            return 0;
        }

        if (transition is not null && next is not null)
        {
            var p = TransitionProgress;
            return (next.Name == state ? p : 0) + (current?.Name == state ? 1 - p : 0);
        }

        return current?.Name == state ? 1 : 0;
    }

    public bool IsInState(string state) => CurrentState == state && transition is null;

    public void SetFloat(string name, float value) => Set(name, value);

    public float GetFloat(string name) => Get(name);

    public void SetInteger(string name, int value) => Set(name, value);

    public int GetInteger(string name) => (int)MathF.Round(Get(name));

    public void SetBool(string name, bool value) => Set(name, value ? 1 : 0);

    public bool GetBool(string name) => Get(name) != 0;

    public void SetTrigger(string name) => Set(name, 1);

    public void ResetTrigger(string name) => Set(name, 0);

    public bool HasParameter(string name) => Bind() && types.ContainsKey(name);

    /// <summary>Jumps to a state at once, leaving any blend.</summary>
    public void Play(string state)
    {
        Bind();
        var s = bound?.FindState(state) ?? throw new ArgumentException($"The state \"{state}\" is not in the graph.", nameof(state));
        transition = null;
        next = null;
        Enter(s);
    }

    /// <summary>Advances by a time step (the component does this every frame).</summary>
    public void Step(float dt)
    {
        if (!Bind() || current is null)
        {
            return;
        }

        dt *= Speed;
        if (transition is null)
        {
            TryStartTransition();
        }

        if (transition is not null && next is not null)
        {
            // Both clocks run during a blend; only the state being entered raises events.
            StateTime += dt;
            var before = nextTime;
            nextTime += dt;
            transitionTime += dt;
            FireEvents(next, before, nextTime);
            if (transitionTime >= transition.Duration)
            {
                current = next;
                StateTime = nextTime;
                next = null;
                transition = null;
            }

            return;
        }

        var t0 = StateTime;
        StateTime += dt;
        FireEvents(current, t0, StateTime);
        DropUnusableTriggers();
    }

    protected internal override void OnCreated() => Bind();

    protected internal override void OnUpdate() => Step(UseUnscaledTime ? Context.Time.UnscaledDeltaTime : Context.Time.DeltaTime);

    private bool Bind()
    {
        if (Graph is null)
        {
            return false;
        }

        if (ReferenceEquals(bound, Graph))
        {
            return true;
        }

        bound = Graph;
        types.Clear();
        foreach (var p in Graph.Parameters)
        {
            types[p.Name] = p.Type;
            if (!values.ContainsKey(p.Name))
            {
                values[p.Name] = p.Default;
            }
        }

        var start = Graph.FindState(Graph.DefaultState) ?? (Graph.States.Count > 0 ? Graph.States[0] : null);
        transition = null;
        next = null;
        current = null;
        if (start is not null)
        {
            Enter(start);
        }

        return true;
    }

    private void Set(string name, float value)
    {
        Bind();
        if (bound is not null && !types.ContainsKey(name))
        {
            Context.Log.Warning($"Animator on \"{Name}\" has no parameter \"{name}\".");
            return;
        }

        values[name] = value;
    }

    private float Get(string name)
    {
        Bind();
        return values.TryGetValue(name, out var v) ? v : 0;
    }

    private void Enter(AnimatorState s)
    {
        current = s;
        StateTime = 0;
        StateEntered?.Invoke(s.Name);
        FireEvents(s, -1e-6f, 0);
    }

    private void TryStartTransition()
    {
        if (bound is null || current is null)
        {
            return;
        }

        foreach (var t in bound.Transitions)
        {
            if (t.From is not null && t.From != current.Name)
            {
                continue;
            }

            if (t.From is null && t.To == current.Name)
            {
                continue;
            }

            if (t.ExitTime >= 0 && NormalizedTime < t.ExitTime)
            {
                continue;
            }

            if (!t.Conditions.TrueForAll(Holds))
            {
                continue;
            }

            var to = bound.FindState(t.To);
            if (to is null)
            {
                continue;
            }

            foreach (var c in t.Conditions)
            {
                if (types.GetValueOrDefault(c.Parameter) == AnimatorParameterType.Trigger)
                {
                    values[c.Parameter] = 0;
                }
            }

            if (t.SetsBool is { } set)
            {
                values[set.Name] = set.Value ? 1 : 0;
            }

            if (t.Duration <= 0)
            {
                Enter(to);
                return;
            }

            transition = t;
            transitionTime = 0;
            next = to;
            nextTime = 0;
            StateEntered?.Invoke(to.Name);
            FireEvents(to, -1e-6f, 0);
            return;
        }
    }

    private void FireEvents(AnimatorState s, float from, float to)
    {
        if (s.Events.Count == 0)
        {
            return;
        }

        foreach (var (time, name) in s.Events)
        {
            var passes = s.Loop && s.Duration > 0
                ? CountPasses(time, from, to, s.Duration)
                : time > from && time <= to ? 1 : 0;
            for (var i = 0; i < passes; i++)
            {
                EventFired?.Invoke(s.Name, name);
                if (SendEventMessages && IsAlive)
                {
                    sceneObject.SendMessage(name, s.Name);
                }
            }
        }
    }

    private static int CountPasses(float time, float from, float to, float duration)
    {
        // Occurrences of time + k * duration in (from, to].
        var first = (int)MathF.Floor((from - time) / duration) + 1;
        var last = (int)MathF.Floor((to - time) / duration);
        return Math.Max(0, Math.Min(last - first + 1, 16));
    }

    private bool Holds(AnimatorCondition c)
    {
        var v = values.GetValueOrDefault(c.Parameter);
        return c.Mode switch
        {
            ConditionMode.If => v != 0,
            ConditionMode.IfNot => v == 0,
            ConditionMode.Greater => v > c.Threshold,
            ConditionMode.Less => v < c.Threshold,
            ConditionMode.Equals => MathF.Abs(v - c.Threshold) < 1e-4f,
            ConditionMode.NotEqual => MathF.Abs(v - c.Threshold) >= 1e-4f,
            _ => false,
        };
    }

    /// <summary>A trigger that no way out of the current state uses is dropped, so it cannot fire later by surprise.</summary>
    private void DropUnusableTriggers()
    {
        if (bound is null || current is null)
        {
            return;
        }

        foreach (var (name, type) in types)
        {
            if (type != AnimatorParameterType.Trigger || values.GetValueOrDefault(name) == 0)
            {
                continue;
            }

            var used = bound.Transitions.Exists(t => (t.From is null || t.From == current.Name) && t.Conditions.Exists(c => c.Parameter == name));
            if (!used)
            {
                values[name] = 0;
            }
        }
    }
}
