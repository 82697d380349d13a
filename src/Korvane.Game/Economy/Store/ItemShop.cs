namespace Korvane.Game;

/// <summary>
/// A developer's shop drawn with the immediate-mode GUI: a row per item (its picture, its name and a "Buy" button)
/// that puts one of it into the playing character's inventory for nothing. No currency changes hands. It steps
/// aside while an item screen of the HUD is open (it was drawn over the inventory); over the pause menu, which
/// frees the pointer for it, it shows.
/// </summary>
public sealed class ItemShop : Component
{
    public ItemData[] Items = [];

    protected override void OnGUI()
    {
        if (Korvane.Hud is { } hud && Array.Exists(hud.Pages, p => SceneObject.Exists(p) && !p.LockMouse && p.sceneObject.ActiveSelf && p.Name != InGameMenu.PageName))
        {
            return;
        }

        for (var i = 0; i < Items.Length; i++)
        {
            if (Items[i] is not { } item)
            {
                continue;
            }

            float y = 80 * i;
            if (item.ImageSprite is { } picture)
            {
                GUI.DrawTexture(new UIRect(10, y, 50, 50), picture);
            }

            GUI.Label(new UIRect(80, y, 200, 50), item.ItemName);
            if (GUI.Button(new UIRect(400, y, 100, 50), "Buy"))
            {
                Buy(i);
            }
        }
    }

    /// <summary>Adds one of item <paramref name="index"/> to the playing character's inventory: true when it went in.</summary>
    public bool Buy(int index)
    {
        if (index < 0 || index >= Items.Length || Items[index] is not { } item)
        {
            return false;
        }

        if (!SceneObject.Exists(Korvane.playerManager) || Korvane.playerManager!.PlayingCharacter is not { } character || !SceneObject.Exists(character)
            || character.GetComponent<CharacterInventory>() is not { } inventory)
        {
            return false;
        }

        return inventory.AddItemByItemData(item, 1, -1, -1) is not null;
    }
}
