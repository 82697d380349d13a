namespace Korvane.Game;

/// <summary>
/// The settings keys of the daily objectives and the one way to raise a counter: whatever builds a piece
/// tagged "Foundation", "Wall", "Roof" or "Door", or lights a "Fire", calls <see cref="CountPlaced"/> with it.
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

    /// <summary>A piece was placed: when its tag is one the missions count, its counter goes up by one. True when it counted.</summary>
    public static bool CountPlaced(SceneObject piece)
    {
        foreach (var tag in CountedTags)
        {
            if (piece.CompareTag(tag))
            {
                GameConfiguration.SetIntegerGameKeyValue(tag, GameConfiguration.GetIntegerGameKeyValue(tag) + 1);
                return true;
            }
        }

        return false;
    }
}
