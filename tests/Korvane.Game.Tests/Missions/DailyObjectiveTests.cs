/*
 * Checks when a daily mission counts as complete, what it tells the player, and how areas bring
 * its quest items into reach. Mission prepares the HUD, the stored counters and the mission
 * component, in that order, and runs one frame. The tests then change counters, pick up items or
 * report kills, step the game and read the result from the HUD panels and the stored keys. Those
 * keys are the link between placing or picking up something and the mission that checks it.
 */
namespace Korvane.Game.Tests.Missions;

public class DailyObjectiveTests
{
    /// <summary>The mission HUD, a mission being played, and a daily mission set up by <paramref name="flags"/>, started.</summary>
    private static (UiController Ui, DailyLevel Mission) Mission(GameTestContext game, Action<DailyLevel> flags, params (string Key, int Value)[] stored)
    {
        var ui = MissionHudLayout.Build();
        GameConfiguration.PlayingMission(0);
        foreach (var (key, value) in stored)
        {
            GameConfiguration.SetIntegerGameKeyValue(key, value);
        }

        var obj = new SceneObject("Mission");
        // The object stays inactive while its message and flags are set, so the mission first
        // becomes active with its final settings.
        obj.SetActive(false);
        var mission = obj.AddComponent<DailyLevel>();
        mission.messageForEachLevel = "Do the thing.";
        flags(mission);
        obj.SetActive(true);
        game.Host.Step();
        return (ui, mission);
    }

    /// <summary>
    /// The rows show that the counts are minimums: 2 walls fail and 3 pass, 4 walls do not make up
    /// for a missing foundation, and surplus pieces (2, 5, 1, 2) do no harm.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 1, 1, false)]
    [InlineData(1, 3, 1, 1, true)]
    [InlineData(0, 4, 1, 1, false)]
    [InlineData(1, 3, 0, 1, false)]
    [InlineData(2, 5, 1, 2, true)]
    public void A_hut_needs_a_foundation_three_walls_a_roof_and_a_door(int foundation, int walls, int roof, int door, bool done)
    {
        using var game = new GameTestContext();
        var (ui, _) = Mission(game, m => m.canCraftHut = true,
            (MissionKeys.Foundation, foundation), (MissionKeys.Wall, walls), (MissionKeys.Roof, roof), (MissionKeys.Door, door));
        game.Host.Step();

        Assert.Equal(done, ui.levelCompletePanel!.ActiveSelf);
        // The hut key is written along with the completion panel, so an unfinished hut must leave
        // it at 0.
        Assert.Equal(done ? 1 : 0, GameConfiguration.GetIntegerGameKeyValue(MissionKeys.Hut));
    }

    [Fact]
    public void Placed_pieces_count_toward_the_hut_and_the_third_wall_completes_it_at_the_next_frame()
    {
        using var game = new GameTestContext();
        var (ui, _) = Mission(game, m => m.canCraftHut = true);
        foreach (var tag in new[] { "Foundation", "Wall", "Wall", "Roof", "Door", "Rock" })
        {
            // CountPlaced returns whether the tag is a hut piece. After this loop the counters
            // hold one foundation, two walls, one roof and one door, one wall short.
            Assert.Equal(tag != "Rock", MissionKeys.CountPlaced(new SceneObject(tag) { Tag = tag }));
        }

        game.Host.Step();
        Assert.False(ui.levelCompletePanel!.ActiveSelf);
        MissionKeys.CountPlaced(new SceneObject("Wall") { Tag = "Wall" });
        game.Host.Step();
        Assert.True(ui.levelCompletePanel.ActiveSelf);
    }

    [Theory]
    [InlineData("bow")]
    [InlineData("net")]
    public void Quest_items_picked_up_during_the_mission_show_the_next_step_once_and_then_complete_it(string kind)
    {
        using var game = new GameTestContext();
        var bow = kind == "bow";
        // The conditional ref picks which of the two flags is set. One bow wood is stored
        // beforehand, so in the bow case the string is the last part needed.
        var (ui, mission) = Mission(game, m => (bow ? ref m.bowLevel : ref m.NetLevel) = true, (MissionKeys.BowWood, 1));
        game.Host.RunSeconds(2f);
        Assert.Equal("Do the thing.", ui.messageTxt!.Text);
        // Two seconds in, the opening message is up but nothing has been picked up, so the next
        // step must not have been announced.
        Assert.False(mission.isPlayedOnce);

        var item = new SceneObject("Item") { Tag = bow ? MissionKeys.BowString : MissionKeys.Net };
        ui.ShowPickup(item);
        ui.pickupItems();
        game.Host.RunFrames(2);

        Assert.True(mission.isPlayedOnce);
        Assert.Equal(bow ? DailyLevel.BowMessage : DailyLevel.NetMessage, ui.messageTxt.Text);
        Assert.Equal(bow ? 1 : 0, GameConfiguration.GetIntegerGameKeyValue(MissionKeys.Bow));
        // The pickup changes the message at once, but completion waits for the follow-up delay.
        Assert.False(ui.levelCompletePanel!.ActiveSelf);
        // Closing the message by hand lets the last check prove that it is not opened again while
        // the mission completes.
        ui.messagepanel!.SetActive(false);
        game.Host.RunSeconds(DailyLevel.FollowUpDelay + 0.1f);
        Assert.True(ui.levelCompletePanel.ActiveSelf);
        Assert.False(ui.messagepanel.ActiveSelf);
    }

    [Fact]
    public void A_mission_with_both_a_hut_and_a_bow_stops_checking_once_the_hut_is_built()
    {
        using var game = new GameTestContext();
        var (ui, _) = Mission(game, m => m.canCraftHut = m.bowLevel = true,
            (MissionKeys.Foundation, 1), (MissionKeys.Wall, 3), (MissionKeys.Roof, 1), (MissionKeys.Door, 1), (MissionKeys.BowWood, 1), (MissionKeys.BowString, 1));
        game.Host.RunFrames(3);

        Assert.True(ui.levelCompletePanel!.ActiveSelf);
        // Wood and string are both in store, so the bow would count as made if the check went on
        // after the hut; the key staying 0 shows that it stopped.
        Assert.Equal(0, GameConfiguration.GetIntegerGameKeyValue(MissionKeys.Bow));
    }

    /// <summary>
    /// With no wolves the counts are equal, 0 of 0, yet the mission must not complete; equality
    /// alone is not enough.
    /// </summary>
    [Theory]
    [InlineData(2, 2, true)]
    [InlineData(2, 1, false)]
    [InlineData(0, 0, false)]
    public void The_wolves_mission_completes_when_every_wolf_is_dead_and_never_without_wolves(int wolves, int killed, bool done)
    {
        using var game = new GameTestContext();
        var level = new SceneObject("Level").AddComponent<CustomLevelController>();
        level.Wolfs = [.. Enumerable.Range(0, wolves).Select(i => new SceneObject("Wolf " + i))];
        var (ui, mission) = Mission(game, m => m.WolfsLevel = true);
        // The kills are set after the mission's first frame, so the frames run next are the ones
        // that must notice them.
        mission.WolfDeathCounter = killed;
        game.Host.RunFrames(2);

        Assert.Equal(done, ui.levelCompletePanel!.ActiveSelf);
        // A wolves mission leaves its wolves active, whereas the update-notice test below, without
        // that flag, expects its wolf to be hidden.
        Assert.All(level.Wolfs, w => Assert.True(w.ActiveSelf));
    }

    [Fact]
    public void The_update_notice_and_the_objective_button_show_the_missions_texts()
    {
        using var game = new GameTestContext();
        var ui = MissionHudLayout.Build();
        game.Host.Step();
        // No mission exists yet, so the button has to fall back to the general text.
        ui.OnObjectiveButtonClick();
        Assert.Equal(UiController.NoObjectiveText, ui.messageTxt!.Text);

        var wolf = new SceneObject("Wolf");
        new SceneObject("Level").AddComponent<CustomLevelController>().Wolfs = [wolf];
        var (_, mission) = Mission(game, m => m.UpdateRequired = true);
        game.Host.RunSeconds(2.2f);

        Assert.True(ui.UpdatePanel!.ActiveSelf);
        Assert.False(wolf.ActiveSelf);
        ui.OnObjectiveButtonClick();
        Assert.Equal(mission.messageForEachLevel, ui.messageTxt.Text);
    }

    [Fact]
    public void Entering_an_area_brings_the_quest_items_there_and_hides_the_other_areas_until_the_player_leaves()
    {
        using var game = new GameTestContext();
        var item = new SceneObject("Stave");
        var (_, mission) = Mission(game, m => m.bowLevel = true);
        mission.itemForEachLevel = [item, new SceneObject("Gone")];
        // A destroyed entry stays in the list, as after a pickup; entering the area must pass over
        // it without failing.
        SceneObject.Destroy(mission.itemForEachLevel[1]);
        var manager = new SceneObject("Areas").AddComponent<Quadrantsmanager>();
        var here = new SceneObject("Here").AddComponent<QuadrantTriggerController>();
        // The surviving item is at index 0 and is expected at the first position, (4, 0, 5).
        here.itemsSpawnPos = [new Vector3(4, 0, 5), new Vector3(1, 0, 1)];
        var there = new SceneObject("There").AddComponent<QuadrantTriggerController>();
        manager.quadrants = [here.sceneObject, there.sceneObject];
        var player = new SceneObject("Player") { Tag = "Player" }.AddComponent<SphereCollider>();
        var rock = new SceneObject("Rock").AddComponent<SphereCollider>();
        game.Host.Step();

        // The rock lacks the Player tag, so neither the other area nor the item may change.
        here.Entered(rock);
        Assert.True(there.sceneObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, item.Transform.Position);

        here.Entered(player);
        Assert.Equal(new Vector3(4, 0, 5), item.Transform.Position);
        Assert.False(there.sceneObject.ActiveSelf);
        Assert.True(here.sceneObject.ActiveSelf);
        Assert.True(game.Log.Contains("Entered in this Quadrant : Here"));

        here.Exited(player);
        Assert.True(there.sceneObject.ActiveSelf);
    }
}
