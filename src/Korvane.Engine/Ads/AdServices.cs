namespace Korvane.Engine;

/// <summary>
/// The advert services and the analytics recorder of one context: the engine's own service, ad networks B
/// and C (local stand-ins that never reach the network) and the one full-screen advert on screen. Each
/// frame, right after the input poll, it runs the services' loads on real time, keeps the pointer free
/// while an advert is on screen and lets Escape (or the pad's B) close it; that press is taken, so the
/// screen below does not also go back.
/// </summary>
public sealed class AdServices : IEngineSystem
{
    private AdOverlay? shown;

    private AdServices(EngineContext context)
    {
        Context = context;
        Engine = new EngineAds(this);
        NetworkB = new AdNetworkB(this);
        NetworkC = new AdNetworkC(this);
        Analytics = new AnalyticsRecorder(context);
    }

    /// <summary>The services of the current context.</summary>
    public static AdServices Current => Of(EngineContext.Current);

    public EngineContext Context { get; }

    public EngineAds Engine { get; }

    public AdNetworkB NetworkB { get; }

    public AdNetworkC NetworkC { get; }

    public AnalyticsRecorder Analytics { get; }

    /// <summary>Off, no service has an advert to give (loads end empty); what is on screen stays.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The full-screen advert on screen, if any.</summary>
    public AdOverlay? Shown => shown is { IsOpen: true } ? shown : null;

    /// <summary>Right after the input poll.</summary>
    public int Order => -900;

    public static AdServices Of(EngineContext context) => context.GetOrAddService(static c => new AdServices(c));

    public void Run(FramePhase phase, EngineContext context)
    {
        if (phase != FramePhase.Input)
        {
            return;
        }

        var dt = context.Time.UnscaledDeltaTime;
        Engine.Advance(dt);
        NetworkB.Advance(dt);
        NetworkC.Advance(dt);
        if (Shown is not { } overlay)
        {
            return;
        }

        overlay.Advance(dt);
        var input = InputState.Of(context);
        overlay.KeepPointerFree(input);
        if (input.GetKeyDown(KeyCode.Escape) || input.GetKeyDown(KeyCode.GamepadB))
        {
            input.ConsumeKeyDown(KeyCode.Escape);
            input.ConsumeKeyDown(KeyCode.GamepadB);
            overlay.Close();
        }
    }

    internal void Open(AdOverlay overlay) => shown = overlay;
}
