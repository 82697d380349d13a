using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Korvane.Engine;

/// <summary>
/// Reads what a <see cref="NetWriter"/> wrote. Every read checks the bounds of the message; a message too
/// short, a length past its end, a packed integer too long, a string over <see cref="MaxStringBytes"/>, bad
/// UTF-8, a float that is not finite or a vector component beyond <see cref="MaxVectorComponent"/> stops the
/// read, and the session drops the message and disconnects its sender.
/// A reader handed to a handler is valid only during the call.
/// </summary>
public sealed class NetReader
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private byte[] buffer = [];
    private int start;
    private int end;
    private int position;

    public NetReader()
    {
    }

    public NetReader(byte[] data)
        : this(data, 0, data.Length)
    {
    }

    public NetReader(byte[] data, int offset, int count) => Reset(data, offset, count);

    public NetReader(ArraySegment<byte> data) => Reset(data.Array ?? [], data.Offset, data.Count);

    /// <summary>Bytes not read yet.</summary>
    public int Remaining => end - position;

    /// <summary>Bytes read so far.</summary>
    public int Position => position - start;

    public int Length => end - start;

    public bool EndOfData => position >= end;

    /// <summary>
    /// The largest size of a vector or quaternion component: a thousand kilometres, far past any world,
    /// force or direction the game sends. Anything larger is a forged value.
    /// </summary>
    public const float MaxVectorComponent = 1e6f;

    public int MaxStringBytes { get; set; } = NetWriter.DefaultMaxStringBytes;

    /// <summary>The largest byte array <see cref="ReadBytes"/> accepts.</summary>
    public int MaxArrayBytes { get; set; } = 1 << 20;

    /// <summary>The session whose objects <see cref="NetIdentity"/> references are looked up in.</summary>
    internal NetSession? Session { get; set; }

    internal bool AtServer { get; set; }

    public void Reset(byte[] data, int offset, int count)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (offset < 0 || count < 0 || offset + count > data.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(count));
        }

        buffer = data;
        start = offset;
        end = offset + count;
        position = offset;
    }

    /// <summary>Narrows this reader to the next <paramref name="count"/> bytes of <paramref name="source"/> and skips them there.</summary>
    internal void ResetToSlice(NetReader source, int count)
    {
        var from = source.Take(count);
        buffer = source.buffer;
        start = from;
        end = from + count;
        position = from;
        Session = source.Session;
        AtServer = source.AtServer;
        MaxStringBytes = source.MaxStringBytes;
    }

    private int Take(int count)
    {
        if (count < 0 || count > end - position)
        {
            throw new NetFormatException($"The message ends early: {count} more bytes were expected, {end - position} are left.");
        }

        var at = position;
        position += count;
        return at;
    }

    private ReadOnlySpan<byte> Span(int count) => buffer.AsSpan(Take(count), count);

    public byte ReadByte() => buffer[Take(1)];

    public sbyte ReadSByte() => unchecked((sbyte)buffer[Take(1)]);

    /// <summary>One byte, 0 or 1; anything else is a bad message.</summary>
    public bool ReadBool()
    {
        var b = buffer[Take(1)];
        return b switch
        {
            0 => false,
            1 => true,
            _ => throw new NetFormatException($"{b} is not a boolean."),
        };
    }

    public short ReadInt16() => BinaryPrimitives.ReadInt16LittleEndian(Span(2));

    public ushort ReadUInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Span(2));

    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Span(4));

    public uint ReadUInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Span(4));

    public long ReadInt64() => BinaryPrimitives.ReadInt64LittleEndian(Span(8));

    public ulong ReadUInt64() => BinaryPrimitives.ReadUInt64LittleEndian(Span(8));

    /// <summary>A 32-bit float; one that is not finite is a bad message.</summary>
    public float ReadSingle() => Finite(BinaryPrimitives.ReadSingleLittleEndian(Span(4)));

    /// <summary>A 64-bit float; one that is not finite is a bad message.</summary>
    public double ReadDouble()
    {
        var value = BinaryPrimitives.ReadDoubleLittleEndian(Span(8));
        return double.IsFinite(value) ? value : throw new NetFormatException($"{value} is not a finite number.");
    }

    /// <summary>A packed unsigned integer that must fit in a byte: anything above 255 is a bad message.</summary>
    public byte ReadPackedByte()
    {
        var value = ReadPackedUInt32();
        return value <= byte.MaxValue ? (byte)value : throw new NetFormatException($"{value} does not fit in a byte.");
    }

    public uint ReadPackedUInt32()
    {
        uint value = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            var b = buffer[Take(1)];
            if (shift == 28 && b > 0x0F)
            {
                throw new NetFormatException("A packed 32-bit integer overflows.");
            }

            value |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                return value;
            }
        }

        throw new NetFormatException("A packed 32-bit integer is longer than five bytes.");
    }

    public int ReadPackedInt32() => unchecked((int)ReadPackedUInt32());

    public ulong ReadPackedUInt64()
    {
        ulong value = 0;
        for (var shift = 0; shift < 70; shift += 7)
        {
            var b = buffer[Take(1)];
            if (shift == 63 && b > 0x01)
            {
                throw new NetFormatException("A packed 64-bit integer overflows.");
            }

            value |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                return value;
            }
        }

        throw new NetFormatException("A packed 64-bit integer is longer than ten bytes.");
    }

    /// <summary>A packed length, checked against <see cref="MaxStringBytes"/> and the message, then that many UTF-8 bytes.</summary>
    public string ReadString()
    {
        var count = ReadPackedUInt32();
        if (count > (uint)MaxStringBytes)
        {
            throw new NetFormatException($"A string of {count} bytes is longer than the {MaxStringBytes} allowed.");
        }

        if (count == 0)
        {
            return "";
        }

        try
        {
            return StrictUtf8.GetString(Span((int)count));
        }
        catch (DecoderFallbackException e)
        {
            throw new NetFormatException("A string is not valid UTF-8.", e);
        }
    }

    /// <summary>A packed length, checked against <see cref="MaxArrayBytes"/> and the message, then the bytes.</summary>
    public byte[] ReadBytes()
    {
        var count = ReadPackedUInt32();
        if (count > (uint)MaxArrayBytes)
        {
            throw new NetFormatException($"A byte array of {count} bytes is longer than the {MaxArrayBytes} allowed.");
        }

        return Span((int)count).ToArray();
    }

    /// <summary>The next <paramref name="count"/> bytes, without a length.</summary>
    public ReadOnlySpan<byte> ReadRaw(int count) => Span(count);

    /// <summary>Everything not read yet.</summary>
    public ReadOnlySpan<byte> ReadRemaining() => Span(end - position);

    public Vector2 ReadVector2()
    {
        var s = Span(8);
        return new Vector2(Component(s), Component(s[4..]));
    }

    public Vector3 ReadVector3()
    {
        var s = Span(12);
        return new Vector3(Component(s), Component(s[4..]), Component(s[8..]));
    }

    public Vector4 ReadVector4()
    {
        var s = Span(16);
        return new Vector4(Component(s), Component(s[4..]), Component(s[8..]), Component(s[12..]));
    }

    public Quaternion ReadQuaternion()
    {
        var s = Span(16);
        return new Quaternion(Component(s), Component(s[4..]), Component(s[8..]), Component(s[12..]));
    }

    private static float Finite(float value) => float.IsFinite(value) ? value : throw new NetFormatException($"{value} is not a finite number.");

    private static float Component(ReadOnlySpan<byte> s)
    {
        var value = Finite(BinaryPrimitives.ReadSingleLittleEndian(s));
        return MathF.Abs(value) <= MaxVectorComponent ? value : throw new NetFormatException($"{value} is out of range for a vector.");
    }

    /// <summary>A packed network id and the spawned object it names on this peer; null for 0 or an object not (or no longer) here.</summary>
    public NetIdentity? ReadIdentity()
    {
        var id = ReadPackedUInt32();
        return id == 0 ? null : Session?.FindObject(id);
    }

    /// <summary>Reads a value with its registered encoding (see <see cref="NetCodec{T}"/>).</summary>
    public T Read<T>() => NetCodec<T>.Read(this);

    /// <summary>Fails the message unless every byte was read.</summary>
    public void ExpectEnd()
    {
        if (position != end)
        {
            throw new NetFormatException($"{end - position} bytes are left over at the end of the message.");
        }
    }
}
