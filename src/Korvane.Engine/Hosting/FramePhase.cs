namespace Korvane.Engine;

/// <summary>
/// The points of a frame at which engine systems (input, networking, physics, drawing) run. A frame goes:
/// input poll; network receive; starts of newcomers; fixed steps (components' physics step, then <see cref="FixedStep"/>);
/// starts; updates; timed routines and scheduled calls; late updates; network send; destroy queue;
/// scene switch; then, in a window only, <see cref="Render"/> and the immediate-mode GUI.
/// </summary>
public enum FramePhase
{
    Input,
    NetworkReceive,
    FixedStep,
    NetworkSend,
    EndOfFrame,
    Render,
}

/// <summary>A per-context engine service that runs at some points of every frame.</summary>
public interface IEngineSystem
{
    /// <summary>Systems run in ascending order within a phase; equal orders run in the order they were added.</summary>
    int Order => 0;

    void Run(FramePhase phase, EngineContext context);
}
