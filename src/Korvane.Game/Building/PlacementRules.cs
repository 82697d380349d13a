namespace Korvane.Game;

/// <summary>
/// The host's rules for a building piece: it may not stand inside another placed piece (its pivot within
/// <see cref="MinSpacing"/> of another's, or the middle of either inside the other's box) nor inside a character (a character's body
/// within its box). A client's request must also be of the piece in the character's hands, within reach of
/// its eyes (the owning client keeps the bag and takes the material).
/// </summary>
public static class PlacementRules
{
    /// <summary>How close two pieces' centres may come, in metres.</summary>
    public const float MinSpacing = 0.25f;

    /// <summary>How much farther than the tool's reach a request may be, for the movement a command may lag behind.</summary>
    public const float ReachMargin = 1.5f;

    /// <summary>A character's radius, added round a piece's box.</summary>
    public const float BodyRadius = 0.3f;

    /// <summary>Heights above a character's feet that a piece may not enclose.</summary>
    private static readonly float[] BodyPoints = [0.3f, 1.0f, 1.6f];

    /// <summary>Why the piece <paramref name="piece"/> cannot stand at that pose; none when it can.</summary>
    public static string? Blocked(SceneObject piece, Vector3 position, Quaternion rotation)
    {
        var box = BoxOf(piece);
        foreach (var other in SceneObject.FindAll<ObjectPlacing>())
        {
            if (!SceneObject.Exists(other))
            {
                continue;
            }

            var at = other.transform.Position;
            var otherBox = BoxOf(other.sceneObject);
            if (Vector3.Distance(at, position) < MinSpacing
                || Inside(box, position, rotation, Centre(otherBox, at, other.transform.Rotation), 0f)
                || Inside(otherBox, at, other.transform.Rotation, Centre(box, position, rotation), 0f))
            {
                return $"inside the piece \"{other.Name}\"";
            }
        }

        foreach (var c in SceneObject.FindAll<CharacterSystem>())
        {
            if (SceneObject.Exists(c) && c.IsAlive && Array.Exists(BodyPoints, h => Inside(box, position, rotation, c.transform.Position + new Vector3(0, h, 0), BodyRadius)))
            {
                return $"inside the character \"{c.Name}\"";
            }
        }

        return null;
    }

    /// <summary>Why the host refuses a client's request to place <paramref name="itemID"/>; none when it may.</summary>
    public static string? Refusal(CharacterSystem character, FPSItemPlacing tool, int index, Vector3 position, float now)
    {
        if (!character.IsAlive)
        {
            return "the character is dead";
        }

        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
        {
            return "the position is not a number";
        }

        character.Shots.Observe(character, now);
        if (!character.Shots.HoldsNow(index, now))
        {
            return $"item {index} is not in the character's hands";
        }

        if (Vector3.Distance(ShotAuthority.EyePoint(character), position) > tool.Ranged + ReachMargin)
        {
            return "the piece is out of reach";
        }

        return null;
    }

    /// <summary>The centre and size of the box a piece fills: its <see cref="PlacingBounds"/>, else its own box collider.</summary>
    private static (Vector3 Center, Vector3 Size)? BoxOf(SceneObject piece) =>
        piece.GetComponent<PlacingBounds>() is { } bounds ? (bounds.Center, bounds.Size)
        : piece.GetComponent<BoxCollider>() is { } box ? (box.center, box.size)
        : null;

    /// <summary>The middle of a piece's box at that pose.</summary>
    private static Vector3 Centre((Vector3 Center, Vector3 Size)? box, Vector3 position, Quaternion rotation) =>
        box is { } b ? position + Vector3.Transform(b.Center, rotation) : position;

    /// <summary>Whether <paramref name="point"/> lies inside the box (grown by <paramref name="margin"/>) of a piece at that pose.</summary>
    private static bool Inside((Vector3 Center, Vector3 Size)? box, Vector3 position, Quaternion rotation, Vector3 point, float margin)
    {
        if (box is not { } b)
        {
            return false;
        }

        var local = Vector3.Transform(point - position, Quaternion.Inverse(rotation)) - b.Center;
        var half = (b.Size * 0.5f) + new Vector3(margin);
        return MathF.Abs(local.X) < half.X && MathF.Abs(local.Y) < half.Y && MathF.Abs(local.Z) < half.Z;
    }
}
