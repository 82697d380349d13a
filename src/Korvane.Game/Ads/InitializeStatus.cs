namespace Korvane.Game;

/// <summary>Which advert services have been initialised; each flag goes from false to true once.</summary>
public sealed class InitializeStatus
{
    public bool EngineAds;

    public bool AdNetworkB;

    public bool AdNetworkC;
}
