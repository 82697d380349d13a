/*
 * Tests how a shot is split into pellets and what each pellet strikes. One test fires seeded
 * shotgun volleys in a networked game and compares the hits recorded on every peer with the health
 * lost on the host. The others need no session: one calls the direction pattern directly, the
 * other shoots a single ray at a row of boxes. HitRecorder serves both kinds of hit test by
 * collecting the position of each hit on its object.
 */
using Korvane.Game.Tests.Items;

namespace Korvane.Game.Tests.Combat;

public class PelletTests
{
    /// <summary>
    /// Twelve head hits at 18 take 216, so a target with 250 health outlives a whole volley.
    /// </summary>
    private const byte Tough = 250;

    /// <summary>Remembers every "OnHit" its object receives, on the peer it lives on.</summary>
    private sealed class HitRecorder : Component
    {
        public List<Vector3> Points { get; } = [];

        public void OnHit(DamagePackage pack) => Points.Add(pack.Position);
    }

    [Fact]
    public void Every_peer_casts_the_same_pellets_from_one_seed_and_only_the_hosts_damage_counts()
    {
        using var w = new CombatWorld();
        var peers = w.World.Peers.ToArray();

        // Tough targets, so nobody falls (and stops the rest of a volley on the host) before every pellet lands.
        foreach (var peer in peers)
        {
            peer.Do(() =>
            {
                foreach (var zone in SceneObject.FindAll<HitMark>())
                {
                    // Recorders go on every hit zone of every peer, so each peer's own cast is
                    // logged separately.
                    zone.sceneObject.AddComponent<HitRecorder>();
                }

                foreach (var c in peer.Characters)
                {
                    c.HPmax = Tough;
                }
            });
        }

        // The maximum is raised on all peers, but health itself is set only on the host, whose
        // value counts.
        w.Host.Do(() => Array.ForEach(w.Host.Characters, c => c.HP = Tough));
        w.World.StepSeconds(0.2f);

        // Hana fires the shotgun at Ann from four metres, square to the line between Ann and Bob (who stand
        // side by side): twelve pellets, some on the body, some on the head, some wide; then a second seed at Bob.
        var hana = CombatWorld.Me(w.Host);
        var (ann, bob) = w.Host.Do(() => (w.OnHost(w.Ann).transform.Position, w.OnHost(w.Bob).transform.Position));
        // The cross product with the up axis gives a horizontal direction at right angles to the
        // line from Ann to Bob, so a volley at one does not have to pass through the other.
        var side = Vector3.Normalize(Vector3.Cross(bob - ann, Vector3.UnitY));
        foreach (var (target, seed) in new[] { (ann, (byte)77), (bob, (byte)201) })
        {
            var at = target + new Vector3(0, 1.3f, 0);
            // The muzzle point is 1.5 m above the feet and aims at 1.3 m, so the volley slopes
            // slightly down across the body and head zones.
            var from = at + (side * 4f) + new Vector3(0, 0.2f, 0);
            w.Host.Do(() => hana.DoDamageByItemIndex(from, Vector3.Normalize(at - from), CombatWorld.Index("Shotgun"), seed));
        }

        w.World.StepSeconds(0.5f);
        // Sorting by owner, zone and position removes any difference in the order peers find their
        // objects, so hits can be compared index by index.
        var seen = peers.Select(p => p.Do(() => SceneObject.FindAll<HitRecorder>(includeInactive: true)
            .SelectMany(r => r.Points.Select(point => (Owner: r.transform.Root.GetComponent<CharacterSystem>()!.NetID, Zone: r.Name, Point: point)))
            .OrderBy(h => h.Owner).ThenBy(h => h.Zone).ThenBy(h => h.Point.Y).ThenBy(h => h.Point.Z)
            .ToArray())).ToArray();

        // The comparison takes the first entry of World.Peers as the host.
        var hostHits = seen[0];
        // Two volleys of twelve pellets allow at most 24 hits.
        Assert.InRange(hostHits.Length, 2, 24);
        Assert.Contains(hostHits, h => h.Zone == "Head");
        Assert.Contains(hostHits, h => h.Zone == "Body");
        Assert.Contains(hostHits, h => h.Owner == w.OnHost(w.Ann).NetID);
        Assert.Contains(hostHits, h => h.Owner == w.OnHost(w.Bob).NetID);
        foreach (var other in seen.Skip(1))
        {
            // Equal sequences here also mean equal lengths; Zip alone would silently drop the
            // extra hits of a longer list.
            Assert.Equal(hostHits.Select(h => (h.Owner, h.Zone)), other.Select(h => (h.Owner, h.Zone)));
            Assert.All(hostHits.Zip(other), pair => Assert.True(Vector3.Distance(pair.First.Point, pair.Second.Point) < 0.02f));
        }

        // Each pellet on the body takes 9, on the head 18; every peer shows the host's health.
        foreach (var target in new[] { w.Ann, w.Bob })
        {
            var id = w.OnHost(target).NetID;
            // For example, three body hits and one head hit take 3 × 9 + 18 = 45, leaving 205 of
            // 250.
            var lost = hostHits.Where(h => h.Owner == id).Sum(h => h.Zone == "Head" ? 18 : 9);
            Assert.Equal(Tough - lost, w.HP(target));
            Assert.All(peers, p => Assert.Equal(w.HP(target), p.Do(() => (int)ItemWorld.CopyOf(p, target).HP)));
        }
    }

    [Fact]
    public void A_shot_with_seed_zero_has_no_spread_and_other_seeds_spread_within_the_weapons_bounds()
    {
        var straight = PelletPattern.Directions(Vector3.UnitZ, 12, 55, 0);
        Assert.All(straight, d => Assert.Equal(Vector3.UnitZ, d));

        var spread = PelletPattern.Directions(Vector3.UnitZ, 12, 55, 9);
        Assert.Equal(12, spread.Distinct().Count());
        // A spread of 55 keeps each sideways component within 0.055 for a shot along Z.
        Assert.All(spread, d => Assert.InRange(MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y)), 0f, 0.055f));
        // The same seed must give the same directions in the same order, which is what lets peers
        // cast alike without exchanging pellets.
        Assert.Equal(spread, PelletPattern.Directions(Vector3.UnitZ, 12, 55, 9));
    }

    /// <summary>What stands in a row in front of the shooter, 2 m apart.</summary>
    public enum Row
    {
        ThreeBodies,
        BodyWallBody,
    }

    /// <summary>
    /// The wall counts as a hit: with penetration 3, the pellet strikes the body at Z 2 and the
    /// wall at Z 4, then stops before the body at Z 6, giving 2.
    /// </summary>
    [Theory]
    [InlineData(Row.ThreeBodies, 1, 1)]
    [InlineData(Row.ThreeBodies, 3, 3)]
    [InlineData(Row.ThreeBodies, 2, 2)]
    [InlineData(Row.BodyWallBody, 3, 2)]
    public void A_pellet_hits_as_many_things_as_its_penetration_and_stops_at_the_scenery(Row row, int penetrate, int hits)
    {
        using var game = new GameTestContext();
        var shooter = new SceneObject("Shooter").AddComponent<FPSRayActive>();
        var things = new List<SceneObject>();
        for (var i = 0; i < 3; i++)
        {
            var thing = new SceneObject($"Thing{i}");
            // The boxes are centred at height 1, the height of the ray, at Z 2, 4 and 6.
            thing.Transform.Position = new Vector3(0, 1, 2 + (i * 2));
            thing.AddComponent<BoxCollider>().size = new Vector3(0.6f, 1.8f, 0.4f);
            thing.AddComponent<HitRecorder>();
            if (i == 1 && row == Row.BodyWallBody)
            {
                thing.Tag = "scene";
            }

            things.Add(thing);
        }

        game.Host.RunFrames(2);
        var any = shooter.ShootRay(new Vector3(0, 1, 0), Vector3.UnitZ, 1, 0, 0, 10, 100f, (byte)penetrate, 1, 0);

        Assert.True(any);
        var hitCount = things.Count(t => t.GetComponent<HitRecorder>()!.Points.Count == 1);
        Assert.Equal(hits, hitCount);
        // The count alone would accept any boxes; this requires the struck ones to be the nearest.
        Assert.All(things.Take(hits), t => Assert.Single(t.GetComponent<HitRecorder>()!.Points));
    }
}
