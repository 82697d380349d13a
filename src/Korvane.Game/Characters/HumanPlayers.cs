namespace Korvane.Game;

/// <summary>
/// Tells people from bots among the objects tagged "Player". Every character that takes part in a match carries
/// the tag, bots included (the match counts them among the living); a bot has no player's network number (-1).
/// What only people should wake or see (loot spawners, opponent spawners, the pickup button, mission areas)
/// asks here.
/// </summary>
public static class HumanPlayers
{
    public const string Tag = "Player";

    /// <summary>An object tagged "Player" that is not a character nobody controls.</summary>
    public static bool IsHuman(SceneObject? obj) =>
        SceneObject.Exists(obj) && obj!.CompareTag(Tag) && obj.GetComponent<CharacterSystem>() is not { NetID: -1 };

    /// <summary>This peer's own player: tagged "Player" and, when it is a character, the one this peer drives.</summary>
    public static bool IsLocal(SceneObject? obj) =>
        SceneObject.Exists(obj) && obj!.CompareTag(Tag) && obj.GetComponent<CharacterSystem>() is null or { IsMine: true };
}
