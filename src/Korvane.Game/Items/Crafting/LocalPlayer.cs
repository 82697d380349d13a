namespace Korvane.Game;

/// <summary>The local player's own character and its inventory, as the player manager knows them; none outside a game.</summary>
public static class LocalPlayer
{
    public static CharacterSystem? Character =>
        SceneObject.Exists(Korvane.playerManager) && SceneObject.Exists(Korvane.playerManager!.PlayingCharacter) ? Korvane.playerManager.PlayingCharacter : null;

    public static CharacterInventory? Inventory => Character?.inventory;
}
