namespace Korvane.Game;

/// <summary>
/// Fills the registry when its object is created, from the first active component of each manager type in
/// the loaded scenes (empty when there is none). It does nothing later.
/// </summary>
public sealed class KorvaneManager : Component
{
    protected override void OnCreated()
    {
        Korvane.gameNetwork = SceneObject.FindFirst<GameNetwork>();
        Korvane.gameManager = SceneObject.FindFirst<GameManager>();
        Korvane.characterManager = SceneObject.FindFirst<CharacterManager>();
        Korvane.itemManager = SceneObject.FindFirst<ItemManager>();
        Korvane.itemCraftManager = SceneObject.FindFirst<ItemCrafterManager>();
        Korvane.playerManager = SceneObject.FindFirst<PlayerManager>();
        Korvane.playerSave = SceneObject.FindFirst<PlayerSave>();
        Korvane.levelManager = SceneObject.FindFirst<LevelManager>();
        Korvane.aiManager = SceneObject.FindFirst<AIManager>();
        Korvane.Hud = SceneObject.FindFirst<PlayerHUDCanvas>() ?? Korvane.Hud;
        Korvane.GameKeyVersion = Application.version;
    }
}
