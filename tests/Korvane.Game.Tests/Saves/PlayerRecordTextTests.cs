/*
 * Checks the text form of a player record: eleven fields joined by ^, written by
 * PlayerRecordText.Write and taken apart by TryRead. Too few fields make the whole text
 * unreadable, whereas a bad number spoils only its own field. Positions are a field with a form of
 * their own, three numbers with commas between them, and are tested separately.
 */
namespace Korvane.Game.Tests.Saves;

public class PlayerRecordTextTests
{
    /// <summary>
    /// Each field has a different value, so two fields swapped in writing or reading cannot go
    /// unnoticed.
    /// </summary>
    private static readonly PlayerSaveData Sam = new()
    {
        UID = "A1B2C3D4-5F5E100-3039",
        PlayerName = "Sam",
        ItemData = "KV3,|20,|-1,|0,",
        EquipData = "-1,9,-1,",
        FPSItemIndex = 0,
        Position = "10.5,0.25,-3",
        LevelName = "harrowfen",
        Food = 200,
        Water = 180,
        Health = 100,
        CharacterKey = "4E5F6A7B-1E8480-2B67",
    };

    [Fact]
    public void A_record_is_eleven_fields_in_their_order_and_reads_back_the_same()
    {
        const string text = "A1B2C3D4-5F5E100-3039^Sam^KV3,|20,|-1,|0,^-1,9,-1,^0^10.5,0.25,-3^harrowfen^200^180^100^4E5F6A7B-1E8480-2B67";
        Assert.Equal(text, PlayerRecordText.Write(Sam));
        Assert.True(PlayerRecordText.TryRead(text, out var back));
        Assert.Equal(Sam, back);
    }

    /// <summary>
    /// \"Sam^the^Bold\" makes thirteen parts out of eleven fields, and the two extra ones must go
    /// back into the name. The empty items and equipment beside it must still count as fields.
    /// </summary>
    [Theory]
    [InlineData("Sam^the^Bold")]
    [InlineData("^")]
    [InlineData("")]
    public void A_typed_name_with_the_separator_or_none_survives_the_trip(string name)
    {
        var record = Sam with { PlayerName = name, ItemData = string.Empty, EquipData = string.Empty, FPSItemIndex = -2, Health = 0 };
        Assert.True(PlayerRecordText.TryRead(PlayerRecordText.Write(record), out var back));
        Assert.Equal(record, back);
    }

    /// <summary>
    /// 256 and -1 lie just outside a byte and become 0, while 255 is kept. The key \"k\" at the end
    /// shows that the other fields are still read.
    /// </summary>
    [Theory]
    [InlineData("u^n^i^e^x^p^l^256^-1^ten^k", 0, 0, 0, 0)]
    [InlineData("u^n^i^e^7^p^l^255^0^1^k", 7, 255, 0, 1)]
    public void Numbers_out_of_range_or_not_numbers_read_as_zero(string text, int hands, int food, int water, int health)
    {
        Assert.True(PlayerRecordText.TryRead(text, out var r));
        Assert.Equal((hands, (byte)food, (byte)water, (byte)health, "k"), (r.FPSItemIndex, r.Food, r.Water, r.Health, r.CharacterKey));
    }

    /// <summary>
    /// The last row has ten fields, one short of a record.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("u^n^i^e^0^p^l^1^2^3")]
    public void A_text_of_fewer_than_eleven_fields_is_not_a_record(string? text) => Assert.False(PlayerRecordText.TryRead(text, out _));

    /// <summary>
    /// Parts after the third are ignored, but fewer than three give null. NaN is refused although
    /// it parses as a float.
    /// </summary>
    [Theory]
    [InlineData("10.5,0.25,-3", true, 10.5f, 0.25f, -3f)]
    [InlineData("1E3,-0.1,7,extra", true, 1000f, -0.1f, 7f)]
    [InlineData("1,2", false, 0f, 0f, 0f)]
    [InlineData("1,x,3", false, 0f, 0f, 0f)]
    [InlineData("NaN,0,0", false, 0f, 0f, 0f)]
    public void A_position_reads_only_from_three_numbers(string text, bool reads, float x, float y, float z)
    {
        Assert.Equal(reads ? new Vector3(x, y, z) : null, PlayerRecordText.ReadPosition(text));
    }

    [Fact]
    public void A_position_is_written_with_a_point_in_the_shortest_form_that_reads_back()
    {
        // 0.1 has no exact binary form, so it shows both demands at once: the text stays \"0.1\"
        // and still reads back as the very same float.
        var p = new Vector3(10.5f, 0.1f, -3f);
        Assert.Equal("10.5,0.1,-3", PlayerRecordText.Position(p));
        Assert.Equal(p, PlayerRecordText.ReadPosition(PlayerRecordText.Position(p)));
    }
}
