namespace Korvane.Engine;

/// <summary>
/// Makes an object known on the network. The host gives it a network id when it spawns it. An object placed
/// in a scene has a scene id (its place in the scene's build order), so each peer finds its own copy; an
/// object made at run time comes from a registered template (<see cref="NetSession.RegisterTemplate"/>),
/// whose id its clones carry. A host-only object exists only on the host.
/// </summary>
public sealed class NetIdentity : Component
{
    /// <summary>The object exists only on the host: clients never see it (their scene copies are removed).</summary>
    public bool HostOnly;

    /// <summary>Seconds between two state updates of the object; 0 sends every frame that has a change.</summary>
    public float SendInterval = 0.1f;

    /// <summary>
    /// With the session's relevance on (<see cref="NetSession.Relevance"/>): each client gets this object
    /// only near its view point, and less often the further it is (characters, items, vehicles). Objects
    /// without it (the rules' managers, the player table) go to every client as always.
    /// </summary>
    public bool RelevantByDistance;

    /// <summary>The channel state updates go on: <see cref="NetChannel.Reliable"/>, or <see cref="NetChannel.Unreliable"/> for fast-changing state.</summary>
    public int SyncChannel = NetChannel.Reliable;

    [Serialized]
    private uint templateId;

    private List<NetComponent>? components;

    internal double lastSendTime = double.NegativeInfinity;
    internal double lastChangeTime = double.NegativeInfinity;
    internal bool settling;
    internal bool isServer;
    internal bool isClient;
    internal bool isOwned;
    internal bool isLocalPlayer;

    /// <summary>The host-given network id; 0 while not spawned.</summary>
    public uint netId { get; internal set; }

    public uint NetId => netId;

    /// <summary>The object's place in its scene's build order (1, 2, ...), or 0 for an object made at run time.</summary>
    public uint SceneId { get; internal set; }

    /// <summary>The registered template the object was cloned from, or 0.</summary>
    public uint TemplateId
    {
        get => templateId;
        internal set => templateId = value;
    }

    public bool IsSpawned => netId != 0;

    /// <summary>Spawned by this peer acting as host.</summary>
    public bool IsServer => isServer && netId != 0;

    /// <summary>Seen by a client of this peer: a remote client, or the host's own client.</summary>
    public bool IsClient => isClient && netId != 0;

    /// <summary>This peer's player object.</summary>
    public bool IsLocalPlayer => isLocalPlayer && netId != 0;

    /// <summary>Owned by this peer's client, which may therefore send its owner-only commands.</summary>
    public bool HasAuthority => isOwned && netId != 0;

    /// <summary>The connection that owns the object (on the host), or null for the host's own objects.</summary>
    public NetConnection? Owner { get; internal set; }

    public NetSession? Session { get; internal set; }

    /// <summary>The networked components of the object and of its children that have no identity of their own, in hierarchy order.</summary>
    public IReadOnlyList<NetComponent> NetComponents => ComponentList;

    /// <summary>The same list, typed so that a loop over it allocates nothing.</summary>
    internal List<NetComponent> ComponentList => components ??= Gather();

    public override string ToString() => $"{(IsAliveSafe() ? sceneObject.Name : "?")} (net id {netId})";

    private bool IsAliveSafe() => owner is not null;

    private List<NetComponent> Gather()
    {
        var list = new List<NetComponent>();
        Collect(sceneObject, list, root: true);
        for (var i = 0; i < list.Count; i++)
        {
            list[i].componentIndex = i;
        }

        return list;
    }

    private static void Collect(SceneObject o, List<NetComponent> into, bool root)
    {
        if (!root && o.GetComponent<NetIdentity>() is not null)
        {
            return;
        }

        foreach (var c in o.Components)
        {
            if (c is NetComponent n && c.IsAlive)
            {
                into.Add(n);
            }
        }

        foreach (var child in o.Transform.Children)
        {
            Collect(child.sceneObject, into, root: false);
        }
    }

    internal void ClearAllDirty()
    {
        foreach (var c in ComponentList)
        {
            c.ClearDirty();
            c.recentBits = 0;
        }
    }

    internal void ResetNetworkState()
    {
        netId = 0;
        isServer = isClient = isOwned = isLocalPlayer = false;
        Owner = null;
        Session = null;
        lastSendTime = double.NegativeInfinity;
        lastChangeTime = double.NegativeInfinity;
        settling = false;
    }

    protected internal override void OnDestroy()
    {
        Session?.OnIdentityDestroyed(this);
    }
}
