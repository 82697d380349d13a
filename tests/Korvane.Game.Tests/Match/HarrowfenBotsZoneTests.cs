using Xunit.Abstractions;

namespace Korvane.Game.Tests.Match;

[Collection(SlowAnswers.Name)]
public class HarrowfenBotsZoneTests(ITestOutputHelper output)
{
    /// <summary>
    /// How far outside a closed circle a living bot may stand: a few seconds' run, for a bot a fight or a path
    /// round an obstacle held at the wall. A bot left behind, as on a roof or wandering the far side of the
    /// valley, ends a phase far beyond this.
    /// </summary>
    private const float Margin = 25f;

    [Fact]
    public void In_a_short_match_on_harrowfen_every_living_bot_ends_each_shrink_inside_its_circle()
    {
        using var ctx = GameApp.CreateContext(new EngineOptions { Name = "bots-zone", Prefs = PrefsStore.InMemory(), Version = "1.2.3", Seed = 12 });
        var host = new HeadlessHost(ctx, 1f / 50f);
        using var _ = ctx.Enter();
        ctx.SetService(new SessionLaunch { Single = true, Level = HarrowfenScene.Name, Bots = 4 });
        ctx.SetService(new ShortMatch());
        Prefs.SetString(GameManager.UserNameKey, "Tester");
        ctx.Scenes.LoadNow(0);

        var checkedPhases = 0;
        var area = 0;
        var circle = (Centre: Vector3.Zero, Radius: 0f);
        for (var frame = 0; frame < 50 * 240 && checkedPhases < 3; frame++)
        {
            host.Step();
            if (Korvane.NetworkGameplay is not { IsBattleStart: true } match)
            {
                continue;
            }

            // The person is not what this match is about: kept alive so the match runs on.
            foreach (var p in match.allPlayer.Where(SceneObject.Exists).Select(o => o.GetComponent<CharacterSystem>()!).Where(c => HumanPlayers.IsHuman(c.sceneObject)))
            {
                p.HP = p.HPmax;
            }

            if (match.currentArea != area)
            {
                // The wall has just closed onto the last phase's circle.
                var living = match.AIs.Where(SceneObject.Exists).Select(o => o.GetComponent<CharacterSystem>()!).Where(c => c.IsAlive).ToArray();
                foreach (var bot in living)
                {
                    var p = bot.transform.Position;
                    var beyond = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(circle.Centre.X, circle.Centre.Z)) - circle.Radius;
                    output.WriteLine($"phase {area} ({circle.Centre.X:0},{circle.Centre.Z:0} r {circle.Radius:0}) at {Time.time:0} s: {bot.Name} at {p.X:0},{p.Z:0}, {beyond:0} m from the edge, health {bot.HP}");
                    Assert.True(beyond <= Margin, $"{bot.Name} ended phase {area} {beyond:0} m outside the circle");
                }

                if (area > 0)
                {
                    Assert.NotEmpty(living);
                    checkedPhases++;
                }

                area = match.currentArea;
            }

            circle = (match.CentreArea, match.Radius);
        }

        Assert.Equal(3, checkedPhases);
    }
}
