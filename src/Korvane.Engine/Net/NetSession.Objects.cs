/*
 * Keeps the session's table of spawned network objects and moves their spawns, state, ownership,
 * destruction and remote calls between the host and its clients. On the host an object enters
 * through NetSpawn or SpawnSceneObjects, gets its id in ServerRegister and goes out through
 * SendSpawn; HandleSpawn on the client clones a template or claims a waiting scene object. Later
 * changes are gathered by SendDirtyState and read by HandleState, while calls run from BeginCall
 * through EndCall to HandleCommand or HandleClientCall. Each connection's Known set records which
 * objects it was sent, and gates updates, calls and destroys. Scene ids must be assigned before
 * scene objects are registered or collected, and templates registered before their clones are
 * spawned.
 */
using Korvane.Engine.Networking;

namespace Korvane.Engine;

public partial class NetSession
{
    /// <summary>
    /// ServerRegister fills this on the host and HandleSpawn on a client. Removal comes before the
    /// stop callbacks, so a nested destroy of the same object finds no entry and does nothing.
    /// </summary>
    private readonly Dictionary<uint, NetIdentity> objects = [];
    private readonly Dictionary<uint, SceneObject> templates = [];
    /// <summary>
    /// Keyed by SceneId and used on a client only: CollectSceneObjects fills it, HandleSpawn takes
    /// out each object the host confirms, and HandleSpawnFinished destroys what is left.
    /// </summary>
    private readonly Dictionary<uint, NetIdentity> pendingSceneObjects = [];
    private readonly NetReader stateReader = new();
    /// <summary>
    /// Holds the one state message shared by all receivers of an object's update. It is reset for
    /// the next object, so its bytes are good only until WriteStateMessage runs again.
    /// </summary>
    private readonly NetWriter stateWriter = new(512);
    /// <summary>
    /// Scratch space for one component's state, reset before each component. The bytes go through
    /// it so that their length can be written in front of them; SendSpawn and WriteStateMessage
    /// both use it.
    /// </summary>
    private readonly NetWriter componentWriter = new(256);
    private readonly List<NetIdentity> sendList = [];
    private readonly List<(NetConnection, NetIdentity)> fullAfter = [];
    /// <summary>
    /// Starts at 1 because net id 0 means "not spawned". Ids only go up, and ReadCallTarget relies
    /// on that to tell an id that was once given out from one that never was.
    /// </summary>
    private uint nextNetId = 1;

    /// <summary>The spawned objects this peer knows, by network id.</summary>
    public IReadOnlyCollection<NetIdentity> Objects => objects.Values;

    /// <summary>This peer's player object, once the host has given it one.</summary>
    public NetIdentity? LocalPlayer { get; private set; }

    public NetIdentity? FindObject(uint netId) => objects.GetValueOrDefault(netId);

    // ---- templates -----------------------------------------------------------------------------

    /// <summary>
    /// Makes a template spawnable: clones of it can be spawned by the host and are cloned from it on
    /// clients. Its id comes from its name, so every peer must register the same templates by the same names.
    /// </summary>
    public uint RegisterTemplate(SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var identity = template.GetComponent<NetIdentity>()
            ?? throw new ArgumentException($"The template \"{template.Name}\" needs a NetIdentity on its root.", nameof(template));
        var id = TemplateIdOf(template.Name);
        // Registering the same template again is harmless. A different template under the same id
        // throws, whether the two share a name or their names merely hash alike, because clients
        // could not tell which one to clone.
        if (templates.TryGetValue(id, out var known) && known != template)
        {
            throw new ArgumentException($"The template \"{template.Name}\" has the id of \"{known.Name}\"; rename one.", nameof(template));
        }

        identity.TemplateId = id;
        templates[id] = template;
        return id;
    }

    public SceneObject? FindTemplate(uint templateId) => templates.GetValueOrDefault(templateId);

    /// <summary>The id a template travels as: FNV-1a of its name's UTF-16 code units, never 0.</summary>
    public static uint TemplateIdOf(string name)
    {
        var hash = 2166136261u;
        foreach (var ch in name)
        {
            // Each 16-bit code unit is mixed in as a whole, not byte by byte, and the product must
            // wrap at 32 bits. Changing either gives other ids, and peers built differently would
            // no longer agree on templates.
            hash = (hash ^ ch) * 16777619u;
        }

        // A TemplateId of 0 marks an identity that is not registered, so a hash of 0 is moved to
        // 1.
        return hash == 0 ? 1 : hash;
    }

    // ---- spawning (host) ------------------------------------------------------------------------

    /// <summary>
    /// Spawns an object (a clone of a registered template) on every client, with its state as it is now;
    /// clients that get ready later receive it then. Host only.
    /// </summary>
    public NetIdentity? NetSpawn(SceneObject obj, NetConnection? owner = null)
    {
        ArgumentNullException.ThrowIfNull(obj);
        using var scope = context.Enter();
        if (!IsServer)
        {
            context.Log.Error($"Only the host spawns objects; \"{obj.Name}\" was not spawned.");
            return null;
        }

        var identity = obj.GetComponent<NetIdentity>();
        if (identity is null || !obj.IsAlive || obj.IsTemplate)
        {
            context.Log.Error($"\"{obj.Name}\" cannot be spawned: it needs a NetIdentity and must be a live object.");
            return null;
        }

        // Spawning a spawned object only changes its owner. The owner passed is taken literally:
        // NetSpawn(obj) with no owner on an object that a client owns takes the ownership away.
        if (identity.IsSpawned)
        {
            if (identity.Owner != owner)
            {
                SetOwner(identity, owner);
            }

            return identity;
        }

        // A scene object needs no template, since each client finds it by SceneId in its own copy
        // of the scene. Anything else is cloned on clients by template id, so that id must be
        // registered.
        if (identity.SceneId == 0 && (identity.TemplateId == 0 || !templates.ContainsKey(identity.TemplateId)))
        {
            context.Log.Error($"\"{obj.Name}\" cannot be spawned: it is not a clone of a registered template.");
            return null;
        }

        ServerRegister(identity, owner);
        return identity;
    }

    /// <summary>Destroys a spawned object on the host and on every client. Host only.</summary>
    public void NetDestroy(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        using var scope = context.Enter();
        if (!IsServer)
        {
            context.Log.Error($"Only the host destroys network objects; \"{obj.Name}\" was left alone.");
            return;
        }

        // Unspawning comes first so that clients are told and the stop callbacks run while the
        // object is still alive. The destroy below then finds it gone from the table and
        // OnIdentityDestroyed returns at once. An object that was never spawned is simply
        // destroyed here.
        if (obj.GetComponent<NetIdentity>() is { IsSpawned: true } identity && objects.ContainsKey(identity.netId))
        {
            UnspawnServer(identity, sendDestroy: true);
        }

        SceneObject.Destroy(obj);
    }

    /// <summary>Gives an object another owner (or none); both clients hear of it.</summary>
    public void SetOwner(NetIdentity identity, NetConnection? owner)
    {
        ArgumentNullException.ThrowIfNull(identity);
        // A client, or an identity that is not spawned on the host, is ignored without a message.
        if (!IsServer || !identity.IsServer)
        {
            return;
        }

        var old = identity.Owner;
        if (old == owner)
        {
            return;
        }

        // All the bookkeeping is changed before anyone is told, because SendOwnership works out
        // its flags from the current Owner and PlayerObject. An object taken from its owner also
        // stops being that owner's player.
        old?.Owned.Remove(identity);
        if (old?.PlayerObject == identity)
        {
            old.PlayerObject = null;
        }

        identity.Owner = owner;
        owner?.Owned.Add(identity);
        if (old is not null)
        {
            SendOwnership(old, identity);
        }

        if (owner is not null)
        {
            SendOwnership(owner, identity);
        }
    }

    private void ServerRegister(NetIdentity identity, NetConnection? owner)
    {
        // The id, the owner and the table entry are all set before any callback runs, so
        // OnStartServer can already look the object up, read its owner or make calls on it.
        identity.netId = nextNetId++;
        identity.Session = this;
        identity.isServer = true;
        identity.isClient = localConnection is not null;
        identity.Owner = owner;
        // The null test matters on a host without a client of its own: there both owner and
        // localConnection are null, and comparing them alone would mark an unowned object as
        // owned.
        identity.isOwned = owner is not null && owner == localConnection;
        owner?.Owned.Add(identity);
        objects[identity.netId] = identity;
        // The spawn message carries the full state, so changes from before this point need no
        // update of their own. Changes made by the callbacks below are marked dirty again and also
        // go out in a later state pass.
        identity.ClearAllDirty();
        foreach (var c in identity.ComponentList)
        {
            CallComponent(c, static x => x.OnStartServer(), "OnStartServer");
        }

        // The host's own client shares this very object and gets no spawn message, so its client
        // callbacks are run here, in the order a remote client sees them: OnStartClient, then
        // OnStartAuthority.
        if (identity.isClient)
        {
            foreach (var c in identity.ComponentList)
            {
                CallComponent(c, static x => x.OnStartClient(), "OnStartClient");
            }

            if (identity.isOwned)
            {
                foreach (var c in identity.ComponentList)
                {
                    CallComponent(c, static x => x.OnStartAuthority(), "OnStartAuthority");
                }
            }
        }

        if (identity.HostOnly)
        {
            return;
        }

        // This comes after the callbacks, so values set in OnStartServer are part of the spawn. A
        // connection that is not ready yet is passed over and gets the object from SendAllObjects.
        foreach (var c in remotes.Values)
        {
            if (c.IsReady && (Relevance is null || Relevance.SendsNow(c, identity)))
            {
                SendSpawn(c, identity);
            }
        }
    }

    private void UnspawnServer(NetIdentity identity, bool sendDestroy)
    {
        // The removal doubles as the guard against running twice, for example when a stop callback
        // destroys the object again.
        if (!objects.Remove(identity.netId))
        {
            return;
        }

        foreach (var c in remotes.Values)
        {
            c.Relevance.Remove(identity.netId);
            // Known.Remove stands first in the condition so that the entry is dropped even when no
            // message is wanted. Only clients that had been sent the object are told.
            if (c.Known.Remove(identity.netId) && sendDestroy)
            {
                var w = RentWriter();
                w.WritePackedUInt32((uint)NetMessageType.Destroy);
                w.WritePackedUInt32(identity.netId);
                Queue(c, NetChannel.Reliable, w.AsSpan());
                ReturnWriter(w);
            }
        }

        var owner = identity.Owner;
        if (owner is not null)
        {
            owner.Owned.Remove(identity);
            if (owner.PlayerObject == identity)
            {
                owner.PlayerObject = null;
            }
        }

        // Must run before StopObject: it reads identity.Owner to clear the connection's
        // LobbyPlayer, and StopObject resets the network state.
        ForgetLobbyPlayer(identity);
        StopObject(identity, destroyRuntimeObjects: false);
    }

    /// <summary>Runs the stop callbacks and forgets the object's network state.</summary>
    private void StopObject(NetIdentity identity, bool destroyRuntimeObjects)
    {
        // A dead object gets no callbacks; only its network state is cleared.
        if (!identity.IsAlive)
        {
            identity.ResetNetworkState();
            return;
        }

        // Client callbacks stop before server ones, the reverse of the order in which
        // ServerRegister starts them.
        if (identity.isClient)
        {
            foreach (var c in identity.ComponentList)
            {
                CallComponent(c, static x => x.OnStopClient(), "OnStopClient");
            }
        }

        if (identity.isServer)
        {
            foreach (var c in identity.ComponentList)
            {
                CallComponent(c, static x => x.OnStopServer(), "OnStopServer");
            }
        }

        if (LocalPlayer == identity)
        {
            LocalPlayer = null;
        }

        // Read before the reset, so the answer does not depend on what the reset clears. An object
        // that belongs to the scene is left in place even when the caller asks for destruction.
        var runtime = identity.SceneId == 0;
        identity.ResetNetworkState();
        if (destroyRuntimeObjects && runtime)
        {
            SceneObject.Destroy(identity.sceneObject);
        }
    }

    /// <summary>Called by an identity being destroyed.</summary>
    internal void OnIdentityDestroyed(NetIdentity identity)
    {
        // Returns for an object that was never spawned, or that NetDestroy or HandleDestroy has
        // already taken out of the table. Comparing the identity itself also protects an entry
        // that belongs to another object.
        if (identity.netId == 0 || objects.GetValueOrDefault(identity.netId) != identity)
        {
            return;
        }

        if (IsServer)
        {
            // Objects that go with the old scene are not announced: every client unloads that scene too.
            var withScene = sceneSwitchPending && !identity.sceneObject.IsPersistent;
            UnspawnServer(identity, sendDestroy: !withScene);
            return;
        }

        // An object destroyed locally on a client is forgotten here without telling the host.
        // State that still arrives for its id is dropped by HandleState.
        objects.Remove(identity.netId);
        StopObject(identity, destroyRuntimeObjects: false);
    }

    /// <summary>
    /// The fields are written in the exact order HandleSpawn reads them: net id, flags, source id,
    /// position, rotation, component count, then each component's state with its length. A change
    /// here needs the same change there.
    /// </summary>
    private void SendSpawn(NetConnection c, NetIdentity identity)
    {
        var w = RentWriter();
        try
        {
            w.WritePackedUInt32((uint)NetMessageType.Spawn);
            w.WritePackedUInt32(identity.netId);
            var flags = (byte)0;
            if (identity.SceneId != 0)
            {
                flags |= NetMessageType.SpawnSceneObject;
            }

            if (identity.Owner == c)
            {
                flags |= NetMessageType.SpawnOwned;
                if (c.PlayerObject == identity)
                {
                    flags |= NetMessageType.SpawnLocalPlayer;
                }
            }

            if (identity.sceneObject.IsPersistent)
            {
                flags |= NetMessageType.SpawnPersistent;
            }

            w.WriteByte(flags);
            // One field serves both kinds of id; the SpawnSceneObject flag tells the client
            // whether to look among its waiting scene objects or its templates.
            w.WritePackedUInt32(identity.SceneId != 0 ? identity.SceneId : identity.TemplateId);
            var t = identity.transform;
            w.WriteVector3(t.Position);
            w.WriteQuaternion(t.Rotation);
            var components = identity.ComponentList;
            w.WritePackedUInt32((uint)components.Count);
            foreach (var component in components)
            {
                componentWriter.Reset();
                component.WriteState(componentWriter, initial: true, ulong.MaxValue);
                w.WriteBytes(componentWriter.AsSpan());
            }

            Queue(c, NetChannel.Reliable, w.AsSpan());
            // From here on this client gets state, ownership changes, calls and the destroy for
            // the object, and its commands on it are accepted. The entry is added only after the
            // spawn is queued, so a WriteState that throws leaves the client not knowing the
            // object.
            c.Known.Add(identity.netId);
        }
        finally
        {
            ReturnWriter(w);
        }
    }

    /// <summary>Sends one client the object's full state (a spawn it takes as a refresh when it has the object).</summary>
    internal void SendSpawnTo(NetConnection c, NetIdentity identity) => SendSpawn(c, identity);

    /// <summary>Tells one client an object is gone for it (the object stays on the host).</summary>
    internal void SendDestroyTo(NetConnection c, NetIdentity identity)
    {
        // Known.Remove both tests and updates: a client that lacks the object gets nothing, and
        // one that had it can be sent a fresh spawn later.
        if (!c.Known.Remove(identity.netId))
        {
            return;
        }

        var w = RentWriter();
        w.WritePackedUInt32((uint)NetMessageType.Destroy);
        w.WritePackedUInt32(identity.netId);
        Queue(c, NetChannel.Reliable, w.AsSpan());
        ReturnWriter(w);
    }

    /// <summary>
    /// Takes the flags from the identity's present owner, not from its arguments, so it must be
    /// called after Owner and PlayerObject are up to date. A former owner therefore gets both flags
    /// cleared.
    /// </summary>
    private void SendOwnership(NetConnection c, NetIdentity identity)
    {
        var owned = identity.Owner == c;
        var isPlayer = owned && c.PlayerObject == identity;
        // The host's own client shares the same identity, so the change is applied directly
        // instead of being sent.
        if (c.IsLocal)
        {
            ApplyOwnership(identity, owned, isPlayer);
            return;
        }

        // Nothing is lost for a client that lacks the object: the spawn it may get later carries
        // the ownership flags of that moment.
        if (!c.Known.Contains(identity.netId))
        {
            return;
        }

        var w = RentWriter();
        w.WritePackedUInt32((uint)NetMessageType.Ownership);
        w.WritePackedUInt32(identity.netId);
        w.WriteByte((byte)((owned ? NetMessageType.SpawnOwned : 0) | (isPlayer ? NetMessageType.SpawnLocalPlayer : 0)));
        Queue(c, NetChannel.Reliable, w.AsSpan());
        ReturnWriter(w);
    }

    /// <summary>Sends every object to a connection that has just got ready.</summary>
    private void SendAllObjects(NetConnection c)
    {
        // The objects are copied into sendList so that component code run while writing state may
        // change the table without breaking the loop. SendDirtyState uses the same list, so
        // neither may run inside the other.
        sendList.Clear();
        sendList.AddRange(objects.Values);
        // A dictionary promises no order, so the ids are sorted: objects spawned earlier are sent
        // earlier.
        sendList.Sort(static (a, b) => a.netId.CompareTo(b.netId));
        foreach (var identity in sendList)
        {
            if (!identity.HostOnly && (Relevance is null || Relevance.SendsNow(c, identity)))
            {
                SendSpawn(c, identity);
            }
        }

        sendList.Clear();
        // Queued behind the spawns on the same channel, because on receiving it the client
        // destroys each scene object that still waits. It must not overtake a spawn.
        var w = RentWriter();
        w.WritePackedUInt32((uint)NetMessageType.SpawnFinished);
        Queue(c, NetChannel.Reliable, w.AsSpan());
        ReturnWriter(w);
    }

    /// <summary>On a client: the scene objects the host did not send were destroyed there before we came.</summary>
    private void HandleSpawnFinished()
    {
        foreach (var identity in pendingSceneObjects.Values)
        {
            if (identity.IsAlive)
            {
                SceneObject.Destroy(identity.sceneObject);
            }
        }

        pendingSceneObjects.Clear();
    }

    // ---- state updates (host) -------------------------------------------------------------------

    private void SendDirtyState()
    {
        // For each object the pass decides whether an update is due, picks the bits to send,
        // writes one message for all clients and then clears the dirty bits. An object skipped
        // because its interval has not passed keeps its bits, so its changes add up until the next
        // send.
        var now = context.Time.UnscaledTime;
        sendList.Clear();
        sendList.AddRange(objects.Values);
        foreach (var identity in sendList)
        {
            if (!identity.IsAlive)
            {
                continue;
            }

            var components = identity.ComponentList;
            var dirty = false;
            foreach (var c in components)
            {
                if (c.dirtyBits != 0)
                {
                    dirty = true;
                    break;
                }
            }

            // No client is ever sent a host-only object, so its dirty bits are just dropped to
            // keep them from piling up.
            if (identity.HostOnly)
            {
                if (dirty)
                {
                    identity.ClearAllDirty();
                }

                continue;
            }

            var unreliable = identity.SyncChannel == NetChannel.Unreliable;
            if (!dirty)
            {
                // A reliable object with no changes has nothing to send. An unreliable one goes on
                // repeating its recent values while it is settling, since the message that carried
                // them may have been lost.
                if (!unreliable || !identity.settling)
                {
                    continue;
                }

                if (now - identity.lastChangeTime > UnreliableSettleTime)
                {
                    // Repeated long enough: a client has had many chances to get the last values.
                    identity.settling = false;
                    foreach (var c in components)
                    {
                        c.recentBits = 0;
                    }

                    continue;
                }
            }

            // The small tolerance absorbs rounding in the clock. With an interval of 0.1 s and
            // 0.0999995 s gone, the limit is 0.099999, so the object is sent now instead of
            // waiting one more frame.
            if (now - identity.lastSendTime < identity.SendInterval - 1e-6)
            {
                continue;
            }

            if (unreliable)
            {
                if (dirty)
                {
                    // A new change starts the settling time again, so the last values are repeated
                    // for the full time after it.
                    identity.lastChangeTime = now;
                    identity.settling = true;
                }

                foreach (var c in components)
                {
                    // Bits pile up over several sends. If bit 1 changes before one send and bit 2
                    // before the next, the first message has mask 1 and the second mask 3, so a
                    // client that lost the first still gets both values.
                    c.recentBits |= c.dirtyBits;
                    c.sendBits = c.recentBits;
                }
            }
            else
            {
                foreach (var c in components)
                {
                    c.sendBits = c.dirtyBits;
                }
            }

            identity.lastSendTime = now;
            var message = WriteStateMessage(identity);
            if (message is not null)
            {
                foreach (var conn in remotes.Values)
                {
                    // A connection that is not ready, or lacks the object, misses nothing: its
                    // spawn will carry the full state.
                    if (!conn.IsReady || !conn.Known.Contains(identity.netId))
                    {
                        continue;
                    }

                    // Without a Relevance object every client gets the shared message. With one,
                    // each client may instead be put down for a full state, and any result other
                    // than AsIs or Full sends it nothing this time.
                    switch (Relevance?.TakeUpdate(conn, identity, now) ?? NetRelevanceUpdate.AsIs)
                    {
                        case NetRelevanceUpdate.AsIs:
                            Queue(conn, identity.SyncChannel, message.AsSpan());
                            break;
                        case NetRelevanceUpdate.Full:
                            fullAfter.Add((conn, identity));
                            break;
                    }
                }
            }

            foreach (var c in components)
            {
                // Dirty bits belong to the object, not to a client, so they are cleared even if
                // Relevance held the update back from someone. On the reliable channel a later
                // pass does not resend them by itself.
                c.ClearDirty();
            }
        }

        sendList.Clear();

        // Full states are written once the shared state message is done with (they use the same writers).
        foreach (var (conn, identity) in fullAfter)
        {
            SendSpawn(conn, identity);
        }

        fullAfter.Clear();
    }

    /// <summary>The state message of an object: its id, then each component with something to send, by index, with its length.</summary>
    private NetWriter? WriteStateMessage(NetIdentity identity)
    {
        var components = identity.ComponentList;
        var count = 0;
        // The count goes in front of the components, so they are counted before anything is
        // written.
        foreach (var c in components)
        {
            if (c.sendBits != 0)
            {
                count++;
            }
        }

        if (count == 0)
        {
            return null;
        }

        // The caller gets the shared writer itself, not a rented one: it must not be handed to
        // ReturnWriter, and must be used before the next call here.
        var w = stateWriter;
        w.Reset();
        w.WritePackedUInt32((uint)NetMessageType.State);
        w.WritePackedUInt32(identity.netId);
        w.WritePackedUInt32((uint)count);
        foreach (var c in components)
        {
            if (c.sendBits == 0)
            {
                continue;
            }

            componentWriter.Reset();
            c.WriteState(componentWriter, initial: false, c.sendBits);
            // Components without changes are left out, so each one sent names its place in the
            // list. If only the third of three has bits, the message holds count 1, index 2, then
            // that component's length and bytes.
            w.WritePackedUInt32((uint)c.componentIndex);
            w.WriteBytes(componentWriter.AsSpan());
        }

        return w;
    }

    // ---- receiving objects (client) ---------------------------------------------------------------

    private void HandleSpawn(NetReader r)
    {
        var netId = r.ReadPackedUInt32();
        var flags = r.ReadByte();
        var sourceId = r.ReadPackedUInt32();
        var position = r.ReadVector3();
        var rotation = r.ReadQuaternion();
        var count = r.ReadPackedUInt32();
        // Id 0 would look like an unspawned object to the rest of the code, and a flag this peer
        // does not know means the two sides disagree on the format.
        if (netId == 0 || (flags & ~NetMessageType.SpawnFlagsMask) != 0)
        {
            throw new NetFormatException($"A spawn has net id {netId} and flags {flags}.");
        }

        var created = false;
        // When the id is already known, the message is a refresh: state and ownership are applied
        // below, but the position and rotation are not, and OnStartClient does not run again.
        if (!objects.TryGetValue(netId, out var identity))
        {
            if ((flags & NetMessageType.SpawnSceneObject) != 0)
            {
                // Taking the object out of the waiting table also saves it from
                // HandleSpawnFinished, which destroys what remains there.
                if (!pendingSceneObjects.Remove(sourceId, out identity))
                {
                    throw new NetFormatException($"The host spawned scene object {sourceId}, which this scene does not have.");
                }
            }
            else
            {
                if (!templates.TryGetValue(sourceId, out var template))
                {
                    throw new NetFormatException($"The host spawned template {sourceId}, which is not registered here.");
                }

                var made = SceneObject.Clone(template, position, rotation);
                // Cannot be null for a registered template, because RegisterTemplate demands a
                // NetIdentity on the root.
                identity = made.GetComponent<NetIdentity>()!;
                created = true;
            }
        }

        try
        {
            // State is matched to components by position alone, so a differing count means the two
            // peers' objects are not built alike and the bytes could not be assigned.
            if (count != (uint)identity.ComponentList.Count)
            {
                throw new NetFormatException($"The host's \"{identity.sceneObject.Name}\" has {count} networked components; this one has {identity.ComponentList.Count}.");
            }

            // State is read before the id is set and before OnStartClient, so that callback
            // already sees the host's values.
            foreach (var c in identity.ComponentList)
            {
                ReadComponent(r, c, initial: true);
            }
        }
        catch (NetFormatException) when (created)
        {
            // Only a clone made by this message is removed. Its net id is still 0, so
            // OnIdentityDestroyed ignores it and no stop callbacks run for an object that never
            // started.
            SceneObject.DestroyImmediate(identity.sceneObject);
            throw;
        }

        var isNew = identity.netId == 0;
        if (isNew)
        {
            identity.netId = netId;
            identity.Session = this;
            identity.isClient = true;
            objects[netId] = identity;
            // A clone was already made at this pose, but a scene object still stands where the
            // scene put it and has to move to where the host has it now.
            identity.transform.SetPositionAndRotation(position, rotation);
            if ((flags & NetMessageType.SpawnPersistent) != 0)
            {
                identity.sceneObject.MarkPersistent();
            }

            foreach (var c in identity.ComponentList)
            {
                CallComponent(c, static x => x.OnStartClient(), "OnStartClient");
            }
        }

        // Runs last, so the authority and local player callbacks follow OnStartClient, and runs
        // for refreshes too, which may bring new ownership.
        ApplyOwnership(identity, (flags & NetMessageType.SpawnOwned) != 0, (flags & NetMessageType.SpawnLocalPlayer) != 0);
    }

    private void ReadComponent(NetReader r, NetComponent c, bool initial)
    {
        var length = r.ReadPackedUInt32();
        // The length is checked while still unsigned; after that it is no larger than what
        // remains, so the cast to int below cannot turn negative.
        if (length > (uint)r.Remaining)
        {
            throw new NetFormatException($"A component's state claims {length} bytes; {r.Remaining} are left.");
        }

        stateReader.ResetToSlice(r, (int)length);
        c.ReadState(stateReader, initial);
        // A component must use up exactly its own slice. If the host wrote 12 bytes and the
        // component reads 8, the two sides disagree on its fields, and this throws instead of
        // leaving wrong values unnoticed.
        if (!stateReader.EndOfData)
        {
            throw new NetFormatException($"{c.GetType().Name} read {stateReader.Position} of its {length} bytes of state.");
        }
    }

    private void ApplyOwnership(NetIdentity identity, bool owned, bool isPlayer)
    {
        // The old flags are kept so that callbacks run only on a real change: a refresh with the
        // same ownership raises none. The new flags and LocalPlayer are set before the first
        // callback, so every component sees the final state.
        var wasOwned = identity.isOwned;
        var wasPlayer = identity.isLocalPlayer;
        identity.isOwned = owned;
        identity.isLocalPlayer = isPlayer;
        if (isPlayer)
        {
            LocalPlayer = identity;
        }
        else if (LocalPlayer == identity)
        {
            LocalPlayer = null;
        }

        foreach (var c in identity.ComponentList)
        {
            if (owned && !wasOwned)
            {
                CallComponent(c, static x => x.OnStartAuthority(), "OnStartAuthority");
            }
            else if (!owned && wasOwned)
            {
                CallComponent(c, static x => x.OnStopAuthority(), "OnStopAuthority");
            }

            if (isPlayer && !wasPlayer)
            {
                CallComponent(c, static x => x.OnStartLocalPlayer(), "OnStartLocalPlayer");
            }
        }
    }

    private void HandleOwnership(NetReader r)
    {
        var netId = r.ReadPackedUInt32();
        var flags = r.ReadByte();
        if ((flags & ~(NetMessageType.SpawnOwned | NetMessageType.SpawnLocalPlayer)) != 0)
        {
            throw new NetFormatException($"Ownership flags {flags} are not known.");
        }

        // An object that is not here is passed over, as it may have been destroyed on this client
        // in the meantime.
        if (objects.TryGetValue(netId, out var identity))
        {
            ApplyOwnership(identity, (flags & NetMessageType.SpawnOwned) != 0, (flags & NetMessageType.SpawnLocalPlayer) != 0);
        }
    }

    private void HandleDestroy(NetReader r)
    {
        var netId = r.ReadPackedUInt32();
        // Taking the entry out first keeps the destroy below from running the stop callbacks again
        // through OnIdentityDestroyed.
        if (!objects.Remove(netId, out var identity))
        {
            return;
        }

        var obj = identity.sceneObject;
        StopObject(identity, destroyRuntimeObjects: false);
        SceneObject.Destroy(obj);
    }

    private void HandleState(NetReader r)
    {
        var netId = r.ReadPackedUInt32();
        var count = r.ReadPackedUInt32();
        if (!objects.TryGetValue(netId, out var identity))
        {
            // Not here (yet or any more): state on the unreliable channel may overtake a spawn or trail a destroy.
            return;
        }

        var components = identity.ComponentList;
        if (count > (uint)components.Count)
        {
            throw new NetFormatException($"A state update names {count} components; the object has {components.Count}.");
        }

        for (var i = 0; i < count; i++)
        {
            var index = r.ReadPackedUInt32();
            if (index >= (uint)components.Count)
            {
                throw new NetFormatException($"A state update names component {index}; the object has {components.Count}.");
            }

            ReadComponent(r, components[(int)index], initial: false);
        }
    }

    // ---- remote calls ------------------------------------------------------------------------

    internal NetWriter? BeginCall(NetComponent component, NetIdentity identity, NetCall call, NetCallKind kind)
    {
        // On success the caller gets a rented writer with the call's header in it, adds the
        // arguments and passes it to EndCall, which gives it back. On null nothing was rented and
        // there is no call to end.
        if (call.Kind != kind)
        {
            context.Log.Warning($"{call.FullName} is a {call.Kind}, not a {kind}; it was not sent.");
            return null;
        }

        var map = component.CallMap;
        var index = call.Index;
        // Only the index travels, so it must lead back to this same call in the component's own
        // map; otherwise the receiver would run a different method.
        if (index >= map.Length || map[index] != call)
        {
            context.Log.Error($"{call.FullName} is not a call of {component.GetType().Name}; it was not sent.");
            return null;
        }

        if (kind == NetCallKind.Command)
        {
            if (serverConnection is not { IsConnected: true })
            {
                context.Log.Warning($"The command {call.FullName} was not sent: not connected to a host.");
                return null;
            }
        }
        else if (!identity.IsServer)
        {
            context.Log.Warning($"{call.FullName} was not sent: only the host calls clients.");
            return null;
        }

        var w = RentWriter();
        w.WritePackedUInt32((uint)(kind switch
        {
            NetCallKind.Command => NetMessageType.Command,
            NetCallKind.Rpc => NetMessageType.Rpc,
            _ => NetMessageType.Target,
        }));
        // ReadCallTarget reads these three numbers in this order, and the arguments follow them.
        w.WritePackedUInt32(identity.netId);
        w.WritePackedUInt32((uint)component.componentIndex);
        w.WritePackedUInt32((uint)index);
        return w;
    }

    internal void EndCall(NetWriter w, NetComponent component, NetCall call, NetConnection? target)
    {
        try
        {
            switch (call.Kind)
            {
                case NetCallKind.Command:
                    // On a host the command does not go over the network: it is handled before
                    // EndCall returns, with the host's own client as the sender.
                    if (serverConnection is { IsLocal: true })
                    {
                        InvokeLocally(w, localConnection!, atServer: true);
                    }
                    else if (serverConnection is not null)
                    {
                        Queue(serverConnection, call.Channel, w.AsSpan());
                    }

                    break;
                case NetCallKind.Rpc:
                    foreach (var c in remotes.Values)
                    {
                        // Relevance may hold back only unreliable calls. A reliable one goes to
                        // every ready client that has the object.
                        if (c.IsReady && c.Known.Contains(component.netId)
                            && (Relevance is null || call.Channel != NetChannel.Unreliable || Relevance.TakeCall(c, component.Identity)))
                        {
                            Queue(c, call.Channel, w.AsSpan());
                        }
                    }

                    // The host's own client comes after the remote ones are queued, so anything
                    // its handler sends in turn is queued behind this call.
                    if (serverConnection is { IsLocal: true })
                    {
                        InvokeLocally(w, serverConnection, atServer: false);
                    }

                    break;
                case NetCallKind.Target:
                    // The target must be a live connection from the host to a client; a connection
                    // that leads to the host is refused. A remote client that lacks the object is
                    // skipped below without a warning.
                    if (target is null || target.IsToServer || !target.IsConnected)
                    {
                        context.Log.Warning($"{call.FullName} was not sent: no client to send it to.");
                    }
                    else if (target.IsLocal)
                    {
                        InvokeLocally(w, serverConnection!, atServer: false);
                    }
                    else if (target.Known.Contains(component.netId))
                    {
                        Queue(target, call.Channel, w.AsSpan());
                    }

                    break;
            }
        }
        finally
        {
            ReturnWriter(w);
        }
    }

    /// <summary>A call between the host and its own client: read back and handled at once, by the same checks.</summary>
    private void InvokeLocally(NetWriter w, NetConnection from, bool atServer)
    {
        // Reads straight from the writer's buffer, so the writer may go back only once the handler
        // has finished; EndCall does that in its finally block. Calls made inside the handler rent
        // writers of their own.
        var r = new NetReader(w.AsSegment()) { Session = this, AtServer = atServer };
        try
        {
            // Read even for a command, where the value is not used, because the reader must stand
            // at the net id before the handler starts.
            var type = (short)r.ReadPackedUInt32();
            if (atServer)
            {
                HandleCommand(from, r);
            }
            else
            {
                HandleClientCall(from, r, type == NetMessageType.Rpc ? NetCallKind.Rpc : NetCallKind.Target);
            }
        }
        catch (NetFormatException e)
        {
            context.Log.Error($"A local call could not be read: {e.Message}");
        }
    }

    private (NetComponent Component, NetCall Call)? ReadCallTarget(NetReader r, NetCallKind kind, bool atServer)
    {
        var netId = r.ReadPackedUInt32();
        var componentIndex = r.ReadPackedUInt32();
        var callIndex = r.ReadPackedUInt32();
        if (!objects.TryGetValue(netId, out var identity))
        {
            // With nextNetId at 8, ids 1 to 7 were given out, so a call to a missing 5 is late and
            // dropped, while one to 8 is malformed and throws. A client does not know the host's
            // counter and drops any missing id except 0.
            if (netId != 0 && (!atServer || netId < nextNetId))
            {
                // An object that is gone: calls in flight when it was destroyed are dropped.
                return null;
            }

            throw new NetFormatException($"no object has net id {netId}");
        }

        var components = identity.ComponentList;
        if (componentIndex >= (uint)components.Count)
        {
            throw new NetFormatException($"\"{identity.sceneObject.Name}\" has no networked component {componentIndex}");
        }

        var component = components[(int)componentIndex];
        var map = component.CallMap;
        // The kind is checked as well as the index, so a command message cannot start a method
        // that is declared as a client call, nor the other way round.
        if (callIndex >= (uint)map.Length || map[callIndex].Kind != kind)
        {
            throw new NetFormatException($"{component.GetType().Name} has no {kind} number {callIndex}");
        }

        return (component, map[callIndex]);
    }

    private void HandleCommand(NetConnection from, NetReader r)
    {
        if (ReadCallTarget(r, NetCallKind.Command, atServer: true) is not { } target)
        {
            return;
        }

        var (component, call) = target;
        var identity = component.Identity;
        // The local connection is exempt because it shares the host's objects and is not sent
        // spawns, which are what fill Known.
        if (!from.IsLocal && !from.Known.Contains(identity.netId))
        {
            // Host-only objects, and objects not sent to this client: it cannot call what it cannot see.
            Refuse(from, $"Refused the command {call.FullName} from {from}: it has not been sent that object.");
            return;
        }

        if (!from.IsReady)
        {
            Refuse(from, $"Refused the command {call.FullName} from {from}: it is not ready.");
            return;
        }

        // Only calls with the OwnerOnly rule need ownership; any ready client that has the object
        // may make the others. An unowned object has a null owner, so an OwnerOnly command on it
        // is refused for everyone.
        if (call.Rule == NetCallRule.OwnerOnly && identity.Owner != from)
        {
            Refuse(from, $"Refused the command {call.FullName} on \"{identity.sceneObject.Name}\" (net id {identity.netId}) from {from}: it does not own the object.");
            return;
        }

        InvokeCall(call, component, r, from);
    }

    private void HandleClientCall(NetConnection from, NetReader r, NetCallKind kind)
    {
        if (ReadCallTarget(r, kind, atServer: false) is { } target)
        {
            InvokeCall(target.Call, target.Component, r, from);
        }
    }

    private void InvokeCall(NetCall call, NetComponent component, NetReader args, NetConnection from)
    {
        try
        {
            call.Invoke(component, args, from);
        }
        catch (NetFormatException)
        {
            // Unreadable arguments are passed up for the caller to deal with as a bad message.
            // Other exceptions come from the handler itself and go to HandlerFailed, unless the
            // context asks for them to be rethrown.
            throw;
        }
        catch (Exception e) when (!context.RethrowExceptions)
        {
            HandlerFailed(from, $"{call.FullName} on \"{component.Name}\" failed: {e}");
        }
    }

    private void CallComponent(NetComponent c, Action<NetComponent> call, string name)
    {
        // A callback that ran just before, on this object or another, may have destroyed this
        // component.
        if (!c.IsAlive)
        {
            return;
        }

        if (context.RethrowExceptions)
        {
            call(c);
            return;
        }

        // Each component is guarded on its own, so one that fails is logged and the callbacks of
        // the others still run.
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            context.Log.Error($"{c.GetType().Name}.{name} on \"{c.Name}\" failed: {e}");
        }
    }

    // ---- scene objects -------------------------------------------------------------------------

    /// <summary>Numbers the identities of a freshly built scene in hierarchy order: 1, 2, ...</summary>
    private static void AssignSceneIds(Scene scene)
    {
        // Parents are numbered before their children and roots in order. With root A holding an
        // identity, its plain child B, B's child C with an identity and a second root D with one,
        // the ids are A 1, C 2 and D 3. Host and client agree only if both build the same
        // hierarchy.
        uint next = 1;
        foreach (var root in scene.RootObjects)
        {
            Number(root, ref next);
        }

        static void Number(SceneObject o, ref uint next)
        {
            if (o.GetComponent<NetIdentity>() is { } identity && identity.netId == 0 && identity.SceneId == 0)
            {
                identity.SceneId = next;
            }

            if (o.GetComponent<NetIdentity>() is not null)
            {
                // Counts every identity, even one that keeps an id it already had, so an object's
                // number depends only on its place in the hierarchy.
                next++;
            }

            foreach (var child in o.Transform.Children)
            {
                Number(child.sceneObject, ref next);
            }
        }
    }

    private static List<NetIdentity> SceneIdentities(Scene scene)
    {
        var list = new List<NetIdentity>();
        foreach (var root in scene.RootObjects)
        {
            // Inactive objects are included because they are numbered too, and host and client
            // must both find them.
            list.AddRange(root.GetComponentsInChildren<NetIdentity>(includeInactive: true));
        }

        return list;
    }

    /// <summary>On the host: registers the scene's objects (no client is ready yet to be sent them).</summary>
    private void SpawnSceneObjects(Scene scene)
    {
        foreach (var identity in SceneIdentities(scene))
        {
            // Leaves out objects that have no scene number and those already registered, so going
            // over a scene again does not give an object a second id.
            if (identity.SceneId != 0 && identity.netId == 0 && identity.IsAlive)
            {
                ServerRegister(identity, null);
            }
        }
    }

    /// <summary>On a client: the scene's objects wait for the host to spawn them; host-only ones go.</summary>
    private void CollectSceneObjects(Scene scene)
    {
        // Objects still waiting from an earlier scene would clash with the new ones, since each
        // scene's numbers start again at 1.
        pendingSceneObjects.Clear();
        foreach (var identity in SceneIdentities(scene))
        {
            if (identity.SceneId == 0 || identity.netId != 0)
            {
                continue;
            }

            if (identity.HostOnly)
            {
                // Numbers were given before this point with host-only objects counted, so removing
                // them does not shift the ids of the rest.
                SceneObject.DestroyImmediate(identity.sceneObject);
                continue;
            }

            pendingSceneObjects[identity.SceneId] = identity;
        }
    }
}
