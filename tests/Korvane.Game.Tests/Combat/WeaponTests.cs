/*
 * Puts weapons into an offline inventory and checks how they reload, report their ammunition and
 * spend it under a held trigger. Held adds and equips the item; a test then overrides the weapon's
 * figures and moves time on with Step, 60 frames to the second.
 */
using Korvane.Game.Tests.Items;

namespace Korvane.Game.Tests.Combat;

public class WeaponTests
{
    private static FPSWeaponEquipment Held(OfflineInventory f, string key, int loaded)
    {
        // The equipped weapon is read only after a step has followed the toggle.
        var slot = f.Inventory.AddItemByItemData(OfflineInventory.Item(key), 1, loaded, -1)!;
        f.Inventory.ToggleUseEquipped(slot);
        f.Step();
        return Assert.IsType<FPSWeaponEquipment>(f.Inventory.FPSEquipment);
    }

    [Theory]
    [InlineData(5, 30, 0, 12, 12, 0)]
    [InlineData(30, 30, 0, 45, 30, 15)]
    [InlineData(30, 30, 10, 0, 10, 0)]
    [InlineData(1, 6, 4, 1, 5, 0)]
    public void A_reload_takes_rounds_from_the_bag_a_clip_at_a_time_and_stops_when_none_are_left(int clip, int max, int loaded, int rounds, int ammoAfter, int roundsAfter)
    {
        using var f = new OfflineInventory();
        var rifle = Held(f, "AssaultRifle", loaded);
        rifle.ClipSize = clip;
        rifle.AmmoMax = max;
        if (rounds > 0)
        {
            f.Inventory.AddItemByItemData(OfflineInventory.Item("Rounds556"), rounds, -1, -1);
        }

        f.Step();
        rifle.Reload();
        // Twelve seconds leave time for several clips in a row. With a clip of 5 and 12 rounds the
        // weapon takes 5, 5 and 2, and ends at 12/0.
        f.Step(60 * 12);

        Assert.Equal(ammoAfter, rifle.Ammo);
        Assert.Equal(roundsAfter, f.Inventory.GetItemNum(OfflineInventory.Item("Rounds556")));
        Assert.False(rifle.reloading);
        // The loaded count must also reach the inventory slot, not only the weapon in hand.
        Assert.Equal(ammoAfter, f.Inventory.FPSEquipment!.CollectorSlot!.NumTag);
        Assert.Equal($"{ammoAfter}/{roundsAfter}", rifle.Info);
    }

    [Fact]
    public void A_weapon_that_takes_no_rounds_reloads_to_full_and_a_melee_weapon_reads_infinity()
    {
        using var f = new OfflineInventory();
        var rifle = Held(f, "AssaultRifle", 0);
        rifle.ItemUsed = null;
        f.Step(60 * 3);
        Assert.Equal(rifle.AmmoMax, rifle.Ammo);

        var axe = Held(f, "Axe", -1);
        f.Step();
        Assert.Equal("Infinity", axe.Info);
    }

    [Theory]
    [InlineData("Pistol", 1, 1)]
    [InlineData("AssaultRifle", 9, 11)]
    [InlineData("Axe", 2, 2)]
    public void Holding_the_trigger_a_second_fires_a_single_shot_weapon_once_and_an_automatic_at_its_rate(string key, int least, int most)
    {
        using var f = new OfflineInventory();
        var weapon = Held(f, key, 30);
        // Shots are measured by the drop in Ammo, so the weapon has to spend its rounds.
        weapon.InfinityAmmo = false;
        weapon.Ammo = weapon.AmmoMax = 30;
        f.Step(60);
        var before = weapon.Ammo;
        for (var frame = 0; frame < 60; frame++)
        {
            // The trigger is held through all 60 frames without a release, which is why the pistol
            // may spend only one round.
            weapon.Trigger();
            f.Step();
        }

        weapon.OnTriggerRelease();
        f.Step(30);
        Assert.InRange(before - weapon.Ammo, least, most);
    }
}
