/*
 * Sample networked components that the tests attach to templates to exercise state sync and remote
 * calls. Setters pass a field and its bit to SetSynced; Serialize then writes a mask and the
 * fields it selects, and Deserialize reads them back in the same order. Each class level handles
 * only its own fields after calling its base, so both sides must keep the same levels and field
 * order. Calls are declared in a static table, and their handlers record what arrived in lists or
 * change a synchronised value.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Engine.Tests.Net;

/// <summary>An item as a game would write one: two synchronised fields, a hook, commands and calls to clients.</summary>
public class TestItem : NetComponent
{
    /// <summary>
    /// Must stay above the calls below: static fields initialise in textual order, and each call is
    /// registered through this table.
    /// </summary>
    private static readonly NetCallTable<TestItem> Calls = new();
    /// <summary>
    /// Changes Quantity through its property, so the new total is itself synchronised.
    /// </summary>
    private static readonly NetCall UseCmd = Calls.Command("Use", NetChannel.Reliable, static (i, a, _) => i.Quantity += a.ReadPackedInt32());
    private static readonly NetCall PokeCmd = Calls.Command("Poke", NetChannel.Reliable, static (i, a, from) => i.Pokes.Add(from.Id), NetCallRule.AnyClient);
    private static readonly NetCall FlashRpc = Calls.Rpc("Flash", NetChannel.Unreliable, static (i, a) => i.Flashes.Add(a.ReadString()));
    /// <summary>
    /// Tuple items are evaluated left to right, so the text is read before the position, matching
    /// the order in which Whisper sends them.
    /// </summary>
    private static readonly NetCall WhisperTarget = Calls.Target("Whisper", NetChannel.ReliableSecond, static (i, a) => i.Whispers.Add((a.ReadString(), a.ReadVector3())));

    private const int LevelBase = NetComponent.SyncCount;
    /// <summary>
    /// Tells a derived class where its own bits begin; raise it with each field added here, or the
    /// two levels would share a bit.
    /// </summary>
    public new const int SyncCount = LevelBase + 2;
    public const ulong QuantityBit = 1UL << LevelBase;
    /// <summary>
    /// 2UL is the second bit of this level, one above QuantityBit.
    /// </summary>
    public const ulong NumTagBit = 2UL << LevelBase;

    private int quantity;
    private int numTag;
    /// <summary>
    /// Created on first use and kept, so setting or receiving NumTag does not allocate a delegate
    /// each time.
    /// </summary>
    private Action<int, int>? numTagHook;

    public int Quantity
    {
        get => quantity;
        set => SetSynced(ref quantity, value, QuantityBit);
    }

    public int NumTag
    {
        get => numTag;
        set => SetSynced(ref numTag, value, NumTagBit, numTagHook ??= NumTagChanged);
    }

    public List<(int Old, int New)> NumTagChanges { get; } = [];

    public List<int> Pokes { get; } = [];

    public List<string> Flashes { get; } = [];

    public List<(string Text, Vector3 Where)> Whispers { get; } = [];

    /// <summary>
    /// Only sends the amount; Quantity changes when the Use handler runs.
    /// </summary>
    public void Use(int amount) => SendCommand(UseCmd, amount);

    public void Poke() => SendCommand(PokeCmd);

    public void Flash(string text) => SendRpc(FlashRpc, text);

    public void Whisper(NetConnection to, string text, Vector3 where) => SendTarget(to, WhisperTarget, text, where);

    protected internal override void Serialize(NetWriter writer, bool initial)
    {
        base.Serialize(writer, initial);
        // The returned mask is counted from this level's first bit, so it is tested with 1 and 2,
        // not with QuantityBit and NumTagBit. A mask of 2 writes numTag alone.
        var mask = WriteLevelMask(writer, initial, LevelBase, 2);
        if ((mask & 1) != 0)
        {
            writer.WritePackedInt32(quantity);
        }

        if ((mask & 2) != 0)
        {
            writer.WritePackedInt32(numTag);
        }
    }

    protected internal override void Deserialize(NetReader reader, bool initial)
    {
        base.Deserialize(reader, initial);
        var mask = ReadLevelMask(reader, initial, 2);
        if ((mask & 1) != 0)
        {
            // Goes straight to the field with no sync bit, unlike the property setter.
            ApplySynced(ref quantity, reader.ReadPackedInt32());
        }

        if ((mask & 2) != 0)
        {
            ApplySynced(ref numTag, reader.ReadPackedInt32(), numTagHook ??= NumTagChanged);
        }
    }

    private void NumTagChanged(int old, int now) => NumTagChanges.Add((old, now));
}

/// <summary>A level on top of <see cref="TestItem"/>: its bit numbering starts after the item's two.</summary>
public sealed class TestWeapon : TestItem
{
    /// <summary>
    /// Counts on from the item's two fields, so AmmoBit lies just above NumTagBit.
    /// </summary>
    private const int LevelBase = TestItem.SyncCount;
    public new const int SyncCount = LevelBase + 1;
    public const ulong AmmoBit = 1UL << LevelBase;

    private short ammo;

    public short Ammo
    {
        get => ammo;
        set => SetSynced(ref ammo, value, AmmoBit);
    }

    protected internal override void Serialize(NetWriter writer, bool initial)
    {
        // The item's mask and fields come first in the message; Deserialize must call its base
        // first too.
        base.Serialize(writer, initial);
        if ((WriteLevelMask(writer, initial, LevelBase, 1) & 1) != 0)
        {
            // A plain 16-bit value, not packed like the item's integers, so the reader must use
            // ReadInt16.
            writer.WriteInt16(ammo);
        }
    }

    protected internal override void Deserialize(NetReader reader, bool initial)
    {
        base.Deserialize(reader, initial);
        if ((ReadLevelMask(reader, initial, 1) & 1) != 0)
        {
            ApplySynced(ref ammo, reader.ReadInt16());
        }
    }
}

/// <summary>Movement state sent on the unreliable channel.</summary>
public sealed class TestMover : NetComponent
{
    /// <summary>
    /// Starts at the same bit as TestItem. The "Player" template carries both, so a bit has meaning
    /// only within its own component.
    /// </summary>
    private const int LevelBase = NetComponent.SyncCount;
    private const ulong PositionBit = 1UL << LevelBase;

    private Vector3 position;

    public Vector3 Position
    {
        get => position;
        set => SetSynced(ref position, value, PositionBit);
    }

    protected internal override void Serialize(NetWriter writer, bool initial)
    {
        base.Serialize(writer, initial);
        if ((WriteLevelMask(writer, initial, LevelBase, 1) & 1) != 0)
        {
            writer.WriteVector3(position);
        }
    }

    protected internal override void Deserialize(NetReader reader, bool initial)
    {
        base.Deserialize(reader, initial);
        if ((ReadLevelMask(reader, initial, 1) & 1) != 0)
        {
            // The vector is read before the field is touched, so one that ReadVector3 rejects
            // leaves the old position in place.
            ApplySynced(ref position, reader.ReadVector3());
        }
    }
}
