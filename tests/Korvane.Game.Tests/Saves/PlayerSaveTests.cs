/*
 * Checks saving and loading of a player's record through the save object, from health, needs, bag
 * and position down to the raw store entries. SaveWorld supplies a game, a settings store and
 * characters to spawn; most tests save one character, then load into another or after a change, so
 * that what comes back must come from the store. Records are kept by player, scene and character.
 * The last two tests drive the same path through PlayerManager and the character's own save and
 * load methods.
 */
namespace Korvane.Game.Tests.Saves;

public class PlayerSaveTests
{
    /// <summary>Three pieces of wood, a pistol with five rounds in the hands and a heavy helmet on the head.</summary>
    private static void Kit(CharacterSystem character)
    {
        var inventory = character.inventory!;
        // Clears the bag first, so the slots are known: wood in 0, the pistol in 1 and the helmet
        // in 2.
        inventory.RemoveAllItem();
        inventory.AddItemByItemData(SaveWorld.Item("Wood"), 3, -1, -1);
        var pistol = inventory.AddItemByItemData(SaveWorld.Item("Pistol"), 1, 5, 1)!;
        var helmet = inventory.AddItemByItemData(SaveWorld.Item("HelmetHeavy"), 1, -1, -1)!;
        inventory.EquipItemByCollector(helmet);
        inventory.EquipItemByCollector(pistol);
        // Equipping alone is not the last step: this call goes with having the pistol in the
        // hands, which the restart test reads back as slot 1.
        inventory.ToggleUseEquipped(pistol);
    }

    /// <summary>
    /// One word for each slot, in order, as ID, count and NumTag. A pistol with five rounds ends in
    /// \"x1/5\", and splitting at the blanks lets a slot number pick its item.
    /// </summary>
    private static string Carried(CharacterSystem c) =>
        string.Join(" ", c.inventory!.Items.Select(s => $"{s.Item!.ItemID}x{s.Num}/{s.NumTag}"));

    [Fact]
    public void A_saved_character_comes_back_after_a_restart_with_what_it_carried_wore_and_held()
    {
        // A store in a file, under a new name for each run, outlives the first world; the second
        // one opens the same path after the first has been disposed.
        var path = Path.Combine(Path.GetTempPath(), "korvane-saves-" + Guid.NewGuid().ToString("N"), "settings.db");
        string uid, items, equip;
        Vector3 at;
        int hands;
        using (var w = new SaveWorld(PrefsStore.OpenFile(path)))
        {
            uid = w.Manager.UserID;
            Assert.True(w.Log.Contains("UID is generated " + uid));
            var sam = w.Spawn(new Vector3(10.5f, 0.25f, -3f));
            Kit(sam);
            sam.HP = 60;
            CharacterNeeds.Of(sam)!.Hungry = 40;
            CharacterNeeds.Of(sam)!.Water = 30;
            (items, equip, hands, at) = (sam.inventory!.GetItemDataText(), sam.inventory.GenStickerTextData(), sam.inventory.GetCollectorFPSindex(), sam.transform.Position);
            Assert.Equal(1, hands);
            w.Save.SavePlayer(sam);
            // The second save must not list the player twice: PLAYERS still holds the UID once.
            w.Save.SavePlayer(sam);
            Assert.Equal(uid + ",", w.Prefs.GetString("PLAYERS"));
        }

        using var again = new SaveWorld(PrefsStore.OpenFile(path));
        Assert.Equal(uid, again.Manager.UserID);
        Assert.True(again.Log.Contains("UID is " + uid));
        // Spawned at the origin and without the kit, so place, items and equipment can match only
        // if the load sets them.
        var back = again.Spawn(Vector3.Zero);
        again.Save.LoadPlayer(back);
        Assert.Same(back, again.Save.MainCharacter);
        Assert.Equal(at, back.transform.Position);
        Assert.Equal((60, 40, 30), (back.HP, CharacterNeeds.Of(back)!.Hungry, CharacterNeeds.Of(back)!.Water));
        Assert.Equal((items, equip, hands), (back.inventory!.GetItemDataText(), back.inventory.GenStickerTextData(), back.inventory.GetCollectorFPSindex()));
        Assert.Equal(Id("Pistol") + "x1/5", Carried(back).Split(' ')[hands]);
    }

    /// <summary>
    /// Gives the item IDs in slot order. Single throws when a slot's index fits no catalogue item
    /// or more than one.
    /// </summary>
    private static string Keys(CharacterSystem c) =>
        string.Join(" ", c.inventory!.Items.Select(s => ItemCatalogue.Items.Single(i => i.ItemIndex == s.ItemIndex).ItemID));

    private static string Id(string key) => SaveWorld.Item(key).ItemID;

    /// <summary>
    /// Food, water, health, items and hands are what is stored; the last four columns are what the
    /// character should have afterwards. A stored health of 0 stands for full health, and empty
    /// items for the starting knife.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, "", 0, 100, 100, 90, "Knife")] // never written: full health, food and water, and the starting kit
    [InlineData(50, 20, 0, "", 0, 100, 50, 20, "Knife")] // no health: full health, the needs as saved
    [InlineData(50, 20, 70, "Wood|2,|-1,|-1,", 0, 70, 50, 20, "Wood")]
    [InlineData(50, 20, 70, "Wood,Stone,|2,1,|-1,-1,|-1,-1,", 3, 70, 50, 20, "Wood Stone")] // hands beyond the two slots: nothing held
    public void A_record_gives_health_needs_and_inventory(int food, int water, int health, string items, int hands, int hp, int hungry, int thirst, string carried)
    {
        using var w = new SaveWorld();
        var sam = w.Spawn(Vector3.Zero);
        // 10 is in none of the expected results, so health that was not set by the record shows
        // up.
        sam.HP = 10;
        // Puts real IDs in place of the names and evens out the commas: \"Wood|2,\" becomes the
        // wood's ID, a comma and \"|2,\". In \"Wood,Stone,\" the wood gets a second comma, which
        // the last Replace removes.
        var text = items.Replace("Wood", Id("Wood") + ",").Replace("Stone", Id("Stone")).Replace(",,", ",");
        w.Save.ApplyPlayerData(new PlayerSaveData { Food = (byte)food, Water = (byte)water, Health = (byte)health, ItemData = text, FPSItemIndex = hands }, sam);
        Assert.Equal((hp, hungry, thirst), (sam.HP, CharacterNeeds.Of(sam)!.Hungry, CharacterNeeds.Of(sam)!.Water));
        Assert.Equal(string.Join(" ", carried.Split(' ').Select(Id)), Keys(sam));
        if (hands >= sam.inventory!.Items.Count)
        {
            Assert.True(sam.inventory.IsFreeHanded());
        }
    }

    [Fact]
    public void A_record_belongs_to_the_scene_it_was_saved_in()
    {
        using var w = new SaveWorld();
        var sam = w.Spawn(new Vector3(4, 0, 4));
        sam.HP = 55;
        w.Save.SavePlayer(sam);
        Assert.Equal(SaveWorld.SceneA, w.Save.ReadData(w.Suffix(SaveWorld.SceneA)).LevelName);

        w.Load(SaveWorld.SceneB);
        w.Step();
        var other = w.Spawn(Vector3.Zero);
        w.Save.LoadPlayer(other);
        // Scene B has no record for this player, so the character starts with full health and the
        // knife rather than with the 55 saved in scene A.
        Assert.Equal((100, Id("Knife")), (other.HP, Keys(other)));
        Assert.Equal(55, w.Save.ReadData(w.Suffix(SaveWorld.SceneA)).Health);
    }

    [Fact]
    public void A_character_saved_in_a_vehicle_starts_at_its_spawn_point_next_time()
    {
        using var w = new SaveWorld();
        var sam = w.Spawn(new Vector3(4, 0, 4));
        var driver = sam.GetComponent<CharacterDriver>() ?? sam.sceneObject.AddComponent<CharacterDriver>();
        // A seat in DrivingSeat is what makes the character count as being in a vehicle when it is
        // saved.
        driver.DrivingSeat = new SceneObject("Seat").AddComponent<Seat>();
        w.Save.SavePlayer(sam);
        Assert.Equal(string.Empty, w.Save.ReadData(w.Suffix(SaveWorld.SceneA)).Position);

        var next = w.Spawn(new Vector3(-6, 0, 1));
        // The stored position is empty, so the load leaves the character where it was spawned, at
        // -6 and 1.
        w.Save.LoadPlayer(next);
        Assert.Equal((-6f, 1f), (next.transform.Position.X, next.transform.Position.Z));
    }

    [Fact]
    public void A_record_that_does_not_read_changes_nothing()
    {
        using var w = new SaveWorld();
        var sam = w.Spawn(new Vector3(2, 0, 2));
        Kit(sam);
        w.Save.SavePlayer(sam);
        var stored = w.Save.ReadData(w.Suffix(SaveWorld.SceneA));
        var before = Carried(sam);

        // The text has three of the eleven fields. It is tried both ways, into the store and onto
        // the character, and neither may change.
        Assert.False(w.Save.SaveToLocal("u^Sam^broken"));
        w.Save.ReceiveDataAndApply("u^Sam^broken", sam);
        Assert.Equal(stored, w.Save.ReadData(w.Suffix(SaveWorld.SceneA)));
        Assert.Equal(before, Carried(sam));
        Assert.Contains(w.Log.Lines, l => l.StartsWith("Skipped a player record that does not read (3 of 11 fields)", StringComparison.Ordinal));

        // A stored place that does not read leaves the character where it stands.
        w.Prefs.SetString("POS" + w.Suffix(SaveWorld.SceneA), "2,up,2");
        // Moved away from 2,0,2, where it was saved, so staying put can be told apart from going
        // back there.
        sam.transform.Position = new Vector3(5, 0, 5);
        w.Save.LoadPlayer(sam);
        Assert.Equal(new Vector3(5, 0, 5), sam.transform.Position);
        Assert.Equal(before, Carried(sam));
        Assert.True(w.Log.Contains($"The saved position \"2,up,2\" of \"{sam.Name}\" does not read; it stays where it is."));
    }

    [Fact]
    public void The_player_manager_loads_the_record_when_the_character_appears_and_saves_it_while_it_lives()
    {
        using var w = new SaveWorld();
        w.Save.WriteData(new PlayerSaveData
        {
            UID = w.Manager.UserID,
            PlayerName = "Sam",
            CharacterKey = "K1",
            Health = 77,
            Food = 5,
            Water = 6,
            ItemData = Id("Stone") + ",|4,|-1,|-1,",
            Position = "3,0,3",
        });
        var players = new SceneObject("Players").AddComponent<PlayerManager>();
        Korvane.playerManager = players;
        w.Manager.IsPlaying = true;
        // Time passes with no character in the world, so the manager has to notice the one spawned
        // afterwards by itself.
        w.Game.Host.RunSeconds(6f);
        var sam = w.Spawn(Vector3.Zero);
        w.Step();
        Assert.Same(sam, players.PlayingCharacter);
        Assert.Equal((77, Id("Stone")), (sam.HP, Keys(sam)));
        Assert.True(Vector3.Distance(new Vector3(3, 0, 3), sam.transform.Position) < 0.1f, $"at {sam.transform.Position}");

        // Saved at once (as loaded), then again only once the interval has passed.
        sam.inventory!.AddItemByItemData(SaveWorld.Item("Wood"), 2, -1, -1);
        sam.HP = 66;
        w.Step(100);
        // After 100 steps the store still has the 77 from the load, although the health is now 66;
        // the 200 steps that follow go past the interval.
        Assert.Equal(77, w.Save.ReadData(w.Suffix(SaveWorld.SceneA)).Health);
        w.Step(200);
        var saved = w.Save.ReadData(w.Suffix(SaveWorld.SceneA));
        Assert.Equal((66, sam.inventory.GetItemDataText()), (saved.Health, saved.ItemData));
    }

    [Fact]
    public void A_character_whose_record_was_not_loaded_saves_nothing()
    {
        using var w = new SaveWorld();
        w.Save.WriteData(new PlayerSaveData { UID = w.Manager.UserID, PlayerName = "Sam", CharacterKey = "K1", Health = 77, ItemData = Id("Stone") + ",|4,|-1,|-1," });
        var sam = w.Spawn(Vector3.Zero);
        // Saving now would replace the stored 77 with the values of a fresh character, so it is
        // ignored until a load has taken place.
        sam.SaveCharacterData(false);
        Assert.Equal(77, w.Save.ReadData(w.Suffix(SaveWorld.SceneA)).Health);
        sam.LoadCharacterData(false);
        sam.HP = 12;
        sam.SaveCharacterData(false);
        // The same call now writes, because the record was loaded in between.
        Assert.Equal(12, w.Save.ReadData(w.Suffix(SaveWorld.SceneA)).Health);
    }
}
