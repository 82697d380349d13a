/*
 * Each test starts a host and Ann's client, sets the levels of Ann's character on the host, steps
 * game time, and compares what the host's or Ann's copy then holds. That character exists once per
 * peer: `w.OnHost(w.Ann)` gives the host's copy and `CombatWorld.Me(w.Ann)` the one Ann plays, and
 * `Do` enters a peer's context before its copy is worked on. Short waits between the steps let
 * values and requests cross the in-memory network. Where exact numbers matter, `CancelInvoke`
 * first stops the repeating steps that would shift them.
 */
using Korvane.Game.Tests.Combat;
using Korvane.Game.Tests.Items;

namespace Korvane.Game.Tests.Survival;

/// <summary>Food, water and the reserve in a game of the host and Ann: what falls and hurts where, and what a client may ask.</summary>
public class NeedsTests
{
    /// <summary>
    /// The levels sit on a component beside the character, so the result belongs to whichever
    /// peer's copy is passed in. A character without that component fails at the first use of the
    /// result.
    /// </summary>
    private static CharacterLiving Living(CharacterSystem c) => c.GetComponent<CharacterLiving>()!;

    /// <summary>
    /// Empty food costs 1 health a second and empty water 2, and the two add up to 3. Nothing is
    /// lost before the battle starts, nor while both levels are above zero.
    /// </summary>
    [Theory]
    [InlineData(0, 100, true, 1)]
    [InlineData(100, 0, true, 2)]
    [InlineData(0, 0, true, 3)]
    [InlineData(0, 0, false, 0)]
    [InlineData(40, 40, true, 0)]
    public void Empty_food_and_water_hurt_on_the_host_every_second_once_the_battle_is_on(int food, int water, bool battle, int perSecond)
    {
        using var w = new CombatWorld();
        var ann = w.OnHost(w.Ann);
        w.Host.Do(() =>
        {
            Korvane.gameManager!.IsBattleStart = battle;
            Living(ann).Hungry = (byte)food;
            Living(ann).Water = (byte)water;
        });
        // Waiting just past one second puts the starting reading between two hurts, so the next
        // four seconds hold exactly four of them: with both levels empty, 4 * 3 = 12 health.
        w.World.StepSeconds(1.05f);
        var before = w.HP(w.Ann);
        w.World.StepSeconds(4f);

        Assert.Equal(before - (4 * perSecond), w.HP(w.Ann));
        if (perSecond > 0)
        {
            // The hurt is the character's own doing.
            Assert.Equal(ann.NetID, w.Host.Do(() => ann.LastHitByID));
        }
    }

    [Fact]
    public void Levels_fall_only_on_the_host_travel_to_the_owner_and_stop_at_zero()
    {
        using var w = new CombatWorld();
        var onHost = Living(w.OnHost(w.Ann));
        var mine = Living(CombatWorld.Me(w.Ann));
        // With the host's repeating falls stopped, only the direct calls below can move the
        // levels.
        w.Host.Do(() => onHost.CancelInvoke());
        w.World.StepSeconds(0.3f);
        var before = w.Ann.Do(() => ((int)mine.Hungry, (int)mine.Water));

        // A client's own steps change nothing.
        w.Ann.Do(() =>
        {
            // These are the same methods that lower the levels on the host further down; called on
            // Ann's copy they must leave even her own values as they were.
            mine.hungryUpdate();
            mine.thirstilyUpdate();
            mine.stomachUpdate();
        });
        w.World.StepSeconds(0.3f);
        Assert.Equal(before, w.Ann.Do(() => ((int)mine.Hungry, (int)mine.Water)));

        w.Host.Do(() =>
        {
            // Food goes 1, 0 and stays 0 on the second call, where a plain byte subtraction would
            // wrap to 255. Water goes from 2 to 1, which shows that Ann receives an ordinary fall
            // too.
            onHost.Hungry = 1;
            onHost.Water = 2;
            onHost.hungryUpdate();
            onHost.hungryUpdate();
            onHost.thirstilyUpdate();
        });
        w.World.StepSeconds(0.3f);
        Assert.Equal((0, 1), w.Ann.Do(() => ((int)mine.Hungry, (int)mine.Water)));
    }

    [Fact]
    public void A_respawn_fills_food_and_water_on_every_peer_and_keeps_the_reserve()
    {
        using var w = new CombatWorld();
        var onHost = w.OnHost(w.Ann);
        w.Host.Do(() =>
        {
            // Low, unequal levels make the refill to 100 visible, while 30 in the reserve must
            // come through both the death and the respawn.
            Living(onHost).Hungry = 5;
            Living(onHost).Water = 7;
            ((PlayerCharacter)onHost).Pill = 30;
            onHost.ApplyDamage(250, Vector3.UnitX, onHost.NetID, 0);
        });
        w.World.StepSeconds(0.5f);
        var mine = CombatWorld.Me(w.Ann);
        w.Ann.Do(() => mine.ReSpawn(0));
        w.World.StepSeconds(0.5f);

        foreach (var (peer, c) in new[] { (w.Host, onHost), (w.Ann, mine) })
        {
            Assert.Equal((100, 100, 30), peer.Do(() => ((int)Living(c).Hungry, (int)Living(c).Water, (int)((PlayerCharacter)c).Pill)));
        }
    }

    /// <summary>
    /// The reserve drains a point a second even when health is full: 3 points at 100 health are
    /// simply spent, and 5 points at 98 health raise it by only 2. A dead character keeps all 20.
    /// </summary>
    [Theory]
    [InlineData(50, 40, true, 10, 50, 40)]
    [InlineData(3, 100, true, 3, 100, 0)]
    [InlineData(5, 98, true, 5, 100, 0)]
    [InlineData(20, 0, false, 20, 0, 20)]
    public void The_reserve_heals_the_living_a_point_a_second_and_waits_while_dead(int pill, int hp, bool alive, int seconds, int hpAfter, int pillAfter)
    {
        using var w = new CombatWorld();
        var human = (PlayerCharacter)w.OnHost(w.Ann);
        // The delay outlasts the longest case, 20 seconds, so the dead character does not respawn
        // while its reserve is being watched.
        w.Ann.Do(() => Korvane.playerManager!.AutoRespawnDelay = 60f);
        w.Host.Do(() =>
        {
            if (!alive)
            {
                // Keeps the character in the scene after death, so its health and reserve can
                // still be read at the end.
                human.DestroyOnDead = false;
                human.ApplyDamage(250, Vector3.UnitX, human.NetID, 0);
            }
            else
            {
                human.HP = (byte)hp;
            }

            human.Pill = (byte)pill;
        });

        // Steps come every second; from just after one, each further second is one step.
        w.World.StepUntil(() => w.Host.Do(() => human.Pill) != pill || !alive, 1.5f);
        var start = w.Host.Do(() => ((int)human.HP, (int)human.Pill));
        // Steps already taken are subtracted from the wait. With a reserve of 50 and 10 seconds,
        // the first step leaves 49, so 10 - 1 + 0.05 = 9.05 seconds remain: nine more steps,
        // ending at 40. The dead case has taken none and waits the full time.
        w.World.StepSeconds(seconds - (pill - start.Item2) + 0.05f);

        Assert.Equal((hpAfter, pillAfter), w.Host.Do(() => ((int)human.HP, (int)human.Pill)));
        Assert.Equal(alive, w.Host.Do(() => human.IsAlive));
    }

    /// <summary>What Ann's client asks of the host for herself.</summary>
    public enum Ask
    {
        /// <summary>A bandage: 15 health and 5 reserve.</summary>
        Bandage,

        /// <summary>200 health in one go.</summary>
        ForgedHeal,

        /// <summary>250 reserve in one go.</summary>
        ForgedPill,

        /// <summary>Ten bandages in one frame.</summary>
        TenBandagesAtOnce,

        /// <summary>Food of 200.</summary>
        ForgedFood,
    }

    /// <summary>
    /// Oversized requests are refused whole, not cut down to an allowed amount. Of ten bandages at
    /// once two count, 50 + 2 * 15 = 80 health and 2 * 5 = 10 reserve, and the rest add a single
    /// refusal to the count.
    /// </summary>
    [Theory]
    [InlineData(Ask.Bandage, 65, 5, 40, 0)]
    [InlineData(Ask.ForgedHeal, 50, 0, 40, 1)]
    [InlineData(Ask.ForgedPill, 50, 0, 40, 1)]
    [InlineData(Ask.TenBandagesAtOnce, 80, 10, 40, 1)]
    [InlineData(Ask.ForgedFood, 50, 0, 40, 1)]
    public void The_host_takes_what_a_consumable_gives_no_more_and_no_faster(Ask ask, int hp, int pill, int food, int refused)
    {
        using var w = new CombatWorld();
        var onHost = (PlayerCharacter)w.OnHost(w.Ann);
        w.Host.Do(() =>
        {
            onHost.HP = 50;
            Living(onHost).Hungry = 40;
            // Stops the repeating steps on both components, so neither falling food nor a healing
            // reserve blurs the expected numbers.
            Living(onHost).CancelInvoke();
            onHost.CancelInvoke();
        });
        w.World.StepSeconds(0.2f);
        var mine = (PlayerCharacter)CombatWorld.Me(w.Ann);
        var before = w.Refusals;
        w.Ann.Do(() =>
        {
            // The whole loop runs inside one `Do`, with no frame stepped between the requests.
            var times = ask == Ask.TenBandagesAtOnce ? 10 : 1;
            for (var i = 0; i < times; i++)
            {
                switch (ask)
                {
                    case Ask.Bandage or Ask.TenBandagesAtOnce:
                        mine.UseHeal(15);
                        mine.UsePill(5);
                        break;
                    case Ask.ForgedHeal:
                        mine.UseHeal(200);
                        break;
                    case Ask.ForgedPill:
                        mine.UsePill(250);
                        break;
                    case Ask.ForgedFood:
                        Living(mine).Eating(200);
                        break;
                }
            }
        });
        w.World.StepSeconds(0.3f);

        Assert.Equal((hp, pill, food), w.Host.Do(() => ((int)onHost.HP, (int)onHost.Pill, (int)Living(onHost).Hungry)));
        Assert.Equal(refused, w.Refusals - before);
    }

    [Fact]
    public void Eating_and_drinking_stop_at_the_maximum_and_the_dead_get_no_health()
    {
        using var w = new CombatWorld();
        var onHost = (PlayerCharacter)w.OnHost(w.Ann);
        var mine = (PlayerCharacter)CombatWorld.Me(w.Ann);
        w.Host.Do(() =>
        {
            Living(onHost).Hungry = 90;
            Living(onHost).Water = 70;
        });
        w.World.StepSeconds(0.2f);
        w.Ann.Do(() =>
        {
            // Both requests overshoot, 90 + 35 = 125 and 70 + 40 = 110, and the host must hold
            // each at 100.
            Living(mine).Eating(35);
            Living(mine).Drinking(40);
        });
        w.World.StepSeconds(0.3f);
        Assert.Equal((100, 100), w.Host.Do(() => ((int)Living(onHost).Hungry, (int)Living(onHost).Water)));

        w.Host.Do(() => onHost.ApplyDamage(250, Vector3.UnitX, onHost.NetID, 0));
        w.World.StepSeconds(1.2f);
        w.Ann.Do(() =>
        {
            // Health can be asked for through the character or through its living component;
            // neither may raise a dead character above zero or revive it.
            mine.UseHeal(15);
            Living(mine).Healing(15);
        });
        w.World.StepSeconds(0.5f);
        Assert.Equal((0, false), w.Host.Do(() => ((int)onHost.HP, onHost.IsAlive)));
    }

    /// <summary>
    /// Food and water start at 40 and health at 50. Canned food gives 35 food and 5 water, water
    /// gives 40, a bandage 15 health and 5 reserve, and the first aid kit 50 health and 20 reserve.
    /// </summary>
    [Theory]
    [InlineData("CannedFood", 75, 45, 50, 0)]
    [InlineData("Water", 40, 80, 50, 0)]
    [InlineData("Bandage", 40, 40, 65, 5)]
    [InlineData("FirstAidKit", 40, 40, 100, 20)]
    public void A_consumable_used_from_the_hands_feeds_waters_and_heals_through_the_host(string key, int food, int water, int hp, int pill)
    {
        using var w = new CombatWorld();
        var onHost = (PlayerCharacter)w.OnHost(w.Ann);
        w.Host.Do(() =>
        {
            Living(onHost).CancelInvoke();
            onHost.CancelInvoke();
            Living(onHost).Hungry = 40;
            Living(onHost).Water = 40;
            onHost.HP = 50;
        });
        // A spare beside the one that `Hold` puts in her hands: one left at the end shows that a
        // single use takes exactly one.
        w.Give(w.Ann, key, 1);
        var held = w.Hold(w.Ann, key);
        w.World.StepSeconds(1.1f);
        w.Ann.Do(() => held.Trigger());
        w.World.StepSeconds(0.5f);

        Assert.Equal((food, water, hp, pill), w.Host.Do(() => ((int)Living(onHost).Hungry, (int)Living(onHost).Water, (int)onHost.HP, (int)onHost.Pill)));
        Assert.Equal(1, w.Ann.Do(() => CombatWorld.Me(w.Ann).inventory!.GetItemNum(ItemCatalogue.Item(key))));
    }
}
