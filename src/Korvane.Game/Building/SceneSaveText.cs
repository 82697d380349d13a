using System.Globalization;
using System.Text;

namespace Korvane.Game;

/// <summary>
/// The four parallel texts the scene save stores under the scene's name: IDs and unique IDs each followed by
/// ",", positions as "x,y,z|" and rotations as "x,y,z,w|", numbers in the invariant general format of
/// single-precision values (at most seven significant digits). Reading keeps every entry that has an ID; a
/// position or rotation entry that is missing or short keeps its default (the origin, the identity), a number
/// that does not parse keeps that component's default, and each such entry is named in the log.
/// </summary>
public static class SceneSaveText
{
    public const string IdSuffix = "OBJID", UidSuffix = "OBJUID", PositionSuffix = "OBJPOS", RotationSuffix = "OBJROT";

    /// <summary>The four texts of <paramref name="pieces"/>, in the order ID, UID, position, rotation.</summary>
    public static (string Ids, string Uids, string Positions, string Rotations) Write(IEnumerable<PlacedPiece> pieces)
    {
        var ids = new StringBuilder();
        var uids = new StringBuilder();
        var positions = new StringBuilder();
        var rotations = new StringBuilder();
        foreach (var p in pieces)
        {
            ids.Append(p.ItemID).Append(',');
            uids.Append(p.ItemUID).Append(',');
            positions.Append(Number(p.Position.X)).Append(',').Append(Number(p.Position.Y)).Append(',').Append(Number(p.Position.Z)).Append('|');
            rotations.Append(Number(p.Rotation.X)).Append(',').Append(Number(p.Rotation.Y)).Append(',')
                .Append(Number(p.Rotation.Z)).Append(',').Append(Number(p.Rotation.W)).Append('|');
        }

        return (ids.ToString(), uids.ToString(), positions.ToString(), rotations.ToString());
    }

    /// <summary>The pieces the four texts describe; <paramref name="problem"/> hears each entry that kept a default.</summary>
    public static List<PlacedPiece> Read(string? ids, string? uids, string? positions, string? rotations, Action<string>? problem = null)
    {
        var idList = (ids ?? string.Empty).Split(',');
        var uidList = (uids ?? string.Empty).Split(',');
        var posList = (positions ?? string.Empty).Split('|');
        var rotList = (rotations ?? string.Empty).Split('|');
        var pieces = new List<PlacedPiece>();
        for (var i = 0; i < idList.Length; i++)
        {
            if (idList[i].Length == 0)
            {
                continue;
            }

            var position = Vector3.Zero;
            var parts = i < posList.Length ? posList[i].Split(',') : [];
            if (parts.Length > 2)
            {
                var ok = Parse(parts[0], ref position.X) & Parse(parts[1], ref position.Y) & Parse(parts[2], ref position.Z);
                if (!ok)
                {
                    problem?.Invoke($"position {i} \"{posList[i]}\"");
                }
            }
            else
            {
                problem?.Invoke($"position {i} is missing");
            }

            var rotation = Quaternion.Identity;
            parts = i < rotList.Length ? rotList[i].Split(',') : [];
            if (parts.Length > 3)
            {
                var ok = Parse(parts[0], ref rotation.X) & Parse(parts[1], ref rotation.Y) & Parse(parts[2], ref rotation.Z) & Parse(parts[3], ref rotation.W);
                if (!ok)
                {
                    problem?.Invoke($"rotation {i} \"{rotList[i]}\"");
                }
            }
            else
            {
                problem?.Invoke($"rotation {i} is missing");
            }

            // A rotation that is no rotation at all (zero or not finite) would break the piece's transform.
            var length = rotation.Length();
            rotation = float.IsFinite(length) && length > 1e-4f ? Quaternion.Normalize(rotation) : Quaternion.Identity;
            var uid = i < uidList.Length ? uidList[i] : string.Empty;
            pieces.Add(new PlacedPiece(idList[i], uid, position, rotation));
        }

        return pieces;
    }

    /// <summary>A number as the save writes it: at most seven significant digits, exponent form for the very small.</summary>
    private static string Number(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    private static bool Parse(string text, ref float value)
    {
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var read) && float.IsFinite(read))
        {
            value = read;
            return true;
        }

        return false;
    }
}
