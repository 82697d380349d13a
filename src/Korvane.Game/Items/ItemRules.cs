namespace Korvane.Game;

/// <summary>The limits the host holds item commands to.</summary>
public static class ItemRules
{
    /// <summary>Reach of the use ray, in metres.</summary>
    public const float UseReach = 3f;

    /// <summary>Added to the reach for the movement a client's command may lag behind.</summary>
    public const float ReachMargin = 1.5f;

    /// <summary>The most units one command may name.</summary>
    public const int MaxCount = 10_000;

    /// <summary>The most slots an item text may carry to the host.</summary>
    public const int MaxSlots = 256;

    /// <summary>The longest item or attachment text the host reads.</summary>
    public const int MaxTextLength = 16 * 1024;

    /// <summary>Drops and trade commands one inventory may send per second.</summary>
    public const int CommandsPerSecond = 20;

    /// <summary>A tag a client sent, held to -1 (none) up to what the item may carry.</summary>
    public static int Tag(ItemData item, int numtag) => Math.Clamp(numtag, -1, item.ItemFPS?.MaxNumTag ?? MaxCount);

    /// <summary>Whether a count is one the host accepts: at least 1 and at most <see cref="MaxCount"/>.</summary>
    public static bool IsCount(int num) => num >= 1 && num <= MaxCount;
}
