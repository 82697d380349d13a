using Korvane.Game.Tests.Session;

namespace Korvane.Game.Tests.World;

public sealed class DayClockTests
{
    private static DayNightCycle AddDay(SessionWorld.Peer peer, float phase) => peer.Do(() =>
    {
        var day = new SceneObject("Day").AddComponent<DayNightCycle>();
        day.FadeOnTime = false;
        day.TimePerDay = 200f;
        day.ShowPhase(phase);
        return day;
    });

    private static float Apart(float a, float b)
    {
        var d = a - b;
        return MathF.Abs(d - MathF.Round(d));
    }

    [Fact]
    public void Clients_show_the_hosts_time_of_day_from_the_join_on_and_are_pulled_back_when_they_drift()
    {
        using var world = new SessionWorld();
        var (host, clients) = world.Lobby("Ann");
        var ann = clients[0];
        ann.Do(() => ann.Lobby.GetReady());
        Assert.True(world.StepUntil(() => host.LobbyPlayers.All(p => p.IsReady)));
        host.Do(() => host.Lobby.StartMatch());
        Assert.True(world.StepUntil(() => world.Peers.All(p => p.Characters.Length == 2), 5f));

        // Each level starts its own day; Ann's morning gives way to the host's.
        var hostDay = AddDay(host, 0.3f);
        var annDay = AddDay(ann, 0.8f);
        Assert.True(world.StepUntil(() => Apart(annDay.Timer, hostDay.Timer) < 0.002f, 2f));

        // Her clock runs fast and is wrong: within a report or two she is back on the host's day, and the
        // host's day never followed hers.
        var hostBefore = hostDay.Timer;
        ann.Do(() =>
        {
            annDay.TimePerDay = 20f;
            annDay.ShowPhase(0.05f);
        });
        world.StepSeconds(0.5f);
        Assert.Equal(hostBefore + (0.5f / 200f), hostDay.Timer, 3);
        Assert.True(world.StepUntil(() => annDay.TimePerDay == 200f && Apart(annDay.Timer, hostDay.Timer) < 0.002f, DayClock.SyncInterval + 1f));

        // The host sets the evening by hand: clients see it at once, not at the next report.
        host.Do(() => hostDay.SetClock(18.5f));
        Assert.True(world.StepUntil(() => Apart(annDay.Timer, DayNightCycle.PhaseAt(18.5f)) < 0.002f, 0.5f));

        // A still day stays still everywhere.
        host.Do(() => hostDay.Freeze = true);
        Assert.True(world.StepUntil(() => annDay.Freeze, 0.5f));
        var stopped = annDay.Timer;
        world.StepSeconds(1f);
        Assert.Equal(stopped, annDay.Timer);
    }

    [Fact]
    public void A_state_survives_the_wire()
    {
        var w = new NetWriter();
        DayClock.Write(w, new DayState(0.625f, 1440f, true));
        Assert.Equal(new DayState(0.625f, 1440f, true), DayClock.Read(new NetReader(w.ToArray())));
    }

    [Theory]
    [InlineData(1.5f, 1440f)]
    [InlineData(-0.1f, 1440f)]
    [InlineData(float.NaN, 1440f)]
    [InlineData(0.5f, 0.01f)]
    [InlineData(0.5f, -60f)]
    [InlineData(0.5f, 1e9f)]
    [InlineData(0.5f, float.PositiveInfinity)]
    public void A_phase_outside_the_day_or_a_day_of_no_sensible_length_is_a_bad_message(float phase, float length)
    {
        var w = new NetWriter();
        DayClock.Write(w, new DayState(phase, length, false));
        Assert.Throws<NetFormatException>(() => DayClock.Read(new NetReader(w.ToArray())));
    }
}
