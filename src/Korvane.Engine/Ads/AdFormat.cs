namespace Korvane.Engine;

/// <summary>The kinds of advert a service shows.</summary>
public enum AdFormat
{
    /// <summary>A full-screen advert the player may close at once.</summary>
    Interstitial,

    /// <summary>A full-screen video that pays a reward when watched to its end.</summary>
    Rewarded,

    /// <summary>A strip along the top or bottom edge of the screen.</summary>
    Banner,
}

/// <summary>How a full-screen advert ended.</summary>
public enum AdShowResult
{
    /// <summary>Watched to the end, then closed.</summary>
    Finished,

    /// <summary>Closed before the end.</summary>
    Skipped,

    /// <summary>Nothing could be shown.</summary>
    Failed,
}

/// <summary>Where a banner sits: centred on the top or the bottom edge.</summary>
public enum BannerAnchor
{
    TopCenter,
    BottomCenter,
}
