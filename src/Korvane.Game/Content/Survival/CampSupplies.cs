namespace Korvane.Game;

/// <summary>
/// The camp scene's supplies: once the local player's character is in the game, the fire (on the host) and the
/// player's bag get their items; with <see cref="OpenFire"/> the host opens the object (its content beside the bag, or a stall's trader screen). With <see cref="KeepCrafting"/> the crafting screen opens on that recipe and a new
/// craft starts whenever none runs.
/// </summary>
public sealed class CampSupplies : Component
{
    public (string Key, int Num)[] FireKeys = [];

    public (string Key, int Num)[] PlayerKeys = [];

    /// <summary>The key of the result whose recipe is crafted over and over; none to leave the screen alone.</summary>
    public string? KeepCrafting;

    /// <summary>The host opens the fire for the local player as soon as it is in the game.</summary>
    public bool OpenFire;

    private bool given;

    protected override void OnUpdate()
    {
        if (LocalPlayer.Inventory is not { IsReady: true } bag || !LocalPlayer.Character!.IsAlive)
        {
            return;
        }

        if (!given)
        {
            given = true;
            if (GetComponent<CharacterInventory>() is { } fire && (GetComponent<ItemStocker>()?.IsServer ?? false))
            {
                foreach (var (key, num) in FireKeys)
                {
                    fire.AddItemByItemData(ItemCatalogue.Item(key), num, -1, -1);
                }
            }

            foreach (var (key, num) in PlayerKeys)
            {
                bag.AddItemByItemData(ItemCatalogue.Item(key), num, -1, -1);
            }

            OpenScreen();
            if (OpenFire && GetComponent<ItemStocker>() is { IsServer: true })
            {
                sceneObject.SendMessage("Pickup", LocalPlayer.Character);
            }
        }

        KeepACraftRunning(bag);
    }

    private void OpenScreen()
    {
        if (KeepCrafting is null || SceneObject.FindFirst<CraftingScreenKey>() is not { Screen: { } screen } key
            || ItemCrafterManager.Find() is not { } manager)
        {
            return;
        }

        if (!screen.ActiveSelf)
        {
            key.Toggle();
        }

        var index = Array.FindIndex(manager.ItemCraftList, r => r.ItemResult?.ItemID == ItemCatalogue.Item(KeepCrafting).ItemID);
        screen.GetComponent<GUICraftListLoader>()?.SelectCraft(index, null);
    }

    private void KeepACraftRunning(CharacterInventory bag)
    {
        if (KeepCrafting is null || ItemCrafterManager.Find() is not { crafting: false } manager)
        {
            return;
        }

        var recipe = Array.Find(manager.ItemCraftList, r => r.ItemResult?.ItemID == ItemCatalogue.Item(KeepCrafting).ItemID);
        foreach (var need in recipe?.RealNeeds ?? [])
        {
            if (bag.GetItemNum(need.Item) < need.Num)
            {
                bag.AddItemByItemData(need.Item, need.Num, -1, -1);
            }
        }

        manager.CraftSelected(recipe);
        manager.Craft(bag);
    }
}
