using System.Globalization;

namespace Korvane.Game;

/// <summary>
/// The one-line form of a <see cref="PlayerSaveData"/> that travels between a client and the host: eleven fields
/// joined by "^" — ID, name, item list, attachments, hands index, position, scene, food, water, health, character
/// key. Only the name can hold a "^" (it is typed by the player), so the reader gives the name every field
/// between the first and the last nine.
/// </summary>
public static class PlayerRecordText
{
    public const char Separator = '^';

    /// <summary>The number of fields of a record.</summary>
    public const int FieldCount = 11;

    public static string Write(in PlayerSaveData data) => string.Join(Separator,
        data.UID,
        data.PlayerName,
        data.ItemData,
        data.EquipData,
        data.FPSItemIndex.ToString(CultureInfo.InvariantCulture),
        data.Position,
        data.LevelName,
        data.Food.ToString(CultureInfo.InvariantCulture),
        data.Water.ToString(CultureInfo.InvariantCulture),
        data.Health.ToString(CultureInfo.InvariantCulture),
        data.CharacterKey);

    /// <summary>
    /// Reads a record; false for a text with fewer than eleven fields. A hands index that is not a number reads
    /// as 0; food, water or health that is not a number from 0 to 255 reads as 0.
    /// </summary>
    public static bool TryRead(string? text, out PlayerSaveData data)
    {
        data = new PlayerSaveData();
        var f = (text ?? string.Empty).Split(Separator);
        if (f.Length < FieldCount)
        {
            return false;
        }

        var tail = f.Length - (FieldCount - 2);
        data = new PlayerSaveData
        {
            UID = f[0],
            PlayerName = string.Join(Separator, f[1..tail]),
            ItemData = f[tail],
            EquipData = f[tail + 1],
            FPSItemIndex = int.TryParse(f[tail + 2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var hands) ? hands : 0,
            Position = f[tail + 3],
            LevelName = f[tail + 4],
            Food = Byte(f[tail + 5]),
            Water = Byte(f[tail + 6]),
            Health = Byte(f[tail + 7]),
            CharacterKey = f[tail + 8],
        };
        return true;
    }

    private static byte Byte(string s) => byte.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var b) ? b : (byte)0;

    /// <summary>The position text of a point: x,y,z in the shortest form that reads back the same.</summary>
    public static string Position(Vector3 p) => string.Create(CultureInfo.InvariantCulture, $"{p.X},{p.Y},{p.Z}");

    /// <summary>The point of a position text; none when it has fewer than three parts or one of them is not a number.</summary>
    public static Vector3? ReadPosition(string? text)
    {
        var parts = (text ?? string.Empty).Split(',');
        if (parts.Length < 3)
        {
            return null;
        }

        var v = new float[3];
        for (var i = 0; i < 3; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]) || !float.IsFinite(v[i]))
            {
                return null;
            }
        }

        return new Vector3(v[0], v[1], v[2]);
    }
}
