namespace Korvane.Engine;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,

    /// <summary>A bool that a transition turns off again when it uses it.</summary>
    Trigger,
}

public enum ConditionMode
{
    /// <summary>The bool or trigger is set.</summary>
    If,

    /// <summary>The bool is not set.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>One test a transition needs to pass.</summary>
public sealed record AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0);

/// <summary>A named parameter with its type and starting value.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float Default = 0);

/// <summary>A state of the graph: how long one pass through it lasts, whether it loops, and its timed events.</summary>
[Serialized]
public sealed class AnimatorState
{
    public string Name = string.Empty;

    /// <summary>Seconds of one pass (normalised time 1).</summary>
    public float Duration = 1f;

    public bool Loop;

    /// <summary>Events at seconds into the state (each pass when looping).</summary>
    public List<(float Time, string Name)> Events = [];
}

/// <summary>A way from one state (or any) to another once all its conditions hold and, if set, the exit time has come.</summary>
[Serialized]
public sealed class AnimatorTransition
{
    /// <summary>The state it leaves; null for any state.</summary>
    public string? From;

    public string To = string.Empty;

    public List<AnimatorCondition> Conditions = [];

    /// <summary>Seconds the blend from the old state to the new one takes.</summary>
    public float Duration;

    /// <summary>Normalised time of the old state before which the transition waits; negative for none.</summary>
    public float ExitTime = -1;

    /// <summary>A bool set when the transition is taken (a trigger that also changes a lasting flag).</summary>
    public (string Name, bool Value)? SetsBool;
}

/// <summary>The states, transitions and parameters an <see cref="Animator"/> runs; built once and shared.</summary>
[Serialized]
public sealed class AnimatorGraph
{
    public List<AnimatorParameter> Parameters = [];

    public List<AnimatorState> States = [];

    public List<AnimatorTransition> Transitions = [];

    /// <summary>The state an animator starts in; the first state when empty.</summary>
    public string DefaultState = string.Empty;

    public AnimatorGraph AddParameter(string name, AnimatorParameterType type, float defaultValue = 0)
    {
        Parameters.Add(new AnimatorParameter(name, type, defaultValue));
        return this;
    }

    public AnimatorState AddState(string name, float duration = 1f, bool loop = false)
    {
        var s = new AnimatorState { Name = name, Duration = duration, Loop = loop };
        States.Add(s);
        if (DefaultState.Length == 0)
        {
            DefaultState = name;
        }

        return s;
    }

    public AnimatorTransition AddTransition(string? from, string to, float duration, params AnimatorCondition[] conditions)
    {
        var t = new AnimatorTransition { From = from, To = to, Duration = duration, Conditions = [.. conditions] };
        Transitions.Add(t);
        return t;
    }

    /// <summary>Adds an event at seconds into a state.</summary>
    public AnimatorGraph AddEvent(string state, float time, string name)
    {
        var s = FindState(state) ?? throw new ArgumentException($"The state \"{state}\" is not in the graph.", nameof(state));
        s.Events.Add((time, name));
        s.Events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    public AnimatorState? FindState(string name) => States.Find(s => s.Name == name);

    public const string OpenParameter = "Open";
    public const string ShowTrigger = "Show";
    public const string HideTrigger = "Hide";

    /// <summary>
    /// The graph of a UI page: states "Closed" (the start) and "Open", the bool "Open" and the triggers "Show"
    /// and "Hide" (which also set the bool), each way a blend of <paramref name="duration"/> seconds.
    /// </summary>
    public static AnimatorGraph CreatePage(float duration = 0.22f)
    {
        var g = new AnimatorGraph();
        g.AddParameter(OpenParameter, AnimatorParameterType.Bool);
        g.AddParameter(ShowTrigger, AnimatorParameterType.Trigger);
        g.AddParameter(HideTrigger, AnimatorParameterType.Trigger);
        g.AddState("Closed");
        g.AddState("Open");
        g.AddTransition("Closed", "Open", duration, new AnimatorCondition(OpenParameter, ConditionMode.If));
        g.AddTransition("Open", "Closed", duration, new AnimatorCondition(OpenParameter, ConditionMode.IfNot));
        g.AddTransition("Closed", "Open", duration, new AnimatorCondition(ShowTrigger, ConditionMode.If)).SetsBool = (OpenParameter, true);
        g.AddTransition("Open", "Closed", duration, new AnimatorCondition(HideTrigger, ConditionMode.If)).SetsBool = (OpenParameter, false);
        return g;
    }
}
