using System.Numerics;
using Korvane.Engine;

namespace Korvane.Engine.Tests.UI;

/// <summary>A headless context with the UI installed, entered for the test's lifetime.</summary>
internal sealed class UIHarness : IDisposable
{
    private readonly EngineContext.Scope scope;

    public UIHarness(int width = 1280, int height = 720, bool unwatched = false)
    {
        Context = new EngineContext(new EngineOptions { Name = "ui", RethrowExceptions = true, Unwatched = unwatched });
        Host = new HeadlessHost(Context);
        scope = Context.Enter();
        UIModule.Install(Context);
        Input.ScreenSize = new Vector2(width, height);
    }

    public EngineContext Context { get; }

    public HeadlessHost Host { get; }

    public InputState Input => InputState.Of(Context);

    public ScriptedInput Script => Input.Script;

    public UISystem UI => UISystem.Of(Context);

    public EventSystem Events => UI.Events;

    /// <summary>Runs frames with the harness context still current afterwards.</summary>
    public void Frames(int n = 1)
    {
        Host.RunFrames(n);
    }

    /// <summary>Moves the scripted pointer onto an object's centre, presses and releases over two frames.</summary>
    public void ClickWithMouse(SceneObject target)
    {
        UI.UpdateLayout();
        Script.MovePointer(target.RectTransform!.ScreenRect.Center);
        Frames();
        Script.PressMouse();
        Frames();
        Script.ReleaseMouse();
        Frames();
    }

    public void Tap(KeyCode key)
    {
        Script.Tap(key);
        Frames();
        Frames();
    }

    public void Dispose()
    {
        scope.Dispose();
        Context.Dispose();
    }
}
