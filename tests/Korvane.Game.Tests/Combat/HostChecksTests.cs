using Korvane.Game.Tests.Items;

namespace Korvane.Game.Tests.Combat;

/// <summary>What a client may and may not make the host do with its attacks.</summary>
public class HostChecksTests
{
    /// <summary>How Ann attacks Bob, and what Bob loses on the host.</summary>
    public enum Attack
    {
        /// <summary>A shot of the rifle in her hands at Bob's body, without spread.</summary>
        RifleShot,

        /// <summary>The same shot naming the sniper rifle, which she does not hold.</summary>
        WeaponNotHeld,

        /// <summary>The rifle shot sent from beside Bob, three metres from her eyes.</summary>
        OriginAwayFromEyes,

        /// <summary>A plain ray attack with forged damage, reach, pellets, penetration, attacker and team.</summary>
        ForgedRayAttack,

        /// <summary>Ten rifle shots in one frame.</summary>
        FasterThanTheRifle,

        /// <summary>The rifle shot while the host sees Ann swimming (her own peer has no water there).</summary>
        RifleWhileSwimming,
    }

    [Theory]
    [InlineData(Attack.RifleShot, 14, 0)]
    [InlineData(Attack.WeaponNotHeld, 0, 1)]
    [InlineData(Attack.OriginAwayFromEyes, 0, 1)]
    [InlineData(Attack.ForgedRayAttack, 0, 0)]
    [InlineData(Attack.FasterThanTheRifle, 14 * 3, 1)]
    [InlineData(Attack.RifleWhileSwimming, 0, 1)]
    public void The_host_takes_only_the_aim_from_a_client_and_checks_the_weapon_the_eyes_and_the_rate(Attack attack, int lost, int logged)
    {
        using var w = new CombatWorld();
        w.Hold(w.Ann, "AssaultRifle", numtag: 30);
        var (eye, toBob) = w.Aim(w.Ann, w.Bob, 1f);
        var ann = CombatWorld.Me(w.Ann);
        var bobId = w.OnHost(w.Bob).NetID;
        var rifle = CombatWorld.Index("AssaultRifle");
        if (attack == Attack.RifleWhileSwimming)
        {
            w.Host.Do(() =>
            {
                var water = new SceneObject("Water");
                water.SetActive(false);
                water.Transform.Position = w.OnHost(w.Ann).transform.Position;
                var box = water.AddComponent<BoxCollider>();
                box.isTrigger = true;
                box.size = new Vector3(4, 4, 4);
                water.AddComponent<WaterZone>();
                water.SetActive(true);
            });
            w.World.StepSeconds(0.1f);
            Assert.True(w.Host.Do(() => w.OnHost(w.Ann).Swimmer!.Swimming));
        }

        var refusedBefore = w.Refusals;
        w.Ann.Do(() =>
        {
            switch (attack)
            {
                case Attack.RifleShot or Attack.RifleWhileSwimming:
                    ann.DoDamageByItemIndex(eye, toBob, rifle, 0);
                    break;
                case Attack.WeaponNotHeld:
                    ann.DoDamageByItemIndex(eye, toBob, CombatWorld.Index("SniperRifle"), 0);
                    break;
                case Attack.OriginAwayFromEyes:
                    // Three metres to Bob's side, square to the line between them, aimed at him from there.
                    var bob = ItemWorld.CopyOf(w.Ann, w.Bob).transform.Position + new Vector3(0, 1f, 0);
                    var side = bob + (Vector3.Normalize(Vector3.Cross(toBob, Vector3.UnitY)) * 3f);
                    ann.DoDamageByItemIndex(side, Vector3.Normalize(bob - side), rifle, 0);
                    break;
                case Attack.ForgedRayAttack:
                    ann.DoDamage(eye, toBob * 40f, 12, 0, 0, 255, 500f, 9, bobId, 3);
                    break;
                case Attack.FasterThanTheRifle:
                    for (var i = 0; i < 10; i++)
                    {
                        ann.DoDamageByItemIndex(eye, toBob, rifle, 0);
                    }

                    break;
            }
        });
        w.World.StepSeconds(0.5f);

        Assert.Equal(100 - lost, w.HP(w.Bob));
        if (lost > 0)
        {
            // The attacker is Ann's character, whatever a client could have named.
            Assert.Equal(w.OnHost(w.Ann).NetID, w.Host.Do(() => w.OnHost(w.Bob).LastHitByID));
        }

        // However many commands were refused, the host logs one line for them in that second. The forged ray
        // attack is not refused: the host makes it the character's own one-metre blow, which reaches nobody.
        Assert.Equal(logged, w.Refusals - refusedBefore);
    }
}
