namespace Korvane.Engine;

/// <summary>
/// Base of networked components. The host owns the state; clients receive it.
/// <para>Synchronised fields are ordinary properties whose setter calls
/// <see cref="SetSynced{T}(ref T, T, ulong)"/>. Each class level numbers its dirty bits 1, 2, 4, ... after its
/// base class's count and writes its own <see cref="Serialize"/>/<see cref="Deserialize"/>, base first:</para>
/// <code>
/// public class Crate : NetComponent
/// {
///     private const int LevelBase = NetComponent.SyncCount;      // bits of this level start here
///     public new const int SyncCount = LevelBase + 2;           // a class derived from Crate starts here
///     private const ulong HealthBit = 1UL &lt;&lt; LevelBase, LabelBit = 2UL &lt;&lt; LevelBase;
///     private int health; private string label = "";
///     public int Health { get => health; set => SetSynced(ref health, value, HealthBit); }
///     public string Label { get => label; set => SetSynced(ref label, value, LabelBit); }
///     protected internal override void Serialize(NetWriter w, bool initial)
///     {
///         base.Serialize(w, initial);
///         var mask = WriteLevelMask(w, initial, LevelBase, 2);
///         if ((mask &amp; 1) != 0) w.WritePackedInt32(health);
///         if ((mask &amp; 2) != 0) w.WriteString(label);
///     }
///     protected internal override void Deserialize(NetReader r, bool initial)
///     {
///         base.Deserialize(r, initial);
///         var mask = ReadLevelMask(r, initial, 2);
///         if ((mask &amp; 1) != 0) ApplySynced(ref health, r.ReadPackedInt32(), OnHealthChanged);
///         if ((mask &amp; 2) != 0) ApplySynced(ref label, r.ReadString());
///     }
/// }
/// </code>
/// The initial state (spawns, late joiners) writes every field of every level; an update writes, level by
/// level, the level's packed dirty mask (its own bits shifted down to 1, 2, 4, ...) and then its dirty fields.
/// Change hooks run on clients when an update changes a value (and on the host, whose own client shares the
/// object, when the setter changes it); the initial state is applied without hooks, before
/// <see cref="OnStartClient"/>. Remote calls are declared in a <see cref="NetCallTable{T}"/> at the top of the class.
/// </summary>
public abstract class NetComponent : Component
{
    /// <summary>Synchronised fields of this level: none. A derived level's bits start after its base's count.</summary>
    public const int SyncCount = 0;

    private NetIdentity? identity;
    private NetCall[]? callMap;
    private bool applyingInitial;

    internal ulong dirtyBits;

    /// <summary>The bits the update being written covers (the dirty ones, or more on the unreliable channel).</summary>
    internal ulong sendBits;

    /// <summary>Bits changed lately, repeated on the unreliable channel until they settle.</summary>
    internal ulong recentBits;

    internal int componentIndex = -1;

    /// <summary>The identity of the object (on this object or a parent).</summary>
    public NetIdentity Identity => identity ??= GetComponentInParent<NetIdentity>(includeInactive: true)
        ?? throw new InvalidOperationException($"{GetType().Name} on \"{Name}\" needs a NetIdentity on its object or a parent.");

    internal NetIdentity? IdentityOrNull => identity ??= GetComponentInParent<NetIdentity>(includeInactive: true);

    public uint netId => IdentityOrNull?.netId ?? 0;

    public bool IsServer => IdentityOrNull?.IsServer ?? false;

    public bool IsClient => IdentityOrNull?.IsClient ?? false;

    public bool IsLocalPlayer => IdentityOrNull?.IsLocalPlayer ?? false;

    public bool HasAuthority => IdentityOrNull?.HasAuthority ?? false;

    /// <summary>The connection that owns the object, on the host.</summary>
    public NetConnection? Owner => IdentityOrNull?.Owner;

    /// <summary>Synchronised fields changed since the last update was sent (all levels' bits).</summary>
    public ulong DirtyBits => dirtyBits;

    /// <summary>The session the object is spawned in, if any.</summary>
    public NetSession? Session => IdentityOrNull?.Session;

    internal NetCall[] CallMap => callMap ??= NetCallTable.MapFor(GetType());

    // ---- synchronised fields -------------------------------------------------------------------

    /// <summary>Sets a synchronised field; a changed value marks <paramref name="bit"/> dirty (on the host).</summary>
    protected void SetSynced<T>(ref T field, T value, ulong bit)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        MarkDirty(bit);
    }

    /// <summary>As <see cref="SetSynced{T}(ref T, T, ulong)"/>; on the host, whose own client shares the object, the hook runs too.</summary>
    protected void SetSynced<T>(ref T field, T value, ulong bit, Action<T, T>? hook)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        var old = field;
        field = value;
        MarkDirty(bit);
        if (hook is not null && IdentityOrNull is { IsServer: true, IsClient: true })
        {
            hook(old, value);
        }
    }

    /// <summary>Marks bits dirty by hand (for a field whose contents changed in place).</summary>
    protected void MarkDirty(ulong bit)
    {
        var id = IdentityOrNull;
        if (id is null || !id.IsSpawned || id.IsServer)
        {
            dirtyBits |= bit;
        }
    }

    /// <summary>
    /// Starts this level's part of an update: writes its packed dirty mask, shifted so the level's first bit
    /// is 1, and returns it. For the initial state it writes nothing and returns every bit.
    /// </summary>
    protected uint WriteLevelMask(NetWriter writer, bool initial, int levelBase, int levelCount)
    {
        if (initial)
        {
            return uint.MaxValue;
        }

        var mask = LevelMask(sendBits, levelBase, levelCount);
        writer.WritePackedUInt32(mask);
        return mask;
    }

    /// <summary>Reads what <see cref="WriteLevelMask"/> wrote; a bit past the level's count is a bad message.</summary>
    protected uint ReadLevelMask(NetReader reader, bool initial, int levelCount)
    {
        if (initial)
        {
            return uint.MaxValue;
        }

        var mask = reader.ReadPackedUInt32();
        if (levelCount < 32 && (mask >> levelCount) != 0)
        {
            throw new NetFormatException($"{GetType().Name}: dirty mask {mask} names a field this level does not have.");
        }

        return mask;
    }

    /// <summary>Applies a received value; when an update changes it, the hook runs with the old and new value.</summary>
    protected void ApplySynced<T>(ref T field, T value, Action<T, T>? hook = null)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        var old = field;
        field = value;
        if (!applyingInitial && hook is not null)
        {
            hook(old, value);
        }
    }

    /// <summary>Writes this level's state, after calling the base class's.</summary>
    protected internal virtual void Serialize(NetWriter writer, bool initial)
    {
    }

    /// <summary>Reads this level's state, after calling the base class's.</summary>
    protected internal virtual void Deserialize(NetReader reader, bool initial)
    {
    }

    internal static uint LevelMask(ulong bits, int levelBase, int levelCount)
    {
        var shifted = bits >> levelBase;
        return levelCount >= 32 ? (uint)shifted : (uint)(shifted & ((1UL << levelCount) - 1));
    }

    /// <summary>Writes the component's state with the given bits as dirty (tests and tools).</summary>
    internal void WriteState(NetWriter writer, bool initial, ulong bits)
    {
        sendBits = bits;
        Serialize(writer, initial);
    }

    internal void ReadState(NetReader reader, bool initial)
    {
        applyingInitial = initial;
        try
        {
            Deserialize(reader, initial);
        }
        finally
        {
            applyingInitial = false;
        }
    }

    internal void ClearDirty()
    {
        dirtyBits = 0;
        sendBits = 0;
    }

    internal void ForgetIdentity() => identity = null;

    // ---- remote calls --------------------------------------------------------------------------

    /// <summary>Sends a command to the host (from the owner, or any client for <see cref="NetCallRule.AnyClient"/>).</summary>
    protected void SendCommand(NetCall call) => Send(call, NetCallKind.Command, null);

    protected void SendCommand<T1>(NetCall call, T1 a) => Send(call, NetCallKind.Command, null, a);

    protected void SendCommand<T1, T2>(NetCall call, T1 a, T2 b) => Send(call, NetCallKind.Command, null, a, b);

    protected void SendCommand<T1, T2, T3>(NetCall call, T1 a, T2 b, T3 c) => Send(call, NetCallKind.Command, null, a, b, c);

    /// <summary>Calls every ready client (the host's own client at once).</summary>
    protected void SendRpc(NetCall call) => Send(call, NetCallKind.Rpc, null);

    protected void SendRpc<T1>(NetCall call, T1 a) => Send(call, NetCallKind.Rpc, null, a);

    protected void SendRpc<T1, T2>(NetCall call, T1 a, T2 b) => Send(call, NetCallKind.Rpc, null, a, b);

    protected void SendRpc<T1, T2, T3>(NetCall call, T1 a, T2 b, T3 c) => Send(call, NetCallKind.Rpc, null, a, b, c);

    /// <summary>Calls one client.</summary>
    protected void SendTarget(NetConnection target, NetCall call) => Send(call, NetCallKind.Target, target);

    protected void SendTarget<T1>(NetConnection target, NetCall call, T1 a) => Send(call, NetCallKind.Target, target, a);

    protected void SendTarget<T1, T2>(NetConnection target, NetCall call, T1 a, T2 b) => Send(call, NetCallKind.Target, target, a, b);

    private void Send(NetCall call, NetCallKind kind, NetConnection? target) => Finish(Begin(call, kind), call, target);

    private void Send<T1>(NetCall call, NetCallKind kind, NetConnection? target, T1 a)
    {
        var w = Begin(call, kind);
        if (w is not null)
        {
            NetCodec<T1>.Write(w, a);
        }

        Finish(w, call, target);
    }

    private void Send<T1, T2>(NetCall call, NetCallKind kind, NetConnection? target, T1 a, T2 b)
    {
        var w = Begin(call, kind);
        if (w is not null)
        {
            NetCodec<T1>.Write(w, a);
            NetCodec<T2>.Write(w, b);
        }

        Finish(w, call, target);
    }

    private void Send<T1, T2, T3>(NetCall call, NetCallKind kind, NetConnection? target, T1 a, T2 b, T3 c)
    {
        var w = Begin(call, kind);
        if (w is not null)
        {
            NetCodec<T1>.Write(w, a);
            NetCodec<T2>.Write(w, b);
            NetCodec<T3>.Write(w, c);
        }

        Finish(w, call, target);
    }

    private NetWriter? Begin(NetCall call, NetCallKind kind)
    {
        ArgumentNullException.ThrowIfNull(call);
        var session = Session;
        if (session is null || IdentityOrNull is not { IsSpawned: true } id)
        {
            Context.Log.Warning($"{call.FullName} was not sent: \"{Name}\" is not spawned on the network.");
            return null;
        }

        return session.BeginCall(this, id, call, kind);
    }

    private void Finish(NetWriter? writer, NetCall call, NetConnection? target)
    {
        if (writer is not null)
        {
            Session!.EndCall(writer, this, call, target);
        }
    }

    // ---- network lifecycle -----------------------------------------------------------------------

    /// <summary>On the host, when the object is spawned.</summary>
    protected internal virtual void OnStartServer()
    {
    }

    /// <summary>On the host, when the object is unspawned or destroyed.</summary>
    protected internal virtual void OnStopServer()
    {
    }

    /// <summary>On a client (the host's own too), when the object appears with its initial state.</summary>
    protected internal virtual void OnStartClient()
    {
    }

    protected internal virtual void OnStopClient()
    {
    }

    /// <summary>On the client whose player object this is.</summary>
    protected internal virtual void OnStartLocalPlayer()
    {
    }

    /// <summary>On the client that now owns the object.</summary>
    protected internal virtual void OnStartAuthority()
    {
    }

    protected internal virtual void OnStopAuthority()
    {
    }
}
