/*
 * Checks the minimap's geometry and marks: zoom, the sliding map and turning arrow, team mates'
 * dots and the zone circles. The zoom test drives a bare Minimap by hand, while the others let a
 * HudLevel update the HUD's map over frames. Positions are compared as world units * map size /
 * WorldRealSize, so the expected numbers follow the map's current size. World Z changes sign on
 * the way to the map's Y, and X keeps its sign.
 */
namespace Korvane.Game.Tests.HUD;

public class MinimapTests
{
    /// <summary>
    /// Starting at 1 and zooming by -0.5 would give 0.5, so the scale stops at 1 and the map
    /// returns to the centre. From 2 the same step gives 1.5, a size of 600, and the position
    /// stays.
    /// </summary>
    [Theory]
    [InlineData(1f, -0.5f, 1f, true)]
    [InlineData(1f, 0.5f, 1.5f, false)]
    [InlineData(2f, -0.5f, 1.5f, false)]
    [InlineData(1.2f, -0.5f, 1f, true)]
    public void Zoom_scales_the_map_and_never_below_one(float scale, float zoom, float expected, bool recentred)
    {
        using var game = new GameTestContext();
        var map = new SceneObject("Minimap").AddComponent<Minimap>();
        map.MiniMap = SceneObject.CreateUI("Map").RectTransform!;
        map.MiniMap.SizeDelta = new Vector2(400, 400);
        map.MiniMap.AnchoredPosition = new Vector2(30, -20);
        map.MapScale = scale;
        // A zoom of zero must change nothing that shows later: in the second row the scale is
        // exactly 1 here, yet the position still has to be (30, -20) at the end. The 400 set above
        // counts as the size at scale 1, whatever MapScale starts at.
        map.Zoom(0);
        map.Zoom(zoom);

        Assert.Equal(expected, map.MapScale, 4);
        Assert.Equal(recentred ? Vector2.Zero : new Vector2(30, -20), map.MiniMap.AnchoredPosition);
        Assert.Equal(400 * expected, map.MiniMap.SizeDelta.X, 2);
    }

    [Fact]
    public void The_map_slides_under_the_centred_arrow_with_north_up_and_the_arrow_turns_with_the_player()
    {
        using var level = new HudLevel();
        var player = level.Level.Player;
        player.transform.Position = new Vector3(100, player.transform.Position.Y, 200);
        level.Level.Control.rotationX = level.Level.Control.rotationXtemp = 90;
        level.Frames(2);

        var map = level.Hud.Map!;
        var size = map.MiniMap!.SizeDelta;
        // The map moves opposite to the player's place on it. A player at X 100, Z 200 belongs at
        // (100, -200) in map terms, so the map shifts by (-100, 200), scaled.
        var expected = new Vector2(-100 * size.X / map.WorldRealSize.X, 200 * size.Y / map.WorldRealSize.Y);
        Assert.Equal(expected.X, map.MiniMap.AnchoredPosition.X, 2);
        Assert.Equal(expected.Y, map.MiniMap.AnchoredPosition.Y, 2);
        Assert.Equal(Vector2.Zero, map.PlayerIndicator!.AnchoredPosition);
        // A view turned by 90 shows as -90 about Z, which reads back as 270.
        Assert.Equal(270f, map.PlayerIndicator.LocalEulerAngles.Z, 1);
    }

    /// <summary>
    /// Team zero means no team, so two players who both have zero are not mates.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(2, 2, true)]
    [InlineData(2, 3, false)]
    [InlineData(2, 0, false)]
    [InlineData(0, 2, false)]
    public void Only_players_sharing_a_non_zero_team_with_the_local_player_are_marked(byte mine, byte theirs, bool marked)
    {
        using var level = new HudLevel();
        level.Level.Player.Team = mine;
        var other = level.Other(5, theirs, new Vector3(4, 0, 4));
        // The list of mates is renewed on an interval and not each frame, so the wait must run
        // slightly past one interval.
        level.Run(Minimap.TeamRefreshInterval + 0.05f);

        var map = level.Hud.Map!;
        Assert.Equal(marked, map.TeamMates.Contains(other));
        Assert.DoesNotContain(level.Level.Player, map.TeamMates);
        // Only active children count as dots, since the marker parent may also hold hidden ones.
        var dots = map.TeamMarkers!.Children.Count(c => c.sceneObject.ActiveSelf);
        Assert.Equal(marked ? 1 : 0, dots);
    }

    [Fact]
    public void The_zone_circles_follow_the_match_zones_and_hide_without_them()
    {
        using var level = new HudLevel();
        var match = new SceneObject("Match");
        match.AddComponent<NetIdentity>();
        var rules = match.AddComponent<NetworkGameplayManager>();
        var zone = new SceneObject("Zone");
        zone.Transform.Position = new Vector3(-256, 0, 128);
        zone.Transform.LocalScale = new Vector3(300, 1, 300);
        // Only the safe zone is assigned. The dead zone stays unset, and its circle must stay
        // hidden without an error.
        rules.safeArea = zone;
        level.Frames(2);

        var map = level.Hud.Map!;
        var size = map.MiniMap!.SizeDelta;
        Assert.True(map.SafeArea!.sceneObject.ActiveSelf);
        Assert.Equal(-256 * size.X / map.WorldRealSize.X, map.SafeArea.AnchoredPosition.X, 2);
        Assert.Equal(-128 * size.Y / map.WorldRealSize.Y, map.SafeArea.AnchoredPosition.Y, 2);
        // The zone's scale is taken as its full width, so 300 world units give a circle 300 units
        // across on the map's scale.
        Assert.Equal(300 * size.X / map.WorldRealSize.X, map.SafeArea.SizeDelta.X, 2);
        Assert.False(map.DeadArea!.sceneObject.ActiveSelf);

        zone.SetActive(false);
        level.Frames(1);
        Assert.False(map.SafeArea.sceneObject.ActiveSelf);
    }
}
