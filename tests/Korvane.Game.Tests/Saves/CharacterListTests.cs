/*
 * Checks the list of characters, which is spread over several keys of the settings store:
 * CHARACTERS holds the character keys, and each key has its own entries for name and preset. The
 * tests go through the save object's methods and look at the raw entries as well, so the stored
 * format is fixed here too.
 */
namespace Korvane.Game.Tests.Saves;

public class CharacterListTests
{
    [Fact]
    public void Characters_are_created_listed_renamed_and_removed_in_the_store()
    {
        using var w = new SaveWorld();
        // The indexes 2 and 1 run against the order of creation, so the listing shows that it
        // follows creation and not CharacterIndex.
        var ann = new CharacterSaveData { PlayerName = "Ann", CharacterIndex = 2 };
        var bo = new CharacterSaveData { PlayerName = "Bo", CharacterIndex = 1 };
        var first = w.Save.CreateCharacter(ann);
        var second = w.Save.CreateCharacter(bo);
        Assert.True(first.IsSuccess && second.IsSuccess);
        // A comma stands before each key, so the list begins with one, and still does after the
        // first key is removed.
        Assert.Equal("," + first.CharacterKey + "," + second.CharacterKey, w.Prefs.GetString("CHARACTERS"));
        Assert.Equal([("Ann", first.CharacterKey, 2), ("Bo", second.CharacterKey, 1)], w.Save.LoadAllCharacters().Select(c => (c.PlayerName, c.CharacterKey, c.CharacterIndex)));

        // A used key is neither created again nor is a missing one updated.
        Assert.False(w.Save.SaveCharacter(ann));
        Assert.False(w.Save.UpdateCharacter(new CharacterSaveData { PlayerName = "Cy", CharacterKey = "none" }));
        bo.CharacterIndex = 4;
        Assert.True(w.Save.UpdateCharacter(bo));
        Assert.Equal(4, w.Save.LoadCharacter(second.CharacterKey).CharacterIndex);

        // Removing clears the list entry, the name and preset, and the record of the scene it was removed in.
        w.Save.WriteData(new PlayerSaveData { UID = w.Manager.UserID, PlayerName = "Ann", CharacterKey = first.CharacterKey, ItemData = "KV3,|1,|-1,|0,", Health = 80 });
        w.Save.RemoveCharacter(ann);
        Assert.Equal("," + second.CharacterKey, w.Prefs.GetString("CHARACTERS"));
        Assert.False(w.Prefs.HasKey("CHARACTER_" + first.CharacterKey) || w.Prefs.HasKey("CharacterIndex_" + first.CharacterKey));
        // An unknown key loads as an object with an empty CharacterKey, not as null.
        Assert.Equal(string.Empty, w.Save.LoadCharacter(first.CharacterKey).CharacterKey);
        var cleared = w.Save.ReadData(PlayerSaveKeys.Suffix(w.Manager.UserID, SaveWorld.SceneA, first.CharacterKey, "Ann"));
        // The cleared record still carries the player, name and character key; only its contents
        // go back to those of an empty one.
        Assert.Equal(PlayerSaveData.Empty(w.Manager.UserID, "Ann", first.CharacterKey), cleared);
        Assert.Equal(["Bo"], w.Save.LoadAllCharacters().Select(c => c.PlayerName));
    }

    [Fact]
    public void A_listed_key_without_a_name_is_left_out()
    {
        using var w = new SaveWorld();
        // Only K9 has a name. The key \"gone\" has none and the doubled comma gives an empty
        // entry, and both are passed over without an error.
        w.Prefs.SetString("CHARACTERS", ",gone,,K9");
        w.Prefs.SetString("CHARACTER_K9", "Dee");
        w.Prefs.SetInt("CharacterIndex_K9", 3);
        Assert.Equal([("Dee", "K9", 3)], w.Save.LoadAllCharacters().Select(c => (c.PlayerName, c.CharacterKey, c.CharacterIndex)));
    }
}
