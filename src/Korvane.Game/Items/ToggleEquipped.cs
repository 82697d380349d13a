namespace Korvane.Game;

/// <summary>The source of the slot an equipment cell on screen shows (the inventory screens provide it).</summary>
public interface IEquippedSlotView
{
    /// <summary>The slot the cell shows, or none.</summary>
    ItemCollector? Slot { get; }
}

/// <summary>An equipment cell's key: pressing it takes the cell's slot into the local player's hands.</summary>
public sealed class ToggleEquipped : Component
{
    /// <summary>The cell on screen.</summary>
    public IEquippedSlotView? Equipped;

    public KeyCode Key = KeyCode.None;

    protected override void OnUpdate()
    {
        if (Key == KeyCode.None || !Input.GetKeyDown(Key) || Equipped?.Slot is not { } slot)
        {
            return;
        }

        if (SceneObject.Exists(Korvane.playerManager) && Korvane.playerManager!.PlayingCharacter is { } c && SceneObject.Exists(c)
            && c.GetComponent<CharacterInventory>() is { } inventory)
        {
            inventory.ToggleUseEquipped(slot);
        }
    }
}
