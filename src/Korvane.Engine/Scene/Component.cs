using System.Collections;

namespace Korvane.Engine;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the lifecycle methods in a stable order
/// (creation order within each phase): <see cref="OnCreated"/> when the object is first active,
/// <see cref="OnEnable"/>, <see cref="OnStart"/> once before the first update, then each frame
/// <see cref="OnPhysicsStep"/> per fixed step, <see cref="OnUpdate"/> and <see cref="OnLateUpdate"/>;
/// <see cref="OnDisable"/> and <see cref="OnDestroy"/> at the end. A derived class needs a parameterless
/// constructor; public fields and fields marked <see cref="SerializedAttribute"/> are copied by cloning.
/// </summary>
public abstract partial class Component
{
    private bool enabledSelf = true;

    internal SceneObject? owner;
    internal long order;
    internal bool created;
    internal bool started;
    internal bool running;
    internal bool destroyed;
    internal bool startQueued;
    internal int listBits;
    internal int presentBits;
    internal ComponentTypeInfo? typeInfo;

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject sceneObject => owner ?? throw new InvalidOperationException("The component is not attached to a scene object.");

    /// <summary>The transform of the scene object.</summary>
    public Transform transform => sceneObject.Transform;

    /// <summary>Whether the component takes part in the per-frame calls. Disabling it calls <see cref="OnDisable"/>.</summary>
    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value || this is Transform)
            {
                return;
            }

            enabledSelf = value;
            owner?.Runtime.OnEnabledChanged(this);
        }
    }

    /// <summary>Sets the enabled flag without any call (a clone takes its source's flag before it is created).</summary>
    internal void SetEnabledQuietly(bool value) => enabledSelf = value;

    /// <summary>False once the component or its scene object has been destroyed.</summary>
    public bool IsAlive => !destroyed && owner is not null && owner.IsAlive;

    public bool isActiveAndEnabled => enabledSelf && owner is not null && owner.ActiveInHierarchy && !destroyed;

    /// <summary>The engine context the component lives in.</summary>
    public EngineContext Context => sceneObject.Context;

    public string Name => sceneObject.Name;

    public override string ToString() => owner is null ? GetType().Name : $"{owner.Name} ({GetType().Name})";

    // ---- lifecycle ----------------------------------------------------------------------------

    /// <summary>Once, when the component is created on an active object, or when its object first becomes active.</summary>
    protected internal virtual void OnCreated()
    {
    }

    /// <summary>Each time the component becomes enabled on an active object.</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Once, before the first update after the component is first enabled.</summary>
    protected internal virtual void OnStart()
    {
    }

    /// <summary>Each frame while enabled.</summary>
    protected internal virtual void OnUpdate()
    {
    }

    /// <summary>Each fixed step, before the physics world steps.</summary>
    protected internal virtual void OnPhysicsStep()
    {
    }

    /// <summary>Each frame after every update, timed routine and scheduled call.</summary>
    protected internal virtual void OnLateUpdate()
    {
    }

    /// <summary>Each time the component stops being enabled on an active object.</summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Once, when the component or its object is destroyed (only if <see cref="OnCreated"/> ran).</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Each drawn frame, for the immediate-mode GUI.</summary>
    protected internal virtual void OnGUI()
    {
    }

    /// <summary>When the application quits, before the scenes are torn down.</summary>
    protected internal virtual void OnApplicationQuit()
    {
    }

    // ---- components of the same object ------------------------------------------------------

    public T? GetComponent<T>()
        where T : class => sceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component)
        where T : class => sceneObject.TryGetComponent(out component);

    public T[] GetComponents<T>()
        where T : class => sceneObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => sceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => sceneObject.GetComponentInParent<T>(includeInactive);

    public bool CompareTag(string tag) => sceneObject.CompareTag(tag);

    // ---- named messages ----------------------------------------------------------------------

    public void SendMessage(string methodName, object? argument = null, bool requireReceiver = false) =>
        sceneObject.SendMessage(methodName, argument, requireReceiver);

    public void SendMessageUpwards(string methodName, object? argument = null, bool requireReceiver = false) =>
        sceneObject.SendMessageUpwards(methodName, argument, requireReceiver);

    public void BroadcastMessage(string methodName, object? argument = null, bool requireReceiver = false) =>
        sceneObject.BroadcastMessage(methodName, argument, requireReceiver);

    // ---- timed routines ----------------------------------------------------------------------

    /// <summary>Starts a routine; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        return sceneObject.Runtime.StartRoutine(this, body);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this)
        {
            routine.Stop();
        }
    }

    public void StopAllRoutines() => owner?.Runtime.StopRoutines(this);

    // ---- scheduled calls ----------------------------------------------------------------------

    /// <summary>Calls the named method of this component after a delay of game time.</summary>
    public ScheduledCall Invoke(string methodName, float delay) =>
        sceneObject.Runtime.Schedule(this, methodName, MessageDispatcher.BindAction(this, methodName), delay, 0);

    public ScheduledCall Invoke(Action action, float delay) =>
        sceneObject.Runtime.Schedule(this, string.Empty, action, delay, 0);

    /// <summary>Calls the named method after a delay and then every <paramref name="repeatRate"/> seconds.</summary>
    public ScheduledCall InvokeRepeating(string methodName, float delay, float repeatRate) =>
        sceneObject.Runtime.Schedule(this, methodName, MessageDispatcher.BindAction(this, methodName), delay, MathF.Max(repeatRate, 1e-4f));

    public ScheduledCall InvokeRepeating(Action action, float delay, float repeatRate) =>
        sceneObject.Runtime.Schedule(this, string.Empty, action, delay, MathF.Max(repeatRate, 1e-4f));

    /// <summary>Cancels every scheduled call of this component.</summary>
    public void CancelInvoke() => owner?.Runtime.CancelCalls(this, null);

    /// <summary>Cancels the scheduled calls of this component made under a method name.</summary>
    public void CancelInvoke(string methodName) => owner?.Runtime.CancelCalls(this, methodName);

    public bool IsInvoking(string methodName) => owner?.Runtime.IsInvoking(this, methodName) ?? false;

    public bool IsInvoking() => owner?.Runtime.IsInvoking(this, null) ?? false;
}
