namespace Korvane.Game;

/// <summary>
/// Cooking on an object with its own inventory (a campfire): once every <see cref="UpdateInterval"/> seconds the
/// host checks each mix against the inventory and converts the ingredients of every mix present into its result,
/// a mix at most once per check and at least its <see cref="ItemCrafter.CraftTime"/> after its last conversion.
/// Players reach the inventory through the storage trade; clients see the change through the box's published text.
/// </summary>
public sealed class ItemCooker : NetComponent
{
    /// <summary>The inventory on the same object, found when first active.</summary>
    public CharacterInventory? inventory;

    /// <summary>The mixes; each object keeps its own copies, with their own times.</summary>
    public ItemCrafter[] ItemMixes = [];

    /// <summary>Seconds between checks.</summary>
    public float UpdateInterval = 1f;

    /// <summary>Game time of the last check.</summary>
    public float timeTmp;

    private float Now => (float)Context.Time.Time;

    protected override void OnStart()
    {
        inventory = GetComponent<CharacterInventory>();
        // A mix that never converted may convert at the first check that finds it, however young the game is.
        var now = Now;
        ItemMixes = Array.ConvertAll(ItemMixes, m =>
        {
            var mix = m.Copy();
            mix.CraftTimeTemp = now - mix.CraftTime;
            return mix;
        });
    }

    protected override void OnUpdate()
    {
        if ((IsServer || netId == 0) && inventory is not null && timeTmp + UpdateInterval < Now)
        {
            UpdateMixer();
        }
    }

    /// <summary>One check: which mixes are present is decided for all before any converts.</summary>
    public void UpdateMixer()
    {
        if (inventory is null)
        {
            return;
        }

        var now = Now;
        foreach (var mix in ItemMixes)
        {
            mix.StartBuild = mix.RealNeeds.All(n => inventory.CheckItem(n.Item, n.Num));
        }

        timeTmp = now;
        foreach (var mix in ItemMixes)
        {
            if (!mix.StartBuild || mix.CraftTimeTemp + mix.CraftTime > now)
            {
                continue;
            }

            inventory.AddItemByItemDataNoLimit(mix.ItemResult, mix.NumResult, -1, -1);
            foreach (var need in mix.RealNeeds)
            {
                inventory.RemoveItem(need.Item, need.Num);
            }

            mix.CraftTimeTemp = now;
        }
    }
}
