/*
 * Tests explosions in a running three-peer session, both as the end of a thrown grenade and as a
 * blast placed directly on the host. The first path goes from Ann's hands through a projectile on
 * every peer to an explosion on every peer, with health read from the host. The second sets the
 * blast's owner and team fields by hand to isolate distance and team rules.
 */
using Korvane.Game.Tests.Items;

namespace Korvane.Game.Tests.Combat;

public class BlastTests
{
    [Fact]
    public void A_thrown_grenade_flies_on_every_peer_and_its_blast_hurts_through_the_host_within_its_radius()
    {
        using var w = new CombatWorld();
        w.Give(w.Ann, "Grenade", 1);
        var grenade = Assert.IsType<FPSItemThrow>(w.Hold(w.Ann, "Grenade"));

        // Ann lobs it gently toward Bob, who stands beside her; Hana is far away.
        var (_, toBob) = w.Aim(w.Ann, w.Bob, 0f);
        var ann = CombatWorld.Me(w.Ann);
        w.Ann.Do(() =>
        {
            var pointer = ann.GetComponent<FPSController>()!.RayPointer;
            pointer.Rotation = MathUtil.LookRotation(toBob);
            grenade.Trigger2();
        });
        // Waiting for exactly one projectile on every peer shows that the throw was copied once to
        // each, and makes the Single call that follows valid.
        Assert.True(w.World.StepUntil(() => w.World.Peers.All(p => p.Do(() => SceneObject.FindAll<Projectile>().Length == 1)), 2f));
        var thrown = w.Host.Do(() => SceneObject.FindAll<Projectile>().Single());
        Assert.Equal(w.OnHost(w.Ann).NetID, w.Host.Do(() => thrown.OwnerID));
        // Give added one grenade and Hold another, so throwing one of the two leaves one.
        Assert.Equal(1, w.Ann.Do(() => ann.inventory!.GetItemNum(ItemCatalogue.Item("Grenade"))));

        // The fuse burns down; every peer sees the blast where the grenade ended, and the host's health counts.
        Assert.True(w.World.StepUntil(() => w.World.Peers.All(p => p.Do(() => SceneObject.FindAll<Projectile>().Length == 0)), 5f));
        Assert.All(w.World.Peers, p => Assert.Single(p.Do(() => SceneObject.FindAll<Explosion>())));
        w.World.StepSeconds(0.3f);
        Assert.True(w.HP(w.Bob) < 100);
        Assert.True(w.HP(w.Ann) < 100);
        Assert.Equal(100, w.HP(w.Host));
        Assert.All(w.World.Peers, p => Assert.Equal(w.HP(w.Bob), p.Do(() => (int)ItemWorld.CopyOf(p, w.Bob).HP)));
        Assert.Equal(w.OnHost(w.Ann).NetID, w.Host.Do(() => w.OnHost(w.Bob).LastHitByID));
    }

    /// <summary>
    /// With the team rule on, owner and victim both in team 2 means no harm at 3 m, while teams 2
    /// and 1 do harm; with the rule off, team mates are hurt too. At 9 m nobody is reached.
    /// </summary>
    [Theory]
    [InlineData(3f, false, 0, 0, true)]
    [InlineData(9f, false, 0, 0, false)]
    [InlineData(3f, true, 2, 2, false)]
    [InlineData(3f, true, 2, 1, true)]
    [InlineData(3f, false, 2, 2, true)]
    public void A_blast_hurts_whoever_is_within_its_radius_and_with_its_team_spares_the_owners_team_mates(float distance, bool ownTeam, int ownerTeam, int victimTeam, bool hurt)
    {
        using var w = new CombatWorld();
        var bob = w.OnHost(w.Bob);
        var owner = w.OnHost(w.Ann);
        w.Host.Do(() =>
        {
            bob.Team = (byte)victimTeam;
            var blast = SceneObject.Clone(CombatEffects.Blast, bob.transform.Position + new Vector3(distance, 0.3f, 0), Quaternion.Identity).GetComponent<Explosion>()!;
            // These fields are set in the same host call that clones the blast, before the world
            // is stepped again.
            blast.IgnoreTag = ownTeam;
            blast.OwnerID = owner.NetID;
            blast.OwnerTeam = (byte)ownerTeam;
        });
        w.World.StepSeconds(0.3f);

        Assert.Equal(hurt, w.HP(w.Bob) < 100);
    }
}
