/*
 * Turns each overridden lifecycle callback into an entry such as "a.enable", where the part before
 * the dot is Label, so several recorders can share one list and still be told apart.
 */
namespace Korvane.Engine.Tests.Scene;

/// <summary>Records lifecycle calls into a shared list so that tests can check their order.</summary>
internal sealed class Recorder : Component
{
    /// <summary>
    /// While this is null, Add drops calls without a trace, so assign it before the first callback
    /// that matters.
    /// </summary>
    public List<string>? Calls;
    public string Label = "";

    private void Add(string what) => Calls?.Add($"{Label}.{what}");

    protected internal override void OnCreated() => Add("created");

    protected internal override void OnEnable() => Add("enable");

    protected internal override void OnStart() => Add("start");

    protected internal override void OnUpdate() => Add("update");

    protected internal override void OnLateUpdate() => Add("late");

    protected internal override void OnPhysicsStep() => Add("step");

    protected internal override void OnDisable() => Add("disable");

    protected internal override void OnDestroy() => Add("destroy");
}
