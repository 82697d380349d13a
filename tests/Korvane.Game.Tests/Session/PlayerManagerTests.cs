/*
 * Checks how PlayerManager picks spawn points, builds characters from templates, and finds, loads
 * and saves the local player's character. The tests build their objects by hand and let the host
 * step so that new components are running before they are relied on. Spawn choice is random, so
 * results are gathered over many draws and compared as sets. SavingCharacter overrides loading and
 * saving to count the calls it receives.
 */
namespace Korvane.Game.Tests.Session;

public class PlayerManagerTests
{
    /// <summary>
    /// Places marker i at x = 10 * i, so two markers give x = 0 and x = 10. The step comes after
    /// markers and manager exist, so callers get a manager that has run one frame.
    /// </summary>
    private static PlayerManager Manager(GameTestContext t, int markers)
    {
        for (var i = 0; i < markers; i++)
        {
            new SceneObject("Spawn").AddComponent<PlayerSpawner>().transform.Position = new Vector3(i * 10, 0, 0);
        }

        var manager = new SceneObject("Players").AddComponent<PlayerManager>();
        t.Host.Step();
        return manager;
    }

    [Fact]
    public void An_index_in_range_always_picks_that_marker_and_one_out_of_range_picks_any()
    {
        using var t = new GameTestContext();
        var manager = Manager(t, markers: 2);
        // With forty draws, an even pick between two markers misses one of them with a chance of
        // about 2 in 2^40, so the exact set can be demanded.
        var picks = Enumerable.Range(0, 40).Select(_ => manager.FindASpawnPoint(5)).ToHashSet();
        Assert.Equal([Vector3.Zero, new Vector3(10, 0, 0)], picks.OrderBy(p => p.X));
        Assert.All(Enumerable.Range(0, 10), _ => Assert.Equal(new Vector3(10, 0, 0), manager.FindASpawnPoint(1)));
        Assert.Equal([Vector3.Zero, new Vector3(10, 0, 0)], Enumerable.Range(0, 40).Select(_ => manager.FindASpawnPoint(-1)).ToHashSet().OrderBy(p => p.X));
    }

    [Fact]
    public void Without_markers_characters_appear_at_the_origin()
    {
        using var t = new GameTestContext();
        Assert.Equal(Vector3.Zero, Manager(t, markers: 0).FindASpawnPoint(0));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void A_preset_index_outside_the_presets_makes_no_character(int index)
    {
        using var t = new GameTestContext();
        var manager = Manager(t, markers: 1);
        var template = SceneObject.CreateTemplate("Character");
        template.AddComponent<NetIdentity>();
        template.AddComponent<PlayerCharacter>();
        manager.CharacterTemplates = [template, template, template];
        Assert.Null(manager.InstantiatePlayer(1, "u", "Ann", "k", index, 0, 0));

        var made = manager.InstantiatePlayer(1, "u", "Ann", "k", 2, 3, 0)!.GetComponent<CharacterSystem>()!;
        Assert.Equal((1, "u", "Ann", "k", (byte)3), (made.NetID, made.UserID, made.UserName, made.CharacterKey, made.Team));
    }

    [Fact]
    public void A_spawn_point_lies_on_the_ground_below_the_marker_within_its_area()
    {
        using var t = new GameTestContext();
        var ground = new SceneObject("Ground");
        ground.AddComponent<BoxCollider>().size = new Vector3(100, 1, 100);
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        var marker = new SceneObject("Spawn");
        marker.Transform.Position = new Vector3(0, 20, 0);
        marker.Transform.LocalScale = new Vector3(4, 1, 1);
        var spawner = marker.AddComponent<PlayerSpawner>();
        t.Host.Step();
        var points = Enumerable.Range(0, 60).Select(_ => spawner.SpawnPoint()).ToArray();
        // The ground's top is at -0.5 + 0.5 = 0, so a Y of 1 means one unit above the surface.
        Assert.All(points, p => Assert.Equal(1f, p.Y, 3));
        // A scale of 4 on X reaches from -2 to 2, and the points fall on -2, -1, 0 and 1: the
        // upper end is left out. The Z scale of 1 gives no spread at all.
        Assert.Equal([-2f, -1f, 0f, 1f], points.Select(p => MathF.Round(p.X)).Distinct().Order());
        Assert.All(points, p => Assert.Equal(0f, p.Z, 3));
        // The ground ends at x = 50, so nothing lies below x = 250 and the point comes back
        // unchanged.
        Assert.Equal(new Vector3(250, 20, 50), spawner.DetectGround(new Vector3(250, 20, 50)));
    }

    [Theory]
    [InlineData(true, 1, 2)]
    [InlineData(false, 0, 0)]
    public void The_own_character_is_loaded_when_found_and_saved_every_interval(bool savePlayer, int loads, int saves)
    {
        using var t = new GameTestContext();
        t.Context.Scenes.LoadNow(GameScenes.MainMenu);
        t.Host.Step();
        var manager = Korvane.playerManager!;
        manager.SavePlayer = savePlayer;
        manager.SaveToServer = true;
        Korvane.gameManager!.PlayerNetID = 5;
        var me = new SceneObject("Me").AddComponent<SavingCharacter>();
        me.NetID = 5;
        Korvane.gameManager.IsPlaying = true;
        t.Host.RunSeconds(11f);
        Assert.Same(me, manager.PlayingCharacter);
        Assert.Equal((loads, saves), (me.Loads, me.Saves));
        // With saving off the list is empty and this check passes trivially; otherwise it proves
        // that SaveToServer reached the load and both saves.
        Assert.All(me.ToHost, Assert.True);
    }

    private sealed class SavingCharacter : PlayerCharacter
    {
        public int Loads { get; private set; }

        public int Saves { get; private set; }

        public List<bool> ToHost { get; } = [];

        public override void LoadCharacterData(bool saveToHost)
        {
            Loads++;
            ToHost.Add(saveToHost);
        }

        public override void SaveCharacterData(bool saveToHost)
        {
            Saves++;
            ToHost.Add(saveToHost);
        }
    }
}
