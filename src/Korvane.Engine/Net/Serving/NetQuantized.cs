using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Transforms in fewer bytes, for matches with many players: a position as whole centimetres (each axis a
/// zig-zag packed integer, three bytes for anything within 10 km of the origin where four floats took
/// twelve) and a heading in 1/65536 of a turn (two bytes). What comes back is within half a centimetre
/// and 0.003° of what went.
/// </summary>
public static class NetQuantized
{
    /// <summary>Metres per step of a position.</summary>
    public const float PositionStep = 0.01f;

    public static void WritePosition(NetWriter writer, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WritePackedUInt32(ZigZag(Steps(position.X)));
        writer.WritePackedUInt32(ZigZag(Steps(position.Y)));
        writer.WritePackedUInt32(ZigZag(Steps(position.Z)));
    }

    public static Vector3 ReadPosition(NetReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        var x = UnZigZag(reader.ReadPackedUInt32());
        var y = UnZigZag(reader.ReadPackedUInt32());
        var z = UnZigZag(reader.ReadPackedUInt32());
        var v = new Vector3(x, y, z) * PositionStep;
        return MathF.Abs(v.X) <= NetReader.MaxVectorComponent && MathF.Abs(v.Y) <= NetReader.MaxVectorComponent && MathF.Abs(v.Z) <= NetReader.MaxVectorComponent
            ? v
            : throw new NetFormatException($"{v} is out of range for a position.");
    }

    /// <summary>A heading in degrees, any turn, as two bytes.</summary>
    public static void WriteHeading(NetWriter writer, float degrees)
    {
        ArgumentNullException.ThrowIfNull(writer);
        var turns = degrees / 360f;
        turns -= MathF.Floor(turns);
        writer.WriteUInt16((ushort)((int)MathF.Round(turns * 65536f) & 0xFFFF));
    }

    /// <summary>A heading in degrees, from 0 up to 360.</summary>
    public static float ReadHeading(NetReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        return reader.ReadUInt16() * (360f / 65536f);
    }

    private static int Steps(float metres) =>
        float.IsFinite(metres) ? (int)Math.Clamp(MathF.Round(metres / PositionStep), -NetReader.MaxVectorComponent / PositionStep, NetReader.MaxVectorComponent / PositionStep) : 0;

    private static uint ZigZag(int value) => unchecked((uint)((value << 1) ^ (value >> 31)));

    private static int UnZigZag(uint value) => unchecked((int)(value >> 1) ^ -(int)(value & 1));
}
