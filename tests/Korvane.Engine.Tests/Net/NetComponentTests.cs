/*
 * Pins down the exact bytes a networked component writes and reads, using TestItem and the derived
 * TestWeapon. Setting a field marks a dirty bit; an update writes, for each class level, a mask
 * and then the marked fields, while the initial state writes the fields with no masks. Objects are
 * built inside an entered engine context and no session is running, so a failure here points at
 * the serialisation itself.
 */
using Korvane.Engine;

namespace Korvane.Engine.Tests.Net;

public class NetComponentTests
{
    /// <summary>
    /// Writes the update form for the bits that are dirty now. The bits stay set afterwards, so a
    /// second call repeats earlier changes along with new ones.
    /// </summary>
    private static byte[] Update(NetComponent c)
    {
        var w = new NetWriter();
        c.WriteState(w, initial: false, c.DirtyBits);
        return w.ToArray();
    }

    [Fact]
    public void Changing_only_NumTag_to_minus_one_sends_mask_2_then_the_value()
    {
        using var ctx = new EngineContext(new EngineOptions { Name = "t" });
        using (ctx.Enter())
        {
            var obj = new SceneObject("item");
            obj.AddComponent<NetIdentity>();
            var item = obj.AddComponent<TestItem>();

            item.NumTag = -1;

            Assert.Equal(2UL, item.DirtyBits);
            // The mask 2 is one byte. The value -1 is packed as the unsigned 0xFFFFFFFF in groups
            // of seven bits: four bytes of 0xFF carry 28 bits and 0x0F carries the last four.
            Assert.Equal(new byte[] { 0x02, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F }, Update(item));
        }
    }

    [Fact]
    public void An_equal_value_marks_nothing()
    {
        using var ctx = new EngineContext(new EngineOptions { Name = "t" });
        using (ctx.Enter())
        {
            var obj = new SceneObject("item");
            obj.AddComponent<NetIdentity>();
            var item = obj.AddComponent<TestItem>();
            // Zero is already the field's value, so the setter has no change to mark.
            item.Quantity = 0;
            Assert.Equal(0UL, item.DirtyBits);
        }
    }

    [Fact]
    public void A_derived_level_numbers_its_bits_after_its_base_and_writes_its_mask_after_the_base_part()
    {
        using var ctx = new EngineContext(new EngineOptions { Name = "t" });
        using (ctx.Enter())
        {
            var obj = new SceneObject("weapon");
            obj.AddComponent<NetIdentity>();
            var weapon = obj.AddComponent<TestWeapon>();

            weapon.Ammo = 300;
            // Quantity and NumTag take the bits 1 and 2, so the first weapon field gets 4. In the
            // weapon's own mask it is counted from the start again and becomes 1.
            Assert.Equal(4UL, weapon.DirtyBits);
            // Base level: mask 0; weapon level: mask 1, then the ammo as two bytes.
            Assert.Equal(new byte[] { 0x00, 0x01, 0x2C, 0x01 }, Update(weapon));

            weapon.Quantity = 3;
            // The ammo is still dirty from before, so both levels now have a mask of 1: quantity 3
            // follows the first, and 300, low byte first, the second.
            Assert.Equal(new byte[] { 0x01, 0x03, 0x01, 0x2C, 0x01 }, Update(weapon));
        }
    }

    [Fact]
    public void The_initial_state_has_every_field_of_every_level_and_no_masks()
    {
        using var ctx = new EngineContext(new EngineOptions { Name = "t" });
        using (ctx.Enter())
        {
            var obj = new SceneObject("weapon");
            obj.AddComponent<NetIdentity>();
            var weapon = obj.AddComponent<TestWeapon>();
            weapon.Quantity = 5;
            weapon.NumTag = 200;
            weapon.Ammo = -2;
            var w = new NetWriter();
            weapon.WriteState(w, initial: true, ulong.MaxValue);
            // 5 fits one byte; 200 is packed as 0xC8 0x01, that is 72 + 1 * 128; the short -2 is
            // two plain bytes, low byte first.
            Assert.Equal(new byte[] { 0x05, 0xC8, 0x01, 0xFE, 0xFF }, w.ToArray());

            var copy = new SceneObject("copy");
            copy.AddComponent<NetIdentity>();
            var other = copy.AddComponent<TestWeapon>();
            other.ReadState(new NetReader(w.ToArray()), initial: true);
            Assert.Equal((5, 200, (short)-2), (other.Quantity, other.NumTag, other.Ammo));
            // Reading an initial state sets NumTag without running its hook, unlike an update.
            Assert.Empty(other.NumTagChanges);
        }
    }

    [Fact]
    public void An_update_runs_the_hook_and_a_mask_naming_a_missing_field_is_a_bad_message()
    {
        using var ctx = new EngineContext(new EngineOptions { Name = "t" });
        using (ctx.Enter())
        {
            var obj = new SceneObject("item");
            obj.AddComponent<NetIdentity>();
            var item = obj.AddComponent<TestItem>();

            // Mask 2 selects NumTag and 7 is its value, so the hook sees the change from 0 to 7.
            item.ReadState(new NetReader([0x02, 0x07]), initial: false);
            Assert.Equal([(0, 7)], item.NumTagChanges);

            // TestItem uses only the bits 1 and 2. A mask of 4 has no field to give the next byte
            // to, so reading stops with a format error.
            Assert.Throws<NetFormatException>(() => item.ReadState(new NetReader([0x04, 0x07]), initial: false));
        }
    }
}
