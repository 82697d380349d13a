namespace Korvane.Game;

/// <summary>What a dying character leaves: its own inventory (sent by the peer that keeps it) and, on the host, its random loot.</summary>
public static class ItemDrops
{
    public static void OnDeath(CharacterSystem character)
    {
        if (character is null)
        {
            return;
        }

        character.GetComponent<CharacterItemDroper>()?.DropItem();
        if (character.IsServer || character.netId == 0)
        {
            character.GetComponent<ItemDropAfterDead>()?.DropItem();
        }
    }
}
