namespace Korvane.Engine;

/// <summary>
/// What the three local advert services share: an initialised flag, slots that fill a while after they are
/// asked for (when the service has adverts to give), and full-screen overlays and banners drawn in the
/// game's look. Nothing reaches the network; the fill is a timer.
/// </summary>
public abstract class AdServiceStandIn
{
    private readonly Dictionary<string, AdSlot> slots = new(StringComparer.Ordinal);
    private readonly List<AdSlot> order = [];
    private AdBanner? banner;

    private protected AdServiceStandIn(AdServices services, string displayName)
    {
        Services = services;
        DisplayName = displayName;
    }

    /// <summary>The name the overlays show.</summary>
    public string DisplayName { get; }

    public bool IsInitialized { get; private protected set; }

    /// <summary>Whether the service has adverts to give; without, every load ends empty.</summary>
    public bool HasFill { get; set; } = true;

    /// <summary>Seconds a load takes before its advert is ready.</summary>
    public float FillSeconds { get; set; } = 1.5f;

    /// <summary>Seconds a rewarded video runs before it counts as watched.</summary>
    public float VideoSeconds { get; set; } = 5f;

    /// <summary>Slots (placements, locations) that never fill, whatever <see cref="HasFill"/> says.</summary>
    public ISet<string> Unfilled { get; } = new HashSet<string>(StringComparer.Ordinal);

    /// <summary>The banner this service shows, if any.</summary>
    public bool BannerShown => banner is { IsOpen: true };

    /// <summary>The edge of the banner on screen, while it shows.</summary>
    public BannerAnchor? BannerEdge => BannerShown ? banner!.Anchor : null;

    private protected AdServices Services { get; }

    private protected DebugLog Log => Services.Context.Log;

    private protected AdSlot Slot(string key)
    {
        if (!slots.TryGetValue(key, out var slot))
        {
            slot = new AdSlot(key);
            slots[key] = slot;
            order.Add(slot);
        }

        return slot;
    }

    private protected void Request(AdSlot slot) => slot.Request(FillSeconds);

    private protected bool Fills(AdSlot slot) => Services.Enabled && HasFill && !Unfilled.Contains(slot.Key);

    /// <summary>
    /// Puts a slot's advert on screen; false (and nothing shown) when another advert is on screen already.
    /// The slot empties when the overlay closes, before <paramref name="closed"/> runs.
    /// </summary>
    private protected bool ShowOverlay(AdSlot slot, AdFormat format, Action<AdShowResult> closed)
    {
        if (Services.Shown is not null)
        {
            Log.Info($"{DisplayName}: an advert is on screen already; \"{slot.Key}\" not shown");
            return false;
        }

        slot.BeginShow();
        Services.Open(AdOverlay.Open(Services.Context, DisplayName, format, VideoSeconds, result =>
        {
            slot.EndShow();
            closed(result);
        }));
        return true;
    }

    private protected void ShowBannerStrip(BannerAnchor anchor)
    {
        if (BannerShown)
        {
            banner!.Anchor = anchor;
            return;
        }

        banner = AdBanner.Open(Services.Context, DisplayName, anchor);
    }

    /// <summary>Takes the banner off the screen.</summary>
    public void HideBanner()
    {
        banner?.Close();
        banner = null;
    }

    internal void Advance(float dt)
    {
        // A load's callback may ask for a new slot: walk by index.
        for (var i = 0; i < order.Count; i++)
        {
            order[i].Advance(dt, Fills(order[i]));
        }
    }
}
