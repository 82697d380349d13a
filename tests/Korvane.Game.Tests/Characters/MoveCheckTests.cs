/*
 * Checks the host's judgement of the positions that owners report for their characters. The first
 * test makes an owner move impossibly and follows what the others see; the second makes legal but
 * hard moves over a poor link and expects no correction. The last one calls MoveCheck directly on
 * single poses, without a network. In the networked tests the owner writes its own transform, the
 * host accepts or refuses it, and MoveCheck keeps the last accepted position and the number of
 * corrections.
 */
namespace Korvane.Game.Tests.Characters;

public class MoveCheckTests
{
    private static readonly Vector3 Start = new(0, 0, 0);

    /// <summary>
    /// The texts are test names and also the keys that the test below compares and switches on, so
    /// a text changed here must be changed there too.
    /// </summary>
    public static TheoryData<string> Hacks => new() { "teleport 150 m", "speed hack at 60 m/s", "step through a wall" };

    [Theory]
    [MemberData(nameof(Hacks))]
    public void A_hacked_move_is_refused_never_seen_by_others_and_the_owner_is_put_back(string hack)
    {
        using var net = new CharacterNet();
        var owner = net.Join("owner");
        var other = net.Join("other");
        // The wall spans z from 1.35 to 1.65 and is 10 m wide, and the owner later puts itself at
        // z = 3, straight behind it. It is built on all peers so that they share the same
        // geometry.
        if (hack == "step through a wall")
        {
            foreach (var peer in net.All)
            {
                peer.Do(() =>
                {
                    var wall = new SceneObject("Wall");
                    wall.Transform.Position = new Vector3(0, 1.5f, 1.5f);
                    wall.AddComponent<BoxCollider>().size = new Vector3(10, 3, 0.3f);
                });
            }
        }

        var id = net.Spawn(CharacterNet.Counting, Start, owner);
        net.Seconds(1);
        var mine = owner.Get<CountingHuman>(id);
        var farthestSeen = 0f;
        for (var i = 0; i < 100; i++)
        {
            owner.Do(() =>
            {
                switch (hack)
                {
                    case "teleport 150 m":
                        // The jumps repeat every tenth frame, which leaves time for the host to
                        // put the owner back before the next attempt. The speed case adds its step
                        // in each frame instead.
                        if (i % 10 == 0)
                        {
                            mine.transform.Position = new Vector3(0, 0, 150);
                        }

                        break;
                    case "speed hack at 60 m/s":
                        mine.transform.Position += new Vector3(0, 0, 60 * CharacterNet.Frame);
                        break;
                    default:
                        if (i % 10 == 0)
                        {
                            mine.transform.Position = new Vector3(0, 0, 3);
                        }

                        break;
                }
            });
            net.Step();
            // Takes the largest z seen on the host or the other client after each frame, so even a
            // single frame at a refused position would fail the test.
            farthestSeen = MathF.Max(farthestSeen, MathF.Max(other.Get<CountingHuman>(id).transform.Position.Z, net.Host.Get<CountingHuman>(id).transform.Position.Z));
        }

        net.Seconds(1);
        var check = net.Host.Get<CountingHuman>(id).MoveCheck;
        Assert.True(check.Corrections > 0);
        // A speed hack's first metres cannot be told from an honest sprint: at most what can be saved up is seen.
        var seenAtMost = hack.StartsWith("speed", StringComparison.Ordinal)
            ? (MoveCheck.Speeds(mine).Across * MoveCheck.BurstSeconds) + MoveCheck.SlackMetres
            : 0.5f;
        Assert.True(farthestSeen <= seenAtMost, $"the others saw the character at z = {farthestSeen}");
        // Being refused is not enough: the owner's own copy must also have been brought back to
        // where the host holds it.
        Assert.True(Vector3.Distance(mine.transform.Position, check.Accepted) < 1f, $"the owner is at {mine.transform.Position}, the host holds {check.Accepted}");
        // The reason in the log has to match the case: geometry for the wall, speed for the
        // teleport and the speed hack.
        Assert.Contains(net.Host.Log(LogLevel.Warning), l => l.StartsWith("Refused CmdUpdateTransform", StringComparison.Ordinal)
            && l.EndsWith(hack == "step through a wall" ? "goes through solid geometry." : "faster than it can go.", StringComparison.Ordinal));
        Assert.True(owner.Session.IsConnected);
    }

    public static TheoryData<string> HonestMoves => new() { "sprint, jump and fall", "respawn at a far spawn marker", "allowed teleport" };

    /// <summary>
    /// A lossy link delivers positions late and in bunches, which can look like sudden leaps. None
    /// of these moves may be corrected, and the other client must end up within 0.2 m of the owner.
    /// </summary>
    [Theory]
    [MemberData(nameof(HonestMoves))]
    public void An_honest_move_over_a_lossy_slow_link_is_never_corrected_and_everyone_sees_it(string move)
    {
        using var net = new CharacterNet();
        net.Network.Loss = 0.2f;
        net.Network.Latency = 0.2f;
        var owner = net.Join("owner");
        var other = net.Join("other");
        var far = new Vector3(60, 0, 60);
        // The marker exists on the host alone, which is where the jump to it after the respawn is
        // judged.
        net.Host.Do(() => new SceneObject("Spawn") { Transform = { Position = far } }.AddComponent<PlayerSpawner>());
        // The first case starts 12 m up, so the character is already falling during the first
        // second.
        var id = net.Spawn(CharacterNet.Counting, move == "sprint, jump and fall" ? new Vector3(0, 12, 0) : Start, owner);
        // The other player walks all along: each character is checked on its own.
        var theirs = net.Spawn(CharacterNet.Counting, new Vector3(-20, 0, -20), other);
        other.Do(() => other.Get<CountingHuman>(theirs).MoveTo(-Vector3.UnitX));

        net.Seconds(1);
        var mine = owner.Get<CountingHuman>(id);
        var atHost = net.Host.Get<CountingHuman>(id);
        switch (move)
        {
            case "sprint, jump and fall":
                owner.Do(() =>
                {
                    mine.Sprint = true;
                    mine.MoveTo(Vector3.UnitZ);
                });
                for (var i = 0; i < 200; i++)
                {
                    // Jump is held for the first 10 of every 50 frames, so 200 frames give four
                    // presses with a release between them.
                    owner.Do(() => mine.Motor!.inputJump = i % 50 < 10);
                    net.Step();
                }

                owner.Do(() => mine.MoveTo(Vector3.Zero));
                // Guards against an empty success: a character that barely moved would have no
                // corrections either.
                Assert.True(mine.transform.Position.Z > 10f, $"sprinted only to {mine.transform.Position}");
                break;
            case "respawn at a far spawn marker":
                net.Host.Do(() => atHost.ApplyDamage(atHost.HPmax, Vector3.UnitX, 7, 0));
                // The owner may ask for a respawn only once it knows it is dead, and it moves to
                // the marker only once it is alive again. Both waits follow the slow link.
                Assert.True(net.StepUntil(() => !mine.IsAlive));
                owner.Do(() => mine.ReSpawn(0));
                Assert.True(net.StepUntil(() => mine.IsAlive));
                owner.Do(() => mine.transform.Position = far);
                break;
            default:
                // The permission is given on the host before the owner moves, since without it a
                // leap of this length would be refused.
                net.Host.Do(atHost.AllowTeleport);
                owner.Do(() => mine.transform.Position = new Vector3(-80, 0, 30));
                break;
        }

        net.Seconds(3);
        var end = mine.transform.Position;
        Assert.Equal(0, atHost.MoveCheck.Corrections);
        Assert.Equal(0, net.Host.Get<CountingHuman>(theirs).MoveCheck.Corrections);
        // A shared check would mix the two characters' positions and allowances.
        Assert.NotSame(atHost.MoveCheck, net.Host.Get<CountingHuman>(theirs).MoveCheck);
        Assert.True(Vector3.Distance(end, other.Get<CountingHuman>(id).transform.Position) < 0.2f, $"the other client shows {other.Get<CountingHuman>(id).transform.Position}, the owner {end}");
    }

    /// <summary>
    /// The pillar covers x and z from 0.5 to 2.5 and y from 0 to 3. The straight line from (1.5, 0)
    /// to (3, 1.5) cuts its corner, but going along x first and then z is clear, so that pose is
    /// accepted. At x = 1.5 no such detour exists. Falling 8 m in the half second is accepted,
    /// while rising 8 m is not.
    /// </summary>
    [Theory]
    [InlineData("a short walk", 0f, 0f, -3f, 0f, 0f, -1.5f, true)]
    [InlineData("round the pillar's corner between two poses", 1.5f, 0f, 0f, 3f, 0f, 1.5f, true)]
    [InlineData("through the pillar", 1.5f, 0f, -0.5f, 1.5f, 0f, 3.5f, false)]
    [InlineData("40 m in half a second", 0f, 0f, 0f, 0f, 0f, 40f, false)]
    [InlineData("a fall of 8 m", 0f, 8f, -3f, 0f, 0f, -3f, true)]
    [InlineData("a rise of 8 m", 0f, 0f, -3f, 0f, 8f, -3f, false)]
    public void A_pose_half_a_second_after_the_last_is_judged_by_speed_and_by_the_geometry_on_every_simple_path(
        string what, float fx, float fy, float fz, float tx, float ty, float tz, bool accepted)
    {
        using var context = new EngineContext(new EngineOptions { Name = "check" });
        var host = new HeadlessHost(context, CharacterNet.Frame);
        CharacterSystem character = null!;
        using (context.Enter())
        {
            var pillar = new SceneObject("Pillar");
            pillar.Transform.Position = new Vector3(1.5f, 1.5f, 1.5f);
            pillar.AddComponent<BoxCollider>().size = new Vector3(2f, 3f, 2f);
            // The character is placed far from the pillar because the poses to judge are passed in
            // as arguments and do not come from its transform.
            character = SceneObject.Clone(CharacterTemplates.Human(), new Vector3(0, 50, -20), Quaternion.Identity).GetComponent<CharacterSystem>()!;
        }

        host.RunFrames(2);
        using (context.Enter())
        {
            var check = new MoveCheck();
            // The last pose is set at time 10 and the new one is judged at 10.5, which gives the
            // half second: 40 m would mean 80 m/s, while the short walk of 1.5 m needs only 3 m/s.
            check.Reset(new Vector3(fx, fy, fz), 10);
            Assert.True(accepted == check.Check(character, new Vector3(tx, ty, tz), 10.5), $"{what}: {check.LastRefusal}");
        }
    }
}
