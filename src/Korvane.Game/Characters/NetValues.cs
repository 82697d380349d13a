namespace Korvane.Game;

/// <summary>
/// How the characters' 8-bit values travel: as packed unsigned integers, like every other integer. A value
/// that does not fit in 8 bits is a malformed message.
/// </summary>
internal static class NetValues
{
    public static void WriteByte(NetWriter writer, byte value) => writer.WritePackedUInt32(value);

    public static byte ReadByte(NetReader reader) => reader.ReadPackedByte();

    /// <summary>Reads a level's dirty mask and refuses bits the object does not have.</summary>
    public static void CheckMask(uint mask, uint known, string owner)
    {
        if ((mask & ~known) != 0)
        {
            throw new NetFormatException($"{owner}: the dirty mask {mask} names fields the object does not have.");
        }
    }
}
