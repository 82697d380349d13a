namespace Korvane.Game;

/// <summary>
/// One recipe: what it makes (<see cref="ItemResult"/> times <see cref="NumResult"/>) from which items, in how long.
/// Cooking places also keep, per mix, when it last converted (<see cref="CraftTimeTemp"/>) and whether its ingredients
/// were present at the last check (<see cref="StartBuild"/>).
/// </summary>
public sealed class ItemCrafter
{
    public ItemData? ItemResult;

    public int NumResult = 1;

    public ItemNeeded[] ItemNeeds = [];

    /// <summary>Crafting or cooking time in seconds.</summary>
    public float CraftTime = 2f;

    /// <summary>Cooking only: game time of the mix's last conversion.</summary>
    public float CraftTimeTemp;

    /// <summary>Cooking only: the ingredients were present at the last check.</summary>
    public bool StartBuild;

    /// <summary>The needs that name an item, in order.</summary>
    public IEnumerable<ItemNeeded> RealNeeds => ItemNeeds.Where(n => n.Item is not null);

    /// <summary>A copy with its own cooking state, for a cooking place of its own.</summary>
    public ItemCrafter Copy() => new()
    {
        ItemResult = ItemResult,
        NumResult = NumResult,
        ItemNeeds = ItemNeeds,
        CraftTime = CraftTime,
    };
}
