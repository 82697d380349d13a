namespace Korvane.Game.Tests.Ads;

/// <summary>
/// A headless context whose first scene holds only the advert integration and whose second is empty, so the
/// integration runs its boot on its own; the services' fills are set before the first frame.
/// </summary>
internal sealed class AdvertFixture : IDisposable
{
    public const string First = "adverts";
    public const string Next = "next";

    private readonly GameTestContext game = new();

    public AdvertFixture(bool engine = true, bool networkB = true, bool networkC = true, bool withConfig = true, Action<AdIdsManager>? configure = null)
    {
        Context.Scenes.List = new SceneList()
            .Add(First, _ =>
            {
                var obj = new SceneObject("IntegrationManager");
                if (withConfig)
                {
                    var config = obj.AddComponent<AdIdsManager>();
                    configure?.Invoke(config);
                }

                obj.AddComponent<IntegrationManager>();
            })
            .Add(Next, _ => { });
        Ads.Engine.HasFill = engine;
        Ads.NetworkB.HasFill = networkB;
        Ads.NetworkC.HasFill = networkC;
        Context.Scenes.LoadNow(0);
    }

    public EngineContext Context => game.Context;

    public HeadlessHost Host => game.Host;

    public MemoryLogSink Log => game.Log;

    public AdServices Ads => AdServices.Of(Context);

    public IntegrationManager Manager => IntegrationManager.Instance!;

    /// <summary>The service whose full-screen advert is on screen, if any.</summary>
    public string? Shown => Ads.Shown?.ServiceName;

    public string ActiveScene => game.ActiveScene;

    /// <summary>Long enough for every service to start and fill (ad network B starts 2 s in), before the scene moves on at 5 s.</summary>
    public void RunUntilFilled() => Host.RunSeconds(4f);

    /// <summary>Closes the advert on screen with its Close button, as a player's click would.</summary>
    public void ClickClose()
    {
        Assert.True(UITest.Click("AdOverlay/Card/Close"));
        Host.Step();
    }

    public void Dispose() => game.Dispose();
}
