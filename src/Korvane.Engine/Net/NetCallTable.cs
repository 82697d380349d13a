using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Korvane.Engine;

/// <summary>Which way a remote call goes.</summary>
public enum NetCallKind
{
    /// <summary>From a client to the host.</summary>
    Command,

    /// <summary>From the host to every ready client (and the host's own client).</summary>
    Rpc,

    /// <summary>From the host to one client.</summary>
    Target,
}

/// <summary>Who may send a command.</summary>
public enum NetCallRule
{
    /// <summary>Only the connection that owns the object; anyone else is refused with a warning.</summary>
    OwnerOnly,

    /// <summary>Any ready client (for world objects such as doors that nobody owns).</summary>
    AnyClient,
}

/// <summary>A handler of a command: the object, its arguments, the connection that sent it.</summary>
public delegate void NetCommandHandler<in T>(T target, NetReader args, NetConnection sender)
    where T : NetComponent;

/// <summary>A handler of a call from the host: the object and its arguments.</summary>
public delegate void NetClientCallHandler<in T>(T target, NetReader args)
    where T : NetComponent;

/// <summary>One registered remote call: its name, way, channel and owner rule.</summary>
public sealed class NetCall
{
    internal NetCall(NetCallTable table, int localIndex, string name, NetCallKind kind, int channel, NetCallRule rule,
        Action<NetComponent, NetReader, NetConnection?> invoke)
    {
        Table = table;
        LocalIndex = localIndex;
        Name = name;
        Kind = kind;
        Channel = channel;
        Rule = rule;
        Invoke = invoke;
    }

    public string Name { get; }

    public NetCallKind Kind { get; }

    public int Channel { get; }

    public NetCallRule Rule { get; }

    /// <summary>"Class.Name", as logs show it.</summary>
    public string FullName => $"{Table.OwnerType.Name}.{Name}";

    internal NetCallTable Table { get; }

    internal int LocalIndex { get; }

    internal Action<NetComponent, NetReader, NetConnection?> Invoke { get; }

    /// <summary>The call's number on the wire: its place after every call of the base classes.</summary>
    internal int Index => Table.Offset + LocalIndex;

    public override string ToString() => $"{Kind} {FullName} (channel {Channel})";
}

/// <summary>
/// The remote calls of one networked class, declared once at the top of the class:
/// <code>
/// private static readonly NetCallTable&lt;Door&gt; Calls = new();
/// private static readonly NetCall OpenCmd = Calls.Command("Open", NetChannel.Reliable, static (d, a, from) => d.Open(a.ReadBool()), NetCallRule.AnyClient);
/// private static readonly NetCall SlamRpc = Calls.Rpc("Slam", NetChannel.Unreliable, static (d, a) => d.PlaySlam(a.ReadSingle()));
/// </code>
/// A class's calls are numbered after those of its base classes, so every peer numbers them alike.
/// Handlers are plain delegates: nothing is looked up by reflection when a call is sent or received.
/// </summary>
public abstract class NetCallTable
{
    private static readonly ConcurrentDictionary<Type, NetCallTable> Tables = new();
    private static readonly ConcurrentDictionary<Type, NetCall[]> Maps = new();

    private readonly List<NetCall> calls = [];
    private int offset = -1;

    private protected NetCallTable(Type ownerType)
    {
        OwnerType = ownerType;
        if (!Tables.TryAdd(ownerType, this))
        {
            throw new InvalidOperationException($"{ownerType.Name} declares a second table of remote calls; declare one.");
        }
    }

    public Type OwnerType { get; }

    public IReadOnlyList<NetCall> Calls => calls;

    internal int Offset
    {
        get
        {
            if (offset < 0)
            {
                offset = CountBelow(OwnerType);
            }

            return offset;
        }
    }

    private protected NetCall Add(string name, NetCallKind kind, int channel, NetCallRule rule, Action<NetComponent, NetReader, NetConnection?> invoke)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!NetChannel.IsValid(channel))
        {
            throw new ArgumentOutOfRangeException(nameof(channel), channel, "A channel is 0, 1 or 2.");
        }

        if (calls.Any(c => c.Name == name))
        {
            throw new ArgumentException($"{OwnerType.Name} registers the call \"{name}\" twice.", nameof(name));
        }

        var call = new NetCall(this, calls.Count, name, kind, channel, rule, invoke);
        calls.Add(call);
        return call;
    }

    /// <summary>Every call an object of this concrete type answers, base classes first; the index is the wire number.</summary>
    internal static NetCall[] MapFor(Type type) => Maps.GetOrAdd(type, static t =>
    {
        var chain = new List<Type>();
        for (var x = t; x is not null && x != typeof(NetComponent); x = x.BaseType)
        {
            chain.Add(x);
        }

        chain.Reverse();
        var list = new List<NetCall>();
        foreach (var level in chain)
        {
            RuntimeHelpers.RunClassConstructor(level.TypeHandle);
            if (Tables.TryGetValue(level, out var table))
            {
                list.AddRange(table.calls);
            }
        }

        return [.. list];
    });

    private static int CountBelow(Type owner)
    {
        var count = 0;
        for (var x = owner.BaseType; x is not null && x != typeof(NetComponent); x = x.BaseType)
        {
            RuntimeHelpers.RunClassConstructor(x.TypeHandle);
            if (Tables.TryGetValue(x, out var table))
            {
                count += table.calls.Count;
            }
        }

        return count;
    }
}

/// <summary>The remote calls of the networked class <typeparamref name="T"/>.</summary>
public sealed class NetCallTable<T> : NetCallTable
    where T : NetComponent
{
    public NetCallTable()
        : base(typeof(T))
    {
    }

    /// <summary>A call from a client to the host, by default accepted only from the object's owner.</summary>
    public NetCall Command(string name, int channel, NetCommandHandler<T> handler, NetCallRule rule = NetCallRule.OwnerOnly)
    {
        ArgumentNullException.ThrowIfNull(handler);
        return Add(name, NetCallKind.Command, channel, rule, (c, r, from) => handler((T)c, r, from!));
    }

    /// <summary>A call from the host to every ready client.</summary>
    public NetCall Rpc(string name, int channel, NetClientCallHandler<T> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        return Add(name, NetCallKind.Rpc, channel, NetCallRule.OwnerOnly, (c, r, _) => handler((T)c, r));
    }

    /// <summary>A call from the host to one client.</summary>
    public NetCall Target(string name, int channel, NetClientCallHandler<T> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        return Add(name, NetCallKind.Target, channel, NetCallRule.OwnerOnly, (c, r, _) => handler((T)c, r));
    }
}
