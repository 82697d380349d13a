namespace Korvane.Game;

/// <summary>
/// Sets the inventory screens out for a look: once the player's character stands, its bag is filled with one of
/// every item of the catalogue (a rifle loaded, a helmet and a vest worn), a few items lie at its feet and the
/// inventory opens; then, by <see cref="Show"/>, the details of a rifle show beside its cell, or a drag of a
/// helmet hangs over the body's head cell.
/// </summary>
internal sealed class InventoryStage : Component
{
    public enum Stage
    {
        /// <summary>The open inventory with its full bag.</summary>
        Bag,

        /// <summary>The details tooltip over a bag cell.</summary>
        Details,

        /// <summary>A drag in progress over an equipment cell, lit to take it.</summary>
        Drag,
    }

    /// <summary>What to set out.</summary>
    public Stage Show;

    private int step;
    private float openedAt;

    protected override void OnUpdate()
    {
        if (LocalPlayer.Inventory is not { } inventory || Korvane.Hud is not { } hud)
        {
            return;
        }

        if (step == 0)
        {
            Fill(inventory);
            AtFeet(inventory.transform.Position);
            hud.OpenPanelByName(InventoryScreen.PageName);
            openedAt = (float)Context.Time.Time;
            step = 1;
            return;
        }

        MouseLock.MouseLocked = false;
        if (step == 1 && Context.Time.Time > openedAt + 1.5f)
        {
            step = 2;
            SetOut(hud);
        }
    }

    private static void Fill(CharacterInventory inventory)
    {
        foreach (var row in ItemTable.Rows)
        {
            if (row.Key == "DeathBag")
            {
                continue;
            }

            var slot = inventory.AddItemByItemData(ItemCatalogue.Item(row.Key), row.Quantity, row.Capacity > 0 ? row.Capacity : -1, -1);
            if (slot is not null && row.Key is "HelmetMedium" or "VestMedium" or "Backpack" or "AssaultRifle" or "Boots")
            {
                inventory.EquipItemByCollector(slot);
            }
        }
    }

    /// <summary>A few items on the ground beside the player, for the nearby list.</summary>
    private static void AtFeet(Vector3 feet)
    {
        if (Korvane.gameNetwork is not { } network)
        {
            return;
        }

        string[] keys = ["Shotgun", "Bandage", "CannedFood", "Rope"];
        for (var i = 0; i < keys.Length; i++)
        {
            var at = feet + new Vector3(-0.6f + (i * 0.4f), 0.05f, 0.6f);
            network.RequestSpawnItem(ItemCatalogue.Item(keys[i]).sceneObject, -1, ItemTable.Row(keys[i]).Quantity, at, Quaternion.Identity);
        }
    }

    private void SetOut(PlayerHUDCanvas hud)
    {
        var cells = SceneObject.FindAll<GUIItemCollector>().Where(c => c.Type == CellTypes.Inventory && c.Item?.Item is not null).ToArray();
        var rifle = cells.FirstOrDefault(c => c.Item!.Item!.ItemName == "Sniper rifle") ?? cells.FirstOrDefault();
        if (rifle?.sceneObject.RectTransform is not { } at)
        {
            return;
        }

        if (Show == Stage.Details && TooltipDetails.Instance is { } details)
        {
            details.ShowTooltip(rifle.Item, at.Rect.Center + new Vector2(12, TooltipDetails.BelowPointer));
        }
        else if (Show == Stage.Drag && hud.ImageDrag is { } image)
        {
            rifle = cells.FirstOrDefault(c => c.Item!.Item!.ItemName == "Steel helmet") ?? rifle;
            var target = SceneObject.FindAll<GUIItemEquipped>().First(e => e.Type == EquipType.Head);
            image.sceneObject.SetActive(true);
            image.sceneObject.GetComponent<DragIconHanddle>()!.Owner = hud.FindPanel(InventoryScreen.PageName)?.sceneObject;
            DragItem.Dress(image, rifle);
            image.Color = UIColor.White.WithAlpha(CellDrag.DragAlpha);
            var point = target.sceneObject.RectTransform!.Rect.Center + new Vector2(26, 22);
            image.rectTransform!.AnchorMin = image.rectTransform.AnchorMax = Vector2.Zero;
            image.rectTransform.AnchoredPosition = point;
            var frame = target.GetComponent<Image>()!;
            frame.BorderColor = Palette.Accent;
            frame.BorderWidth = 2;
        }

    }
}
