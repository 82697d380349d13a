/*
 * Checks how health, death, dead bodies and respawns behave when a host and its clients share a
 * character. A typical test builds a CharacterNet, joins clients, spawns the Counting template and
 * changes health on the host inside Do, which runs code as that peer. Clients follow only as the
 * test advances time with Step, StepUntil or Seconds, so a client's copy is read after a wait long
 * enough for the change to arrive. The counters on CountingHuman (Dead, Respawns, Enables, Kills)
 * show whether an event ran once, which the final health alone could not.
 */
namespace Korvane.Game.Tests.Characters;

public class DamageTests
{
    /// <summary>
    /// Lies about 3.6 m from the origin, so a dead body found within 1.5 m of it cannot simply have
    /// been left at the default position.
    /// </summary>
    private static readonly Vector3 Place = new(2, 0, 3);

    /// <summary>
    /// The normal opposes the direction, as on a surface struck by something travelling along +X.
    /// Team 0 counts as no team in the damage rule, so a blow built with the default team is not
    /// spared as friendly.
    /// </summary>
    private static DamagePackage Blow(byte damage, int attacker = 7, byte team = 0) =>
        new() { Position = Place + new Vector3(0, 1.6f, 0), Direction = Vector3.UnitX, Normal = -Vector3.UnitX, Damage = damage, ID = attacker, Team = team };

    [Fact]
    public void Damage_counts_only_on_the_host_and_a_client_shows_it_within_one_send_interval()
    {
        using var net = new CharacterNet();
        var client = net.Join("client");
        var id = net.Spawn(CharacterNet.Counting, Place, client);
        var mine = client.Get<CountingHuman>(id);
        var there = net.Host.Get<CountingHuman>(id);

        // The same call is made first on the client and then on the host. Half a second is left
        // for the client's call to reach the host, so 100 on both sides means it was ignored and
        // not merely late.
        client.Do(() => mine.ApplyDamage(30, Vector3.UnitX, 7, 0));
        net.Seconds(0.5f);
        Assert.Equal(100, there.HP);
        Assert.Equal(100, mine.HP);

        net.Host.Do(() => there.ApplyDamage(30, Vector3.UnitX, 7, 0));
        Assert.Equal(70, there.HP);
        var interval = net.Host.Do(() => there.Identity.SendInterval);
        var frames = 0;
        // Counts frames until the new health arrives. The cap of 100 makes a lost update fail the
        // assertion below instead of looping forever.
        while (mine.HP != 70 && frames < 100)
        {
            net.Step();
            frames++;
        }

        Assert.Equal(70, mine.HP);
        // The change may just miss one send and wait a whole interval for the next, and counting
        // in whole frames can add one more. The last term only absorbs float rounding.
        Assert.True(frames * CharacterNet.Frame <= interval + CharacterNet.Frame + 1e-4f, $"took {frames} frames");
        Assert.Equal(7, mine.LastHitByID);
    }

    /// <summary>
    /// An empty marker: cloned effects carry it, so FindAll can count how many were shown and later
    /// that none are left.
    /// </summary>
    private sealed class Spark : Component
    {
    }

    private sealed class Vest(float? armour) : IArmorSlot
    {
        public float? EquippedArmor => armour;
    }

    /// <summary>
    /// The applied damage is raw × zone multiplier × (1 − armour), with 1 for the body and 2 for
    /// the head. A head blow of 40 under 0.25 armour gives 40 × 2 × 0.75 = 60. Null armour and a
    /// vest of 0 both leave the blow whole. The last row pins the byte wrap: 200 × 2 = 400, and 400
    /// − 256 = 144.
    /// </summary>
    [Theory]
    [InlineData("Body", null, 40, 40)]
    [InlineData("Head", null, 40, 80)]
    [InlineData("Head", 0.25f, 40, 60)]
    [InlineData("Body", 0.5f, 40, 20)]
    [InlineData("Head", 0f, 40, 80)]
    [InlineData("Head", null, 200, 144)]
    public void A_hit_zone_scales_the_blow_by_its_multiplier_and_the_armour_worn_over_it(string zone, float? armour, int raw, int applied)
    {
        using var net = new CharacterNet();
        var client = net.Join("client");
        // The maximum is raised on each peer's template before the spawn, because health above the
        // maximum is cut down to it. With 255 health even the largest row, 144, leaves the
        // character alive and the subtraction exact.
        foreach (var peer in net.All)
        {
            peer.Templates[CharacterNet.Counting].GetComponent<CountingHuman>()!.HPmax = 255;
        }

        var id = net.Spawn(CharacterNet.Counting, Place, client, c => c.HP = 255);
        var there = net.Host.Get<CountingHuman>(id);
        net.Host.Do(() =>
        {
            var mark = there.transform.Find(zone)!.GetComponent<HitMark>()!;
            // The zone must already point at the character that owns it, since the message below
            // goes to the zone's object and the damage has to find its way from there.
            Assert.Same(there, mark.DamageManage);
            mark.Armor = armour is null ? null : new Vest(armour);
            mark.sceneObject.SendMessage("OnHit", Blow((byte)raw));
        });

        Assert.Equal(255 - applied, there.HP);
        Assert.True(net.StepUntil(() => client.Get<CountingHuman>(id).HP == there.HP));
    }

    /// <summary>
    /// Two zones are hit on a client: the head of a networked character and a stray zone that
    /// belongs to no character. Both must show their effect, while health stays at 100 on both
    /// peers.
    /// </summary>
    [Fact]
    public void A_zone_hit_on_a_client_shows_but_does_not_hurt_and_a_zone_without_a_body_still_shows_its_effect()
    {
        using var net = new CharacterNet();
        var client = net.Join("client");
        var id = net.Spawn(CharacterNet.Counting, Place, client);
        client.Do(() =>
        {
            var fx = SceneObject.CreateTemplate("Spark");
            fx.AddComponent<Spark>();
            var head = client.Get<CountingHuman>(id).transform.Find("Head")!.GetComponent<HitMark>()!;
            head.HitFX = fx;
            head.sceneObject.SendMessage("OnHit", Blow(40));
            var stray = new SceneObject("Stray").AddComponent<HitMark>();
            stray.HitFX = fx;
        });
        net.Step();
        client.Do(() => SceneObject.Find("Stray")!.SendMessage("OnHitTest", Blow(40)));

        net.Seconds(0.5f);
        Assert.Equal(100, net.Host.Get<CountingHuman>(id).HP);
        Assert.Equal(100, client.Get<CountingHuman>(id).HP);
        // One effect from the head and one from the stray zone. The template carries a Spark too
        // but is not in this count.
        Assert.Equal(2, client.Do(() => SceneObject.FindAll<Spark>().Length));
        // Half a second has already passed since the hits, so a full lifetime more takes both
        // effects past their end.
        net.Seconds(HitMark.HitFXLifeTime);
        Assert.Empty(client.Do(() => SceneObject.FindAll<Spark>()));
    }

    /// <summary>
    /// DirectDamage goes to the character's own object and not to a hit zone, so no multiplier
    /// applies: 100 − 35 = 65. The ID in the package becomes LastHitByID.
    /// </summary>
    [Fact]
    public void A_vehicle_blow_through_DirectDamage_applies_the_raw_damage()
    {
        using var net = new CharacterNet();
        var id = net.Spawn(CharacterNet.Counting, Place);
        var there = net.Host.Get<CountingHuman>(id);
        net.Host.Do(() => there.sceneObject.SendMessage("DirectDamage", Blow(35, attacker: 4)));
        Assert.Equal(65, there.HP);
        Assert.Equal(4, there.LastHitByID);
    }

    /// <summary>
    /// Damage equal to the health kills, and one point less leaves 1. A blow is spared only when
    /// both teams are equal and not 0: teams 2 and 2 keep 50, while 2 against 0, 0 against 2 and 1
    /// against 2 all fall to 10 less, 40.
    /// </summary>
    [Theory]
    [InlineData(30, 30, 0, 0, 0)]
    [InlineData(30, 29, 0, 0, 1)]
    [InlineData(50, 10, 0, 0, 40)]
    [InlineData(50, 10, 2, 0, 40)]
    [InlineData(50, 10, 0, 2, 40)]
    [InlineData(50, 10, 1, 2, 40)]
    [InlineData(50, 10, 2, 2, 50)]
    public void The_damage_rule_spares_team_mates_and_kills_at_the_remaining_health(int hp, int damage, int victimTeam, int attackerTeam, int left)
    {
        using var net = new CharacterNet();
        var id = net.Spawn(CharacterNet.Counting, Place, setup: c =>
        {
            c.HP = (byte)hp;
            c.Team = (byte)victimTeam;
        });
        var there = net.Host.Get<CountingHuman>(id);
        net.Host.Do(() => there.ApplyDamage((byte)damage, Vector3.UnitZ, 9, (byte)attackerTeam));

        Assert.Equal(left, there.HP);
        // Holds in the spared row as well: a team mate's blow takes no health but is still
        // recorded as the last hit.
        Assert.Equal(9, there.LastHitByID);
        Assert.Equal(left == 0 ? 1 : 0, there.Dead);
        Assert.Equal(left != 0, there.IsAlive);
    }

    [Fact]
    public void Nothing_is_hurt_before_the_battle_starts()
    {
        using var net = new CharacterNet();
        var id = net.Spawn(CharacterNet.Counting, Place);
        var there = net.Host.Get<CountingHuman>(id);
        // With the battle flag off the blow is dropped entirely. LastHitByID stays at -1, its
        // value for nobody, unlike a team mate's blow, which is recorded.
        net.Host.Game.IsBattleStart = false;
        net.Host.Do(() => there.ApplyDamage(60, Vector3.UnitZ, 9, 0));
        Assert.Equal(100, there.HP);
        Assert.Equal(-1, there.LastHitByID);
    }

    [Fact]
    public void A_death_runs_once_on_every_peer_and_the_dead_body_takes_the_place_of_the_character()
    {
        using var net = new CharacterNet();
        var owner = net.Join("owner");
        var other = net.Join("other");
        var id = net.Spawn(CharacterNet.Counting, Place, owner);
        var there = net.Host.Get<CountingHuman>(id);
        net.Host.Do(() => there.ApplyDamage(100, Vector3.UnitX, 7, 0));
        net.Seconds(0.5f);
        // A second blow strikes the character when it is already dead. It may change LastHitByID
        // to 8, but the kill list must still hold the single entry for 7 and Dead must stay at 1.
        net.Host.Do(() => there.ApplyDamage(50, Vector3.UnitX, 8, 0));
        net.Seconds(0.5f);

        foreach (var peer in net.All)
        {
            var c = peer.Get<CountingHuman>(id);
            Assert.Equal(0, c.HP);
            Assert.False(c.IsAlive);
            Assert.Equal(1, c.Dead);
            Assert.Equal([(7, (int)id, "Kill")], c.Kills);
            Assert.True(c.alreadyDead);
            // The character object outlives its death for a while, so its children, renderers,
            // motor and controller must be off, or it would stand visible beside its own dead
            // body.
            Assert.All(c.transform.Children, t => Assert.False(t.sceneObject.ActiveSelf));
            Assert.All(c.GetComponentsInChildren<Renderer>(includeInactive: true), r => Assert.False(r.enabled));
            Assert.False(c.Motor!.enabled);
            Assert.False(c.controller!.enabled);
            var body = peer.Do(() => SceneObject.Find($"{CharacterNet.Counting}Body"));
            Assert.NotNull(body);
            Assert.True(Vector3.Distance(body!.Transform.Position, Place) < 1.5f);
        }

        Assert.Equal(8, there.LastHitByID);

        // A human is removed five seconds after its death; its body stays.
        net.Seconds(DamageManager.DestroyDelay);
        Assert.All(net.All, p => Assert.Null(p.Find<CountingHuman>(id)));
        Assert.All(net.All, p => Assert.NotNull(p.Do(() => SceneObject.Find($"{CharacterNet.Counting}Body"))));
    }

    /// <summary>
    /// Looks 0.1 s before and 0.1 s after the expected end, which pins the lifetime from both
    /// sides. DestroyOnDead is off so that the removal of the character plays no part.
    /// </summary>
    [Theory]
    [InlineData(false, 180f)]
    [InlineData(true, DamageManager.ShortBodyLifeTime)]
    public void The_dead_body_lasts_its_lifetime(bool dieByLifeTime, float lifetime)
    {
        using var net = new CharacterNet();
        var id = net.Spawn(CharacterNet.Counting, Place, setup: c =>
        {
            c.dieByLifeTime = dieByLifeTime;
            c.DestroyOnDead = false;
        });
        net.Host.Do(() => net.Host.Get<CountingHuman>(id).ApplyDamage(255, Vector3.UnitX, 7, 0));
        SceneObject? Body() => net.Host.Do(() => SceneObject.Find($"{CharacterNet.Counting}Body"));

        net.Seconds(lifetime - 0.1f);
        Assert.NotNull(Body());
        net.Seconds(0.2f);
        Assert.Null(Body());
    }

    /// <summary>
    /// The owner asks for the respawn and the host's answer reaches the other peers. DestroyOnDead
    /// is off here, so the delayed removal cannot interfere; the next test covers the two together.
    /// </summary>
    [Fact]
    public void A_respawn_brings_the_character_back_at_full_health_on_every_peer()
    {
        using var net = new CharacterNet();
        var owner = net.Join("owner");
        var other = net.Join("other");
        var id = net.Spawn(CharacterNet.Counting, Place, owner, c => c.DestroyOnDead = false);
        net.Host.Do(() => net.Host.Get<CountingHuman>(id).ApplyDamage(200, Vector3.UnitX, 7, 0));
        net.Seconds(0.5f);
        Assert.All(net.All, p => Assert.False(p.Get<CountingHuman>(id).IsAlive));

        owner.Do(() => owner.Get<CountingHuman>(id).ReSpawn(2, 0));
        net.Seconds(0.5f);

        foreach (var peer in net.All)
        {
            var c = peer.Get<CountingHuman>(id);
            Assert.Equal(100, c.HP);
            Assert.Equal(2, c.Team);
            Assert.True(c.IsAlive);
            Assert.Equal(1, c.Respawns);
            Assert.False(c.alreadyDead);
            Assert.All(c.transform.Children, t => Assert.True(t.sceneObject.ActiveSelf));
            Assert.All(c.GetComponentsInChildren<Renderer>(includeInactive: true), r => Assert.True(r.enabled));
            Assert.True(c.Motor!.enabled);
            // The respawn message is logged on the owning peer alone, although the restored state
            // shows on all of them.
            Assert.Equal(peer == owner, peer.Log(LogLevel.Info).Contains("RPC respawn"));
        }
    }

    [Fact]
    public void A_character_back_within_the_removal_delay_stays_on_every_peer_where_it_spawned_and_a_later_death_removes_it()
    {
        using var net = new CharacterNet();
        var owner = net.Join("owner");
        var other = net.Join("other");
        var spawn = new Vector3(-12, 0, 8);
        foreach (var peer in net.All)
        {
            // Set up under each peer's own context, so host and clients alike know the same spawn
            // marker and have a player manager.
            peer.Do(() =>
            {
                new SceneObject("Spawn") { Transform = { Position = spawn } }.AddComponent<PlayerSpawner>();
                Korvane.playerManager = new SceneObject("Players").AddComponent<PlayerManager>();
            });
        }

        var id = net.Spawn(CharacterNet.Counting, Place, owner);
        var theirs = net.Spawn(CharacterNet.Counting, -Place, other);
        net.Host.Do(() => net.Host.Get<CountingHuman>(id).ApplyDamage(200, Vector3.UnitX, (int)theirs, 0));
        net.Seconds(1);
        owner.Do(() => owner.Get<CountingHuman>(id).ReSpawn(0));
        // The respawn comes 1 s after the death, so this wait ends about 2 s after the first
        // removal was due. A removal left pending from that death would have taken the living
        // character by now.
        net.Seconds(DamageManager.DestroyDelay + 1);

        foreach (var peer in net.All)
        {
            var c = peer.Find<CountingHuman>(id);
            Assert.True(c is not null, $"{peer.Context.Name} lost the respawned character");
            Assert.True(c!.IsAlive);
            Assert.True(Vector3.Distance(c.transform.Position, spawn) < 0.3f, $"{peer.Context.Name} shows it at {c.transform.Position}");
            Assert.NotNull(peer.Find<CountingHuman>(theirs));
        }

        net.Host.Do(() => net.Host.Get<CountingHuman>(id).ApplyDamage(200, Vector3.UnitX, (int)theirs, 0));
        // The second death must start a full delay of its own: the character is still there half a
        // second before the end and gone half a second after it.
        net.Seconds(DamageManager.DestroyDelay - 0.5f);
        Assert.All(net.All, p => Assert.NotNull(p.Find<CountingHuman>(id)));
        net.Seconds(1);
        Assert.All(net.All, p => Assert.Null(p.Find<CountingHuman>(id)));
    }

    /// <summary>
    /// The animal is killed either by player A or by -1, which stands for no one. Only the killer's
    /// row gains a point: its death count stays 0, as does the host player's score.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_player_who_kills_an_animal_scores_a_point_on_every_peer_and_a_death_by_no_one_scores_nothing(bool byPlayer, int score)
    {
        using var m = new Match.MatchNet([MatchPhases.Phase(60f, 0f, 40f, 0, false)]);
        m.Begin();
        // Damage is ignored before the battle starts, so the blow has to wait for the match to
        // reach that phase, for at most 100 frames.
        Assert.True(m.Net.StepUntil(() => m.Match(m.Host).IsBattleStart, 100));
        var animal = m.Net.Spawn(CharacterTemplates.AnimalName, new Vector3(5, 0.03f, 5));
        m.Host.Do(() => m.Host.Get<AnimalCharacter>(animal).ApplyDamage(255, Vector3.UnitX, byPlayer ? (int)m.APlayer : -1, 0));
        m.Net.Seconds(0.5f);

        foreach (var peer in m.Net.All)
        {
            var table = peer.Get<PlayersManager>(m.MatchId);
            Assert.Equal((score, 0), (table.GetPlayerData((int)m.APlayer).Score, table.GetPlayerData((int)m.APlayer).Dead));
            Assert.Equal(0, table.GetPlayerData((int)m.HostPlayer).Score);
        }
    }

    [Fact]
    public void A_client_can_neither_respawn_a_living_character_to_heal_it_nor_announce_a_death()
    {
        using var net = new CharacterNet();
        var owner = net.Join("owner");
        var id = net.Spawn(CharacterNet.Counting, Place, owner);
        // Health is first lowered to 50 so that an accepted respawn would show as a return to 100.
        // The client then tries both calls on its living character, and the host must refuse them
        // without dropping the connection.
        net.Host.Do(() => net.Host.Get<CountingHuman>(id).ApplyDamage(50, Vector3.UnitX, 7, 0));
        var mine = owner.Get<CountingHuman>(id);
        owner.Do(() =>
        {
            mine.ReSpawn(0);
            mine.CmdOnDead(7, (int)id, "Kill");
        });
        net.Seconds(0.5f);

        Assert.All(net.All, p => Assert.Equal(50, p.Get<CountingHuman>(id).HP));
        Assert.All(net.All, p => Assert.Equal(0, p.Get<CountingHuman>(id).Dead));
        // Both refused in the same second: the first is logged, the second counted in the next second's summary.
        Assert.Single(net.Host.Log(LogLevel.Warning), line => line.StartsWith("Refused CmdRespawn", StringComparison.Ordinal));
        net.Seconds(1f);
        Assert.Single(net.Host.Log(LogLevel.Warning), line => line.StartsWith("Refused 1 more messages from connection", StringComparison.Ordinal));
        Assert.True(owner.Session.IsConnected);
    }

    /// <summary>
    /// Health reaching its maximum could be taken for a revival. Enables must stay at 0 on both
    /// peers, because going from 50 to 100 never passed through death.
    /// </summary>
    [Fact]
    public void Healing_to_full_health_while_alive_does_not_switch_the_character_again()
    {
        using var net = new CharacterNet();
        var client = net.Join("client");
        var id = net.Spawn(CharacterNet.Counting, Place, client);
        var there = net.Host.Get<CountingHuman>(id);
        net.Host.Do(() => there.ApplyDamage(50, Vector3.UnitX, 7, 0));
        net.Seconds(0.3f);
        net.Host.Do(() => there.HP = there.HPmax);
        net.Seconds(0.3f);

        var copy = client.Get<CountingHuman>(id);
        Assert.Equal(100, copy.HP);
        Assert.Equal(0, copy.Enables);
        Assert.Equal(0, there.Enables);
    }

    [Fact]
    public void Health_above_its_maximum_is_brought_down_to_it()
    {
        using var net = new CharacterNet();
        var client = net.Join("client");
        var id = net.Spawn(CharacterNet.Counting, Place, client);
        var there = net.Host.Get<CountingHuman>(id);
        // Only the maximum is lowered, on the host. The current health of 100 must follow it down
        // to 80 by itself, and the client must see the cut value.
        net.Host.Do(() => there.HPmax = 80);
        net.Seconds(0.3f);
        Assert.Equal(80, there.HP);
        Assert.Equal(80, client.Get<CountingHuman>(id).HP);
    }

    /// <summary>
    /// A late joiner receives the dead state but did not live through the death. Its copy is
    /// switched off as elsewhere, yet no death event is counted and no body is made.
    /// </summary>
    [Fact]
    public void A_late_joiner_sees_an_earlier_death_switched_off_without_a_body()
    {
        using var net = new CharacterNet();
        var id = net.Spawn(CharacterNet.Counting, Place, setup: c => c.DestroyOnDead = false);
        net.Host.Do(() => net.Host.Get<CountingHuman>(id).ApplyDamage(200, Vector3.UnitX, 7, 0));
        net.Seconds(0.2f);
        var late = net.Join("late");
        Assert.True(net.StepUntil(() => late.Find<CountingHuman>(id) is not null));
        net.Step(2);

        var copy = late.Get<CountingHuman>(id);
        Assert.False(copy.IsAlive);
        Assert.All(copy.transform.Children, t => Assert.False(t.sceneObject.ActiveSelf));
        Assert.Null(late.Do(() => SceneObject.Find($"{CharacterNet.Counting}Body")));
        Assert.Equal(0, copy.Dead);
    }

    [Fact]
    public void A_dead_body_stays_physical_while_it_slides_and_freezes_once_at_rest()
    {
        using var net = new CharacterNet();
        net.Host.Do(() =>
        {
            var template = CharacterTemplates.DeadBody("Sliding", CharacterLook.Default);
            template.GetComponent<RagdollReplace>()!.DisableDelay = 0.5f;
            SceneObject.Clone(template, new Vector3(0, 0.05f, 0), Quaternion.Identity);
        });
        var body = net.Host.Do(() => SceneObject.Find("Sliding")!);
        var part = net.Host.Do(() => body.Transform.Find("Body")!.GetComponent<Rigidbody>()!);
        // The sideways speed is set again each frame while the vertical speed is kept, so the body
        // slides but still rests on the ground. The run has to outlast the half-second
        // DisableDelay, or the checks after it would prove nothing about sliding.
        for (var i = 0; i < 75; i++)
        {
            net.Host.Do(() => part.velocity = new Vector3(2, part.velocity.Y, 0));
            net.Step();
        }

        Assert.NotNull(body.GetComponent<RagdollReplace>());
        Assert.False(part.isKinematic);
        // Once the push stops the body comes to rest. RagdollReplace then removes itself, leaving
        // the parts kinematic and without colliders, so nothing can push them any more.
        Assert.True(net.StepUntil(() => body.GetComponent<RagdollReplace>() is null, 1000));
        Assert.True(part.isKinematic);
        Assert.Empty(body.GetComponentsInChildren<Collider>(includeInactive: true));
    }
}
