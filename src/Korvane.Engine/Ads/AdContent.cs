namespace Korvane.Engine;

/// <summary>
/// An advert of the engine's service taken from a placement: it can be shown once, while the placement still
/// holds the fill it was taken from.
/// </summary>
public sealed class AdContent
{
    private readonly EngineAds service;
    private readonly int generation;

    internal AdContent(EngineAds service, AdSlot slot, int generation)
    {
        this.service = service;
        Slot = slot;
        this.generation = generation;
    }

    public string PlacementId => Slot.Key;

    /// <summary>True while the advert can be put on screen.</summary>
    public bool IsShowable => generation >= 0 && Slot.IsReady && Slot.Generation == generation;

    internal AdSlot Slot { get; }

    /// <summary>
    /// Shows the advert; <paramref name="finished"/> hears how it ended (at once with
    /// <see cref="AdShowResult.Failed"/> when it cannot be shown). False when nothing was shown.
    /// </summary>
    public bool Show(Action<AdShowResult>? finished = null) => service.Show(this, finished);
}
