/*
 * Checks how SceneSaveText turns four parallel texts into placed pieces and back, and how
 * PlacingArea matches kinds. Read results are flattened to one string for comparison, then passed
 * through Write and Read again to show that nothing is lost on the way.
 */
namespace Korvane.Game.Tests.Building;

/// <summary>The stored texts of placed pieces read back, also when they are short, uneven or broken, and the surface kinds a tool accepts.</summary>
public class SaveTextTests
{
    /// <summary>
    /// The lists are matched by stored index: in the second row the entry without an id is dropped,
    /// yet KV4 still takes the third position, 4,5,6. An unreadable number becomes 0, and a missing
    /// or all-zero rotation becomes 0,0,0,1.
    /// </summary>
    [Theory]
    // ids, uids, positions, rotations -> the pieces read, as "id/uid/x,y,z/x,y,z,w" joined by ";"
    [InlineData("KV12,KV12,", "A,B,", "10,0.5,-3.25|12,0.5,-3.25|", "0,0,0,1|0,1,0,0|", "KV12/A/10,0.5,-3.25/0,0,0,1;KV12/B/12,0.5,-3.25/0,1,0,0")]
    [InlineData("KV3,,KV4,", "A,", "1,2,3|x|4,5,6|", "0,0,0,1|", "KV3/A/1,2,3/0,0,0,1;KV4//4,5,6/0,0,0,1")]
    [InlineData("KV3,", "A,", "1,oops,3|", "0,0,0,1|", "KV3/A/1,0,3/0,0,0,1")]
    [InlineData("KV3,", "", "1E-05,2,3|", "0,0,0,0|", "KV3//1E-05,2,3/0,0,0,1")]
    [InlineData("KV3,", "A,", "NaN,1,1|", "NaN,1,0,0|", "KV3/A/0,1,1/0,1,0,0")]
    [InlineData("", "A,", "1,2,3|", "0,0,0,1|", "")]
    public void Stored_pieces_are_read_with_defaults_for_what_is_missing_or_broken(string ids, string uids, string positions, string rotations, string expected)
    {
        var pieces = SceneSaveText.Read(ids, uids, positions, rotations);
        var read = string.Join(";", pieces.Select(p => string.Join("/", p.ItemID, p.ItemUID,
            $"{N(p.Position.X)},{N(p.Position.Y)},{N(p.Position.Z)}", $"{N(p.Rotation.X)},{N(p.Rotation.Y)},{N(p.Rotation.Z)},{N(p.Rotation.W)}")));
        Assert.Equal(expected, read);

        // What was read writes back to texts that read the same.
        var (i, u, p, r) = SceneSaveText.Write(pieces);
        Assert.Equal(pieces, SceneSaveText.Read(i, u, p, r));
    }

    [Fact]
    public void Numbers_are_written_with_at_most_seven_significant_digits_and_the_exponent_form_for_small_ones()
    {
        // The root of 0.5 needs eight digits as a float, 0.70710677, so the expected 0.7071068
        // shows the rounding.
        var quarter = new Quaternion(0, MathF.Sqrt(0.5f), 0, MathF.Sqrt(0.5f));
        var (_, _, positions, rotations) = SceneSaveText.Write([new PlacedPiece("KV1", "A", new Vector3(1f / 3f, 1234.5678f, 0.00001f), quarter)]);
        Assert.Equal("0.3333333,1234.568,1E-05|", positions);
        Assert.Equal("0,0.7071068,0,0.7071068|", rotations);
    }

    [Fact]
    public void A_broken_stored_entry_is_named_in_the_problems_and_the_rest_still_reads()
    {
        var problems = new List<string>();
        // Problems count from zero: index 1 is KV2, whose position has no three numbers and whose
        // rotation is absent. The piece itself is still read.
        var pieces = SceneSaveText.Read("KV1,KV2,", "A,B,", "1,1,1|bad|", "0,0,0,1|", problems.Add);
        Assert.Equal(["KV1", "KV2"], pieces.Select(p => p.ItemID));
        Assert.Equal(["position 1 is missing", "rotation 1 is missing"], problems);
    }

    /// <summary>
    /// One shared kind is enough, as box is in the fourth row. Two empty lists also match, although
    /// they share nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { "floor" }, new[] { "wall" }, false)]
    [InlineData(new[] { "" }, new[] { "" }, true)]
    [InlineData(new string[0], new string[0], true)]
    [InlineData(new[] { "floor", "box" }, new[] { "box" }, true)]
    [InlineData(new[] { "floor" }, new[] { "" }, false)]
    public void An_area_accepts_a_tool_that_shares_a_kind_with_it(string[] area, string[] tool, bool accepts)
    {
        var areaOf = new PlacingArea { KeyPair = area };
        Assert.Equal(accepts, areaOf.KeyPairChecker(tool));
    }

    /// <summary>
    /// The invariant culture keeps the decimal point a dot, since commas separate the components.
    /// </summary>
    private static string N(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
