namespace Korvane.Game;

/// <summary>
/// The settings keys of the daily objectives and the one way to raise a counter: a building piece tagged
/// "Foundation", "Wall", "Roof" or "Door", or a "Fire", counts once on the device of the player who placed it
/// (the host tells that player's peer the piece's tag, see <see cref="Count"/>).
/// </summary>
public static class MissionKeys
{
    public const string Foundation = "Foundation";
    public const string Wall = "Wall";
    public const string Roof = "Roof";
    public const string Door = "Door";
    public const string Fire = "Fire";
    public const string Hut = "Hut";
    public const string Bow = "Bow";
    public const string BowWood = "BowWood";
    public const string BowString = "BowString";
    public const string Net = "Net";

    /// <summary>The tags of the pieces the hut and fire missions count.</summary>
    public static readonly string[] CountedTags = [Foundation, Wall, Roof, Door, Fire];

    /// <summary>The counted tag a piece carries, or none.</summary>
    public static string? CountedTag(SceneObject piece) => Array.Find(CountedTags, piece.CompareTag);

    /// <summary>A piece was placed: when its tag is one the missions count, its counter goes up by one. True when it counted.</summary>
    public static bool CountPlaced(SceneObject piece) => CountedTag(piece) is { } tag && Count(tag);

    /// <summary>Raises the counter of <paramref name="tag"/> by one when it is a counted tag (any other text changes nothing). True when it counted.</summary>
    public static bool Count(string tag)
    {
        if (Array.IndexOf(CountedTags, tag) < 0)
        {
            return false;
        }

        GameConfiguration.SetIntegerGameKeyValue(tag, GameConfiguration.GetIntegerGameKeyValue(tag) + 1);
        return true;
    }
}
