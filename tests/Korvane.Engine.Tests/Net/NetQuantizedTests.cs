/*
 * Writes positions and headings in their compact form and reads them back, checking the rounding
 * error and the size in bytes. A second test feeds the reader a coordinate that is too large.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Engine.Tests.Net;

public class NetQuantizedTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f)]
    [InlineData(511.234f, -3.005f, 1023.999f, 359.99f, 359.99f)]
    [InlineData(-100000f, 0.004f, 7f, -90f, 270f)]
    [InlineData(0.5f, 0f, -0.5f, 720.5f, 0.5f)]
    public void A_position_comes_back_to_the_centimetre_and_a_heading_to_a_small_fraction_of_a_degree(float x, float y, float z, float heading, float expectedHeading)
    {
        var w = new NetWriter();
        NetQuantized.WritePosition(w, new Vector3(x, y, z));
        NetQuantized.WriteHeading(w, heading);
        var r = new NetReader(w.ToArray());

        var back = NetQuantized.ReadPosition(r);
        // Rounding to centimetres is off by at most 0.005 on an axis; the square root of three
        // covers all three axes at once.
        Assert.True(Vector3.Distance(new Vector3(x, y, z), back) <= 0.0051f * MathF.Sqrt(3), $"{back}");
        var angle = NetQuantized.ReadHeading(r);
        // Measures the difference around the circle: 359.995 against 0 gives 899.995, then
        // 179.995, then -0.005.
        Assert.True(MathF.Abs(((angle - expectedHeading + 540f) % 360f) - 180f) < 0.006f, $"{angle}");
        r.ExpectEnd();
        Assert.True(w.Length <= (x == -100000f ? 13 : 11), $"{w.Length} bytes");
    }

    [Fact]
    public void A_position_past_the_vector_limit_is_a_bad_message()
    {
        var w = new NetWriter();
        // Only the first coordinate is out of range, so it alone must cause the error.
        w.WritePackedUInt32(uint.MaxValue - 1);
        w.WritePackedUInt32(0);
        w.WritePackedUInt32(0);
        Assert.Throws<NetFormatException>(() => NetQuantized.ReadPosition(new NetReader(w.ToArray())));
    }
}
