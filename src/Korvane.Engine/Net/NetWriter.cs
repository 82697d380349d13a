using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Korvane.Engine;

/// <summary>
/// Writes a message: little-endian primitives, packed unsigned integers (7 bits a byte, low bits first,
/// the high bit says another byte follows: 0..127 take one byte, a full 32-bit value five), UTF-8 strings
/// and byte arrays behind a packed length, vectors and quaternions as floats. Reusable: <see cref="Reset"/>.
/// </summary>
public sealed class NetWriter
{
    /// <summary>The longest string, in UTF-8 bytes, a writer writes and a reader accepts by default.</summary>
    public const int DefaultMaxStringBytes = 32 * 1024;

    private byte[] buffer;
    private int position;

    public NetWriter(int capacity = 256)
    {
        buffer = new byte[Math.Max(16, capacity)];
    }

    /// <summary>Bytes written so far.</summary>
    public int Length => position;

    public int MaxStringBytes { get; set; } = DefaultMaxStringBytes;

    public ReadOnlySpan<byte> AsSpan() => buffer.AsSpan(0, position);

    public ArraySegment<byte> AsSegment() => new(buffer, 0, position);

    public byte[] ToArray() => buffer.AsSpan(0, position).ToArray();

    public void Reset() => position = 0;

    /// <summary>Drops everything after <paramref name="length"/> bytes.</summary>
    public void Truncate(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(length, position);
        position = length;
    }

    private Span<byte> Reserve(int count)
    {
        if (position + count > buffer.Length)
        {
            var grown = new byte[Math.Max(buffer.Length * 2, position + count)];
            buffer.AsSpan(0, position).CopyTo(grown);
            buffer = grown;
        }

        var span = buffer.AsSpan(position, count);
        position += count;
        return span;
    }

    public void WriteByte(byte value) => Reserve(1)[0] = value;

    public void WriteSByte(sbyte value) => Reserve(1)[0] = (byte)value;

    public void WriteBool(bool value) => Reserve(1)[0] = value ? (byte)1 : (byte)0;

    public void WriteInt16(short value) => BinaryPrimitives.WriteInt16LittleEndian(Reserve(2), value);

    public void WriteUInt16(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Reserve(2), value);

    public void WriteInt32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), value);

    public void WriteUInt32(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Reserve(4), value);

    public void WriteInt64(long value) => BinaryPrimitives.WriteInt64LittleEndian(Reserve(8), value);

    public void WriteUInt64(ulong value) => BinaryPrimitives.WriteUInt64LittleEndian(Reserve(8), value);

    public void WriteSingle(float value) => BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), value);

    public void WriteDouble(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Reserve(8), value);

    /// <summary>One to five bytes: seven bits a byte, lowest first, high bit set on every byte but the last.</summary>
    public void WritePackedUInt32(uint value)
    {
        while (value >= 0x80)
        {
            WriteByte((byte)(value | 0x80));
            value >>= 7;
        }

        WriteByte((byte)value);
    }

    /// <summary>The integer's 32 bits as a packed unsigned value: small non-negative numbers take one byte, negative ones five.</summary>
    public void WritePackedInt32(int value) => WritePackedUInt32(unchecked((uint)value));

    /// <summary>One to ten bytes, the same scheme as <see cref="WritePackedUInt32"/> for 64 bits.</summary>
    public void WritePackedUInt64(ulong value)
    {
        while (value >= 0x80)
        {
            WriteByte((byte)(value | 0x80));
            value >>= 7;
        }

        WriteByte((byte)value);
    }

    /// <summary>A packed byte count then the UTF-8 bytes; null is written as the empty string.</summary>
    public void WriteString(string? value)
    {
        value ??= "";
        var count = Encoding.UTF8.GetByteCount(value);
        if (count > MaxStringBytes)
        {
            throw new ArgumentException($"The string is {count} bytes long; at most {MaxStringBytes} may be sent.", nameof(value));
        }

        WritePackedUInt32((uint)count);
        Encoding.UTF8.GetBytes(value, Reserve(count));
    }

    /// <summary>The bytes as they are, without a length.</summary>
    public void WriteRaw(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Reserve(bytes.Length));

    /// <summary>A packed length then the bytes; null is written as an empty array.</summary>
    public void WriteBytes(ReadOnlySpan<byte> bytes)
    {
        WritePackedUInt32((uint)bytes.Length);
        WriteRaw(bytes);
    }

    public void WriteVector2(Vector2 value)
    {
        var s = Reserve(8);
        BinaryPrimitives.WriteSingleLittleEndian(s, value.X);
        BinaryPrimitives.WriteSingleLittleEndian(s[4..], value.Y);
    }

    public void WriteVector3(Vector3 value)
    {
        var s = Reserve(12);
        BinaryPrimitives.WriteSingleLittleEndian(s, value.X);
        BinaryPrimitives.WriteSingleLittleEndian(s[4..], value.Y);
        BinaryPrimitives.WriteSingleLittleEndian(s[8..], value.Z);
    }

    public void WriteVector4(Vector4 value)
    {
        var s = Reserve(16);
        BinaryPrimitives.WriteSingleLittleEndian(s, value.X);
        BinaryPrimitives.WriteSingleLittleEndian(s[4..], value.Y);
        BinaryPrimitives.WriteSingleLittleEndian(s[8..], value.Z);
        BinaryPrimitives.WriteSingleLittleEndian(s[12..], value.W);
    }

    /// <summary>Four floats, X, Y, Z, W.</summary>
    public void WriteQuaternion(Quaternion value)
    {
        var s = Reserve(16);
        BinaryPrimitives.WriteSingleLittleEndian(s, value.X);
        BinaryPrimitives.WriteSingleLittleEndian(s[4..], value.Y);
        BinaryPrimitives.WriteSingleLittleEndian(s[8..], value.Z);
        BinaryPrimitives.WriteSingleLittleEndian(s[12..], value.W);
    }

    /// <summary>Writes a value with its registered encoding (see <see cref="NetCodec{T}"/>).</summary>
    public void Write<T>(T value) => NetCodec<T>.Write(this, value);
}
