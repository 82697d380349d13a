/*
 * Pins down the byte format that NetWriter produces and NetReader accepts. Valid values are
 * written, sometimes compared byte for byte, and read back in the same order. Malformed input
 * comes from the BadMessages table, where each row pairs raw bytes with the read that must reject
 * them by throwing NetFormatException. The remaining tests cover limits: the range of a packed
 * byte, the end of a slice and the writer's string length. Each test makes its own writer and
 * reader, so no state passes between them.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Engine.Tests.Net;

public class NetWriterReaderTests
{
    /// <summary>
    /// Each byte carries seven bits, lowest group first, and its high bit says that another byte
    /// follows. The rows sit on the borders: 127 fits one byte, while 128 leaves zero in the low
    /// seven bits and 1 above, giving 0x80, 0x01. The largest value needs 4 x 7 + 4 bits, so its
    /// fifth byte is 0x0F.
    /// </summary>
    [Theory]
    [InlineData(0u, new byte[] { 0x00 })]
    [InlineData(127u, new byte[] { 0x7F })]
    [InlineData(128u, new byte[] { 0x80, 0x01 })]
    [InlineData(16383u, new byte[] { 0xFF, 0x7F })]
    [InlineData(16384u, new byte[] { 0x80, 0x80, 0x01 })]
    [InlineData(uint.MaxValue, new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x0F })]
    public void Packed_integers_take_one_to_five_bytes(uint value, byte[] expected)
    {
        var w = new NetWriter();
        w.WritePackedUInt32(value);
        Assert.Equal(expected, w.ToArray());
        Assert.Equal(value, new NetReader(w.ToArray()).ReadPackedUInt32());
    }

    [Fact]
    public void Minus_one_written_packed_is_4294967295_in_five_bytes()
    {
        var w = new NetWriter();
        w.WritePackedInt32(-1);
        // The sign is not folded into the low bits: -1 keeps its 32-bit pattern, so even small
        // negative numbers take the full five bytes.
        Assert.Equal(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x0F }, w.ToArray());
        var r = new NetReader(w.ToArray());
        Assert.Equal(-1, r.ReadPackedInt32());
    }

    [Fact]
    public void Every_kind_of_value_reads_back_as_written()
    {
        // The reads below must mirror these writes in type and order; one swapped pair would shift
        // everything after it.
        var w = new NetWriter();
        w.WriteByte(200);
        w.WriteSByte(-5);
        w.WriteBool(true);
        w.WriteInt16(-12345);
        // Above 32767, so reading it as signed would give a negative number and fail.
        w.WriteUInt16(54321);
        w.WriteInt32(int.MinValue);
        w.WriteUInt32(0xDEADBEEF);
        w.WriteInt64(long.MinValue + 1);
        w.WriteUInt64(ulong.MaxValue - 1);
        w.WriteSingle(-1.5f);
        w.WriteDouble(Math.PI);
        w.WritePackedUInt64(ulong.MaxValue);
        // Nine characters but fifteen bytes in UTF-8, so mixing up the two counts would show.
        w.WriteString("Grüße, 世界");
        w.WriteString(null);
        w.WriteBytes(new byte[] { 1, 2, 3 });
        w.WriteVector2(new Vector2(1, -2));
        w.WriteVector3(new Vector3(3, 4, 5));
        w.WriteVector4(new Vector4(6, 7, 8, 9));
        w.WriteQuaternion(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f));
        w.Write(Channelish.Second);

        var r = new NetReader(w.ToArray());
        Assert.Equal(200, r.ReadByte());
        Assert.Equal(-5, r.ReadSByte());
        Assert.True(r.ReadBool());
        Assert.Equal(-12345, r.ReadInt16());
        Assert.Equal(54321, r.ReadUInt16());
        Assert.Equal(int.MinValue, r.ReadInt32());
        Assert.Equal(0xDEADBEEF, r.ReadUInt32());
        Assert.Equal(long.MinValue + 1, r.ReadInt64());
        Assert.Equal(ulong.MaxValue - 1, r.ReadUInt64());
        Assert.Equal(-1.5f, r.ReadSingle());
        Assert.Equal(Math.PI, r.ReadDouble());
        Assert.Equal(ulong.MaxValue, r.ReadPackedUInt64());
        Assert.Equal("Grüße, 世界", r.ReadString());
        // The null string comes back as an empty one; the reader does not tell them apart.
        Assert.Equal("", r.ReadString());
        Assert.Equal(new byte[] { 1, 2, 3 }, r.ReadBytes());
        Assert.Equal(new Vector2(1, -2), r.ReadVector2());
        Assert.Equal(new Vector3(3, 4, 5), r.ReadVector3());
        Assert.Equal(new Vector4(6, 7, 8, 9), r.ReadVector4());
        Assert.Equal(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f), r.ReadQuaternion());
        Assert.Equal(Channelish.Second, r.Read<Channelish>());
        // Proves that the reads consumed exactly what was written, with no byte left over.
        Assert.True(r.EndOfData);
    }

    /// <summary>
    /// The test writes Second because its value is 1; First is 0, which a read that lost the value
    /// could also return.
    /// </summary>
    public enum Channelish
    {
        First,
        Second,
    }

    /// <summary>
    /// Some rows need working out. Ending in 0x1F sets bit 32, one past a uint. The bytes 0x80,
    /// 0x80, 0x04 give a string length of 4 x 16384 = 65536. In the UTF-8 row, 0xC3 opens a
    /// two-byte character but 0x28 cannot continue it. The 1e30 in the vector is a finite float,
    /// yet must still be refused.
    /// </summary>
    public static TheoryData<string, byte[], Action<NetReader>> BadMessages => new()
    {
        { "int32 cut short", new byte[] { 1, 2, 3 }, r => r.ReadInt32() },
        { "empty message", Array.Empty<byte>(), r => r.ReadByte() },
        { "packed integer of six bytes", new byte[] { 0x80, 0x80, 0x80, 0x80, 0x80, 0x01 }, r => r.ReadPackedUInt32() },
        { "packed integer over 32 bits", new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x1F }, r => r.ReadPackedUInt32() },
        { "packed integer cut short", new byte[] { 0x80, 0x80 }, r => r.ReadPackedUInt32() },
        { "string longer than the message", new byte[] { 10, (byte)'a', (byte)'b' }, r => r.ReadString() },
        { "huge string length", new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x0F, 0 }, r => r.ReadString() },
        { "string over the limit", new byte[] { 0x80, 0x80, 0x04 }, r => r.ReadString() },
        { "string not UTF-8", new byte[] { 2, 0xC3, 0x28 }, r => r.ReadString() },
        { "boolean of 2", new byte[] { 2 }, r => r.ReadBool() },
        { "huge byte array", new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x0F }, r => r.ReadBytes() },
        { "quaternion cut short", new byte[12], r => r.ReadQuaternion() },
        { "packed 256 read as a byte", new byte[] { 0x80, 0x02 }, r => r.ReadPackedByte() },
        { "NaN float", BitConverter.GetBytes(float.NaN), r => r.ReadSingle() },
        { "infinite double", BitConverter.GetBytes(double.NegativeInfinity), r => r.ReadDouble() },
        { "vector at 1e30", [.. BitConverter.GetBytes(0f), .. BitConverter.GetBytes(1e30f), .. BitConverter.GetBytes(0f)], r => r.ReadVector3() },
        { "quaternion with an infinity", [.. new byte[12], .. BitConverter.GetBytes(float.PositiveInfinity)], r => r.ReadQuaternion() },
    };

    /// <summary>
    /// 256 is valid as a packed integer but must fail as a byte, not wrap round to 0.
    /// </summary>
    [Theory]
    [InlineData(255u, true)]
    [InlineData(0u, true)]
    [InlineData(256u, false)]
    public void A_packed_byte_reads_up_to_255(uint value, bool fits)
    {
        var w = new NetWriter();
        w.WritePackedUInt32(value);
        var r = new NetReader(w.ToArray());
        if (fits)
        {
            Assert.Equal(value, r.ReadPackedByte());
        }
        else
        {
            Assert.Throws<NetFormatException>(() => r.ReadPackedByte());
        }
    }

    [Theory]
    [MemberData(nameof(BadMessages))]
    public void A_short_or_bad_message_fails_the_read(string what, byte[] bytes, Action<NetReader> read)
    {
        var r = new NetReader(bytes);
        // Assert.Throws wants this exact type, so an index or overflow exception leaking from the
        // reader fails the test. The row's label is shown only if the message is empty.
        Assert.True(Assert.Throws<NetFormatException>(() => read(r)).Message.Length > 0, what);
    }

    [Fact]
    public void A_slice_cannot_read_past_its_end()
    {
        var w = new NetWriter();
        w.WriteInt32(1);
        w.WriteInt32(2);
        var outer = new NetReader(w.ToArray());
        var inner = new NetReader();
        // Gives the inner reader the first four bytes and moves the outer one past them, which is
        // why the outer read below returns 2.
        inner.ResetToSlice(outer, 4);
        Assert.Equal(1, inner.ReadInt32());
        // Four more bytes exist in the outer message, but the slice must not reach them.
        Assert.Throws<NetFormatException>(() => inner.ReadByte());
        Assert.Equal(2, outer.ReadInt32());
    }

    [Fact]
    public void The_writer_refuses_a_string_over_its_limit()
    {
        var w = new NetWriter { MaxStringBytes = 4 };
        Assert.Throws<ArgumentException>(() => w.WriteString("hello"));
        // The refusal comes before anything is written, so not even a length prefix is left in the
        // writer.
        Assert.Equal(0, w.Length);
    }
}
