namespace Korvane.Game;

/// <summary>
/// The equipment cells of the player's body: bound to the playing character's attachment points once per
/// character, unbound while there is none, and re-reading the slot at each point every frame.
/// </summary>
public sealed class GUIItemEquippedLoader : Component
{
    /// <summary>The cells; the ones among its children when none are given.</summary>
    public GUIItemEquipped[] ItemEquippeds = [];

    /// <summary>The cells are bound to the current character's points.</summary>
    public bool setup;

    private CharacterInventory? boundTo;

    /// <summary>Binds the cells when needed and refreshes them.</summary>
    public void UpdateEquippedShortcut()
    {
        if (SceneObject.Exists(Korvane.playerManager) && LocalPlayer.Character is null)
        {
            setup = false;
            return;
        }

        var inventory = LocalPlayer.Inventory;
        if (inventory != boundTo)
        {
            setup = false;
        }

        if (!setup && inventory is not null)
        {
            foreach (var cell in ItemEquippeds)
            {
                cell.CurrentItemCollector = null;
                cell.CurrentSticker = inventory.GetItemSticker(cell.Type, cell.Tag);
            }

            boundTo = inventory;
            setup = true;
        }

        UpdateEquip();
    }

    /// <summary>Every cell reads its point's slot.</summary>
    public void UpdateEquip()
    {
        foreach (var cell in ItemEquippeds)
        {
            if (SceneObject.Exists(cell))
            {
                cell.SetupCollector();
            }
        }
    }

    /// <summary>Unbinds every cell (the HUD's reset when the menu opens); the inventory keeps its slots.</summary>
    public void RestEquipShortcut()
    {
        foreach (var cell in ItemEquippeds)
        {
            if (SceneObject.Exists(cell))
            {
                cell.Clear();
            }
        }

        setup = false;
    }

    protected override void OnStart()
    {
        if (ItemEquippeds.Length == 0)
        {
            ItemEquippeds = GetComponentsInChildren<GUIItemEquipped>(includeInactive: true);
        }

        UpdateEquippedShortcut();
    }

    protected override void OnEnable()
    {
        setup = false;
        UpdateEquippedShortcut();
    }

    protected override void OnUpdate() => UpdateEquippedShortcut();
}
