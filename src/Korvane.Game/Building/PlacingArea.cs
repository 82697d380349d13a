namespace Korvane.Game;

/// <summary>
/// A surface or a prepared spot that accepts building pieces of some kinds: a placing tool shows its preview
/// only over an area whose <see cref="KeyPair"/> shares a kind with the tool's. A <see cref="Snap"/> area hands
/// the piece its own position and rotation.
/// </summary>
public sealed class PlacingArea : Component
{
    /// <summary>The piece takes this object's position and rotation.</summary>
    public bool Snap;

    /// <summary>The kinds of piece this area accepts; one empty text accepts tools whose kinds are empty too.</summary>
    public string[] KeyPair = [string.Empty];

    protected override void OnStart()
    {
        if (KeyPair is null || KeyPair.Length == 0)
        {
            KeyPair = [string.Empty];
        }
    }

    /// <summary>
    /// Whether a tool with the kinds <paramref name="keys"/> may place here: both lists empty, or some text of
    /// one equals some text of the other.
    /// </summary>
    public bool KeyPairChecker(string[]? keys)
    {
        var mine = KeyPair ?? [];
        var theirs = keys ?? [];
        if (mine.Length == 0 && theirs.Length == 0)
        {
            return true;
        }

        foreach (var key in theirs)
        {
            if (Array.IndexOf(mine, key) >= 0)
            {
                return true;
            }
        }

        return false;
    }
}
