namespace Korvane.Game;

/// <summary>
/// The persistent component through which the game talks to its advert services. At boot it sets the time
/// scale to 1 and, five seconds later, loads the scene at position 1 of the scene list. Until the advert
/// stand-ins exist no service reports an advert ready, so events show nothing.
/// </summary>
public sealed class IntegrationManager : Component
{
    private static readonly ContextLocal<IntegrationManager?> Registered = new();

    public AdIdsManager? config;

    public InitializeStatus isInitialized = new();

    public static IntegrationManager? Instance => Registered.Value;

    protected override void OnCreated()
    {
        config = GetComponent<AdIdsManager>();
        sceneObject.MarkPersistent();
        Registered.Value = this;
    }

    protected override void OnStart()
    {
        isInitialized = new InitializeStatus();
        InitializeAds();
    }

    /// <summary>Seconds from the start of the first scene to the move to the next one.</summary>
    public const float SceneMoveDelay = 5f;

    public void InitializeAds()
    {
        Time.timeScale = 1f;
        Invoke(LoadMainMenu, SceneMoveDelay);
    }

    /// <summary>Moves on from the first scene to the scene at position 1.</summary>
    public void LoadMainMenu() => Scenes.Load(1);

    /// <summary>Tries the event's advert services in order until one shows an interstitial.</summary>
    public void GameEvent(EventName request)
    {
        var order = AdPlacement.placement(request);
        if (order is null)
        {
            return;
        }

        foreach (var service in order)
        {
            if (showAd(service))
            {
                return;
            }
        }
    }

    /// <summary>Asks one service for an interstitial; true when it showed one.</summary>
    public bool showAd(adRequest request) => false;
}

/// <summary>Which advert services have been initialised.</summary>
public sealed class InitializeStatus
{
    public bool EngineAds;

    public bool AdNetworkB;

    public bool AdNetworkC;
}
