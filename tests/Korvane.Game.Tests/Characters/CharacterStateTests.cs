/*
 * Pins down the bytes in which a character's state travels and what happens when they are read.
 * The tests build a bare component with Thing, change its properties and pass it through State,
 * which calls the non-public WriteState and ReadState of NetComponent by reflection. An update
 * holds, for each class level that has synchronised fields, a packed mask and then the fields
 * picked by it; the initial state holds the fields alone. The expected bytes are spelled out, so a
 * change in field order, bit values or packing fails here.
 */
using System.Reflection;

namespace Korvane.Game.Tests.Characters;

public class CharacterStateTests
{
    /// <summary>The packed -1 of a 32-bit integer.</summary>
    private static readonly byte[] MinusOne = [0xFF, 0xFF, 0xFF, 0xFF, 0x0F];

    [Theory]
    [InlineData("HP", DamageManager.HPBit)]
    [InlineData("Team", DamageManager.TeamBit)]
    [InlineData("NetID", DamageManager.NetIDBit)]
    [InlineData("UserID", DamageManager.UserIDBit)]
    [InlineData("UserName", DamageManager.UserNameBit)]
    [InlineData("LastHitByID", DamageManager.LastHitByIDBit)]
    [InlineData("CharacterKey", CharacterSystem.CharacterKeyBit)]
    [InlineData("MovementIndex", CharacterSystem.MovementIndexBit)]
    [InlineData("positionSync", CharacterSystem.PositionSyncBit)]
    [InlineData("rotationYSync", CharacterSystem.RotationYSyncBit)]
    [InlineData("Pill", HumanCharacter.PillBit)]
    public void Each_synchronised_field_of_a_human_marks_its_own_bit(string field, ulong bit)
    {
        using var net = new CharacterNet();
        var id = net.Spawn(CharacterNet.Counting, new Vector3(1, 0, 1));
        var human = net.Host.Get<CountingHuman>(id);
        // The mask has to be empty first, or a bit left over from spawning would mix with the one
        // under test. The change and its check then share one Do, before any step could send the
        // state.
        Assert.Equal(0UL, human.DirtyBits);
        net.Host.Do(() =>
        {
            Set(human, field, Changed(typeof(HumanCharacter).GetProperty(field)!.PropertyType));
            Assert.Equal(bit, human.DirtyBits);
        });
    }

    [Fact]
    public void A_health_update_is_the_mask_then_the_packed_value()
    {
        using var ctx = new EngineContext(new EngineOptions { Name = "t" });
        using (ctx.Enter())
        {
            var thing = Thing<DamageManager>();
            // Mask 0x01 picks HP, and 40 is below 128, so it packs into one byte. In the next
            // update the mask 0x24 joins 0x04 and 0x20, and NetID comes before LastHitByID.
            Assert.Equal(new byte[] { 0x01, 40 }, State.Update(Set(thing, "HP", (byte)40), DamageManager.HPBit));
            Assert.Equal(new byte[] { 0x24, 0x03, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F }, State.Update(thing, DamageManager.NetIDBit | DamageManager.LastHitByIDBit, n =>
            {
                n.NetID = 3;
                n.LastHitByID = -1;
            }));
        }
    }

    [Fact]
    public void Every_level_of_a_character_writes_the_whole_mask_so_a_shared_bit_carries_both_fields()
    {
        using var ctx = new EngineContext(new EngineOptions { Name = "t" });
        using (ctx.Enter())
        {
            var human = Thing<HumanCharacter>();
            human.UserName = "Ann";
            human.Pill = 9;
            var name = new byte[] { 0x10, 0x03, (byte)'A', (byte)'n', (byte)'n' };
            // UserNameBit and PillBit are both 0x10. Three levels each write that mask: the first
            // adds the name, the second has no field at this bit, and the third adds Pill. Asking
            // for Pill alone therefore sends the name too.
            Assert.Equal([.. name, 0x10, 0x10, 9], State.Update(human, HumanCharacter.PillBit));

            var player = Thing<PlayerCharacter>();
            player.UserName = "Ann";
            player.CameraRotation = new Quaternion(0, 1, 0, 0);
            var bytes = State.Update(player, PlayerCharacter.CameraRotationBit);
            // The first seven bytes are the five of mask and name plus two more masks. The
            // rotation after them is four floats of 4 bytes, 16 in all.
            Assert.Equal([.. name, 0x10, 0x10], bytes[..7]);
            Assert.Equal(7 + 16, bytes.Length);

            var animal = Thing<AnimalCharacter>();
            animal.MovementIndex = 2;
            // The mask 128 takes two bytes: its low seven bits are zero, which gives 0x80, and
            // then 0x01 follows. It stands here twice, once for the damage level without a field
            // and once for the character level with stance 2; the animal adds no level of its own.
            Assert.Equal(new byte[] { 0x80, 0x01, 0x80, 0x01, 0x02 }, State.Update(animal, CharacterSystem.MovementIndexBit));
        }
    }

    [Fact]
    public void The_initial_state_holds_every_field_level_by_level_without_masks()
    {
        using var ctx = new EngineContext(new EngineOptions { Name = "t" });
        using (ctx.Enter())
        {
            var human = Thing<HumanCharacter>(new Vector3(1, 2, 3));
            human.CharacterKey = "k";
            human.Pill = 5;
            var bytes = State.Initial(human);
            // In order: HP, Team, NetID, UserID, UserName and LastHitByID, 14 bytes together.
            byte[] damage = [100, 0, .. MinusOne, 0, 0, .. MinusOne];
            Assert.Equal(damage, bytes[..damage.Length]);
            Assert.Equal(new byte[] { 0x01, (byte)'k', 0 }, bytes[damage.Length..(damage.Length + 3)]);
            // The test sets only the object's place, so this also shows that positionSync starts
            // out from the transform.
            Assert.Equal(new Vector3(1, 2, 3), ReadVector(bytes, damage.Length + 3));
            Assert.Equal(5, bytes[^1]);
            // The sum is 14 for the damage level, 3 for key and stance, 12 for the position, 4 for
            // rotationYSync and 1 for Pill, which makes 34.
            Assert.Equal(damage.Length + 3 + 12 + 4 + 1, bytes.Length);
        }
    }

    [Fact]
    public void A_copy_reads_back_what_the_host_wrote()
    {
        using var ctx = new EngineContext(new EngineOptions { Name = "t" });
        using (ctx.Enter())
        {
            var source = Thing<HumanCharacter>();
            source.CharacterKey = "scout";
            source.MovementIndex = 1;
            source.positionSync = new Vector3(4, 5, 6);
            source.rotationYSync = 90;
            source.Pill = 20;
            source.Team = 3;
            var copy = Thing<HumanCharacter>();
            const ulong bits = CharacterSystem.CharacterKeyBit | CharacterSystem.MovementIndexBit | CharacterSystem.PositionSyncBit
                | CharacterSystem.RotationYSyncBit | HumanCharacter.PillBit | DamageManager.TeamBit;
            State.Apply(copy, State.Update(source, bits), initial: false);

            // The casts turn the byte properties into int, so that both tuples have the same type.
            Assert.Equal(("scout", 1, new Vector3(4, 5, 6), 90f, 20, 3), (copy.CharacterKey, (int)copy.MovementIndex, copy.positionSync, copy.rotationYSync, (int)copy.Pill, (int)copy.Team));
        }
    }

    /// <summary>
    /// In an update, HP 0 runs the hook, which kills the copy and puts its DeadReplacement into the
    /// scene. In the initial state the copy ends with HP 0 but still counts as alive, and no corpse
    /// appears.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Health_in_an_update_runs_the_hook_and_in_the_initial_state_is_only_assigned(bool initial)
    {
        using var ctx = new EngineContext(new EngineOptions { Name = "t" });
        using (ctx.Enter())
        {
            var source = Thing<HumanCharacter>();
            source.HP = 0;
            var copy = Thing<HumanCharacter>();
            copy.DeadReplacement = CharacterTemplates.DeadBody("Corpse", CharacterLook.Default);
            // Gives the copy its full health as the last known value, so the hook sees a drop to
            // 0.
            copy.lastHP = copy.HP;
            State.Apply(copy, initial ? State.Initial(source) : State.Update(source, DamageManager.HPBit), initial);

            Assert.Equal(0, copy.HP);
            Assert.Equal(initial, copy.IsAlive);
            Assert.Equal(!initial, SceneObject.Find("Corpse") is not null);
        }
    }

    /// <summary>
    /// The first block is a mask of 1024, since 0x08 shifted by seven bits is bit 10. The second
    /// gives HP as 0xAC 0x02, which is 44 + 256 = 300 and too large for a byte. The third announces
    /// HP and then ends.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x80, 0x08 })]
    [InlineData(new byte[] { 0x01, 0xAC, 0x02 })]
    [InlineData(new byte[] { 0x01 })]
    public void A_malformed_update_is_refused(byte[] block)
    {
        using var ctx = new EngineContext(new EngineOptions { Name = "t" });
        using (ctx.Enter())
        {
            var thing = Thing<DamageManager>();
            var e = Assert.ThrowsAny<Exception>(() => State.Apply(thing, block, initial: false));
            Assert.True(e is InvalidDataException || e.GetType().Name == "NetFormatException", e.ToString());
            // A refused block must not leave a half-read value behind, so HP keeps its starting
            // 100.
            Assert.Equal(100, thing.HP);
        }
    }

    private static T Thing<T>(Vector3 position = default)
        where T : NetComponent, new()
    {
        var o = new SceneObject(typeof(T).Name);
        // The position is set before the component is added, so the component finds it in place
        // when it takes its starting values.
        o.Transform.Position = position;
        o.AddComponent<NetIdentity>();
        return o.AddComponent<T>();
    }

    private static T Set<T>(T target, string property, object value)
    {
        typeof(T).GetProperty(property)!.SetValue(target, value);
        return target;
    }

    /// <summary>
    /// Each value is boxed in the property's own type, because reflection does not narrow: an int
    /// given to a byte property would throw. The values differ from those of a new character, so
    /// that the setter sees a change.
    /// </summary>
    private static object Changed(Type type) => type switch
    {
        _ when type == typeof(byte) => (byte)42,
        _ when type == typeof(int) => 42,
        _ when type == typeof(string) => "x",
        _ when type == typeof(float) => 42f,
        _ when type == typeof(Vector3) => new Vector3(4, 2, 0),
        _ => throw new ArgumentException(type.Name),
    };

    /// <summary>
    /// Three floats of 4 bytes make the 12 bytes that are read from the given offset.
    /// </summary>
    private static Vector3 ReadVector(byte[] bytes, int at) => new NetReader(bytes, at, 12).ReadVector3();

    /// <summary>A component's state written and read the way the session does it.</summary>
    private static class State
    {
        private const BindingFlags Internal = BindingFlags.Instance | BindingFlags.NonPublic;
        /// <summary>
        /// The methods are looked up on NetComponent, but Invoke runs the override of the actual
        /// object, so the levels of a derived class are written and read as well.
        /// </summary>
        private static readonly MethodInfo Write = typeof(NetComponent).GetMethod("WriteState", Internal)!;
        private static readonly MethodInfo Read = typeof(NetComponent).GetMethod("ReadState", Internal)!;

        public static byte[] Initial(NetComponent c) => Written(c, true, ulong.MaxValue);

        public static byte[] Update(NetComponent c, ulong bits) => Written(c, false, bits);

        public static byte[] Update<T>(T c, ulong bits, Action<T> change)
            where T : NetComponent
        {
            change(c);
            return Update(c, bits);
        }

        public static void Apply(NetComponent c, byte[] data, bool initial)
        {
            try
            {
                Read.Invoke(c, [new NetReader(data), initial]);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                // Reflection wraps whatever ReadState throws. The inner exception is thrown on, so
                // that a test can check the type of the real one.
                throw e.InnerException;
            }
        }

        private static byte[] Written(NetComponent c, bool initial, ulong bits)
        {
            var w = new NetWriter();
            Write.Invoke(c, [w, initial, bits]);
            return w.ToArray();
        }
    }
}
