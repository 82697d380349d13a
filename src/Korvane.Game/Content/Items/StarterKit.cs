namespace Korvane.Game;

/// <summary>Gives a character of the scene (off the network) catalogue items at its first frame, the last one held.</summary>
public sealed class StarterKit : Component
{
    public string[] Keys = [];

    protected override void OnStart()
    {
        if (GetComponent<CharacterInventory>() is not { } inventory)
        {
            return;
        }

        ItemCollector? last = null;
        foreach (var key in Keys)
        {
            last = inventory.AddItemByItemData(ItemCatalogue.Item(key), 1, -1, -1) ?? last;
        }

        inventory.ToggleUseEquipped(last);
    }
}
