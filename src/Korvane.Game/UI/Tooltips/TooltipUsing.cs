namespace Korvane.Game;

/// <summary>
/// The action menu a click on a cell opens beside the pointer: use (equip), unequip, drop, and pick up for a
/// ground cell. A press that starts and ends away from its buttons closes it, as does locking the pointer.
/// </summary>
public sealed class TooltipUsing : TooltipInstance
{
    private static readonly ContextLocal<TooltipUsing?> Current = new();

    /// <summary>One of its buttons was used during the last press.</summary>
    public bool interactive;

    /// <summary>A pointer button has been held since the menu opened.</summary>
    public bool onpress;

    /// <summary>The announced action menu.</summary>
    public static TooltipUsing? tooltip
    {
        get => SceneObject.Exists(Current.Value) ? Current.Value : null;
        set => Current.Value = value;
    }

    /// <summary>The announced action menu, else the first one the scene's tooltip manager knows.</summary>
    public static TooltipUsing? Instance => tooltip ?? TooltipsManager.FindFirst<TooltipUsing>();

    /// <summary>Shows for a slot while the pointer is free.</summary>
    public override void ShowTooltip(ItemCollector? itemCol, Vector2 pos)
    {
        onpress = interactive = false;
        if (itemCol is not null && !MouseLock.MouseLocked)
        {
            Item = itemCol;
            base.ShowTooltip(itemCol, pos);
        }
    }

    /// <summary>Shows for a slot with the page of its kind of cell.</summary>
    public override void ShowTooltip(ItemCollector? itemCol, Vector2 pos, string type)
    {
        onpress = interactive = false;
        base.ShowTooltip(itemCol, pos, type);
    }

    /// <summary>Equips the slot.</summary>
    public void Use()
    {
        interactive = true;
        if (LocalPlayer.Inventory is { } inventory && Item is not null)
        {
            inventory.EquipItemByCollector(Item);
            HideTooltip();
        }
    }

    /// <summary>Takes the slot off the body; it stays in the bag.</summary>
    public void Unequip()
    {
        interactive = true;
        if (LocalPlayer.Inventory is { } inventory && Item is not null)
        {
            inventory.RemoveEquipItemByCollector(Item);
        }

        HideTooltip();
    }

    /// <summary>Drops the whole stack on the ground.</summary>
    public void Delete()
    {
        interactive = true;
        if (LocalPlayer.Inventory is { } inventory && Item is not null)
        {
            inventory.DropItemByCollector(Item, Item.Num);
        }

        HideTooltip();
    }

    /// <summary>Asks the host for the world item of a ground cell.</summary>
    public void PickUp()
    {
        interactive = true;
        LocalPlayer.PickUp(Item);
        HideTooltip();
    }

    protected override void OnStart()
    {
        tooltip = this;
        HideTooltip();
    }

    protected override void OnUpdate() => tooltip = this;

    protected override void OnLateUpdate()
    {
        if (Input.GetMouseButton(0) || Input.GetMouseButton(1))
        {
            onpress = true;
            return;
        }

        if (onpress || MouseLock.MouseLocked)
        {
            if (!interactive)
            {
                HideTooltip();
            }

            interactive = onpress = false;
        }
    }
}
