namespace Korvane.Game;

/// <summary>
/// The local player's crafting: the recipe list and the one craft running. A craft starts when the needs are all
/// in the inventory, waits the recipe's time while they stay there, and only then takes them and adds the result.
/// A need that goes missing meanwhile stops the craft and takes nothing. A result that no longer fits the bag is put
/// down at the crafter's feet rather than lost. It runs on the player's own client only: the inventory it changes is
/// the one its owner keeps (and tells the host about).
/// </summary>
public sealed class ItemCrafterManager : Component
{
    /// <summary>The recipes, in display order.</summary>
    public ItemCrafter[] ItemCraftList = [];

    /// <summary>The recipe being crafted; none while idle.</summary>
    public ItemCrafter? ItemSelected;

    /// <summary>Whose items the craft uses.</summary>
    public CharacterInventory? characterInventory;

    /// <summary>A craft is running.</summary>
    public bool crafting;

    /// <summary>Game time the craft started.</summary>
    public float timeTemp;

    /// <summary>Seconds left.</summary>
    public float CraftingDuration;

    /// <summary>Time left as a fraction of the recipe's time: 1 at the start, 0 at the end.</summary>
    public float CraftingDurationNormalize;

    private float Now => (float)Context.Time.Time;

    /// <summary>The registered manager, or the first in the scenes.</summary>
    public static ItemCrafterManager? Find() =>
        SceneObject.Exists(Korvane.itemCraftManager) ? Korvane.itemCraftManager : SceneObject.FindFirst<ItemCrafterManager>(includeInactive: true);

    protected override void OnStart()
    {
        crafting = false;
        CraftingDurationNormalize = 0f;
    }

    /// <summary>Whether the inventory holds every need of the recipe (counting the first slot of each item).</summary>
    public bool CheckNeeds(ItemCrafter? crafter, CharacterInventory? inventory) =>
        crafter is not null && inventory is not null && crafter.RealNeeds.All(n => inventory.GetItemNum(n.Item) >= n.Num);

    public void CraftSelected(ItemCrafter? item) => ItemSelected = item;

    /// <summary>Starts crafting the selected recipe with the inventory's items; false, starting nothing, when a need is missing.</summary>
    public bool Craft(CharacterInventory? inventory)
    {
        if (ItemSelected is null || inventory is null)
        {
            return false;
        }

        characterInventory = inventory;
        if (!CheckNeeds(ItemSelected, inventory))
        {
            return false;
        }

        crafting = true;
        timeTemp = Now;
        CraftingDuration = ItemSelected.CraftTime;
        CraftingDurationNormalize = 1f;
        return true;
    }

    protected override void OnUpdate()
    {
        if (!crafting)
        {
            return;
        }

        if (ItemSelected is not { } recipe)
        {
            CancelCraft();
            return;
        }

        if (characterInventory is null)
        {
            return;
        }

        var now = Now;
        CraftingDuration = timeTemp + recipe.CraftTime - now;
        CraftingDurationNormalize = recipe.CraftTime > 0 ? CraftingDuration / recipe.CraftTime : 0f;
        if (!CheckNeeds(recipe, characterInventory))
        {
            Context.Log.Info("stop crafting");
            CancelCraft();
            return;
        }

        if (timeTemp + recipe.CraftTime <= now)
        {
            CraftComplete();
        }
    }

    /// <summary>Takes the needs and adds the result; a result the bag cannot take lands at the crafter's feet.</summary>
    public void CraftComplete()
    {
        if (characterInventory is not { } inventory || ItemSelected is not { } recipe)
        {
            return;
        }

        foreach (var need in recipe.RealNeeds)
        {
            inventory.RemoveItem(need.Item, need.Num);
        }

        if (recipe.ItemResult is { } result && inventory.AddItemByItemData(result, recipe.NumResult, -1, -1) is null)
        {
            // The bag is full: the result goes on the ground where the crafter stands, for the host to spawn.
            var feet = (inventory.character is { } who ? who.transform : inventory.transform).Position;
            inventory.CmdDropitem(result.ItemID, -1, recipe.NumResult, feet, result.transform.Rotation);
        }

        Context.Log.Info("craft complete");
        ItemSelected = null;
        CraftingDurationNormalize = 0f;
        crafting = false;
    }

    public void CancelCraft()
    {
        CraftingDurationNormalize = 0f;
        crafting = false;
        ItemSelected = null;
    }
}
