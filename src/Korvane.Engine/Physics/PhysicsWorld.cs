/*
 * Keeps a Jitter world in step with the engine's colliders and rigid bodies. Registration gives
 * each collider its place: terrains and characters get proxies of their own, and the rest join the
 * nearest rigid body above them or get a static body. Run reacts to the frame phases, and its
 * fixed step calls Simulate, which syncs moved statics, prepares bodies, characters and wheels,
 * steps Jitter and then raises callbacks. Shapes are traced back to colliders through shapeOwners,
 * so they must be unmapped before they are replaced and mapped again afterwards. CanCollide holds
 * the pair rules that both the broad phase filter and the character queries use.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Korvane.Engine;

/// <summary>
/// The physics of one engine context, on a Jitter world: it keeps the colliders and rigid bodies of the
/// context's objects, steps the simulation at each fixed step (after the components' <c>OnPhysicsStep</c>),
/// moves transforms after the bodies, raises trigger and contact callbacks, and answers ray casts, sweeps and
/// overlap queries. <see cref="Physics"/> is the static face of the current context's world.
/// </summary>
public sealed partial class PhysicsWorld : IEngineSystem, IDisposable
{
    private readonly EngineContext context;
    private readonly World jitter;
    /// <summary>
    /// Each entry stores its own position in staticIndex, so RemoveStatic can take it out without a
    /// search.
    /// </summary>
    private readonly List<Collider> statics = [];
    private readonly List<Rigidbody> rigidbodies = [];
    /// <summary>
    /// The registered bodies whose interpolation is set to Interpolate, a subset of rigidbodies.
    /// </summary>
    private readonly List<Rigidbody> interpolated = [];
    private readonly List<CharacterCollider> characters = [];
    /// <summary>
    /// Also lists terrains without a height field; their proxy is null, so each loop over this list
    /// checks for that.
    /// </summary>
    private readonly List<TerrainCollider> terrains = [];
    private readonly List<Collider> triggers = [];
    /// <summary>
    /// From Jitter shape id to collider. Terrain triangles are not entered here; OwnerOf asks the
    /// terrains for those.
    /// </summary>
    private readonly Dictionary<ulong, Collider> shapeOwners = [];
    /// <summary>
    /// Keys made by PairKey, which gives the same key for either order of the two colliders.
    /// </summary>
    private readonly HashSet<long> ignoredPairs = [];
    /// <summary>
    /// One mask per layer, kept symmetric: bit b of mask a equals bit a of mask b, so testing one
    /// side is enough.
    /// </summary>
    private readonly int[] collisionMasks = new int[32];
    /// <summary>
    /// Shared by AddStatic and RebuildBody; its contents hold only until the next use.
    /// </summary>
    private readonly List<RigidBodyShape> scratchShapes = [];
    /// <summary>
    /// Incremented before use, so ids start at 1 and a physicsId of 0 means that none has been
    /// given yet.
    /// </summary>
    private int nextColliderId;
    private bool disposed;

    public PhysicsWorld(EngineContext context)
    {
        this.context = context;
        jitter = new World
        {
            BroadPhaseFilter = new CollisionFilter(this),
            NarrowPhaseFilter = new TriangleEdgeCollisionFilter(),
        };
        // All 32 bits set: at the start every layer collides with every layer.
        Array.Fill(collisionMasks, ~0);
        InitQueries();
    }

    /// <summary>The world of a context, made on first use.</summary>
    public static PhysicsWorld Get(EngineContext context) => context.GetOrAddService(static c => new PhysicsWorld(c));

    /// <summary>Runs before other systems in the fixed step, so they see the stepped world.</summary>
    public int Order => -100;

    public Vector3 Gravity
    {
        get => jitter.Gravity.ToNumerics();
        set => jitter.Gravity = value.ToJitter();
    }

    /// <summary>Whether queries report triggers when they are not told (<see cref="QueryTriggerInteraction.UseGlobal"/>).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>The longest solver step; a longer fixed step is split into equal parts no longer than this.</summary>
    public float MaxSubstepTime { get; set; } = 1f / 60f;

    /// <summary>Fixed steps simulated so far.</summary>
    public long StepCount { get; private set; }

    internal World Jitter => jitter;

    /// <summary>The colliders without a rigid body (for the navigation bake).</summary>
    internal IReadOnlyList<Collider> StaticColliders => statics;

    internal IReadOnlyList<TerrainCollider> Terrains => terrains;

    internal EngineContext Context => context;

    public void Run(FramePhase phase, EngineContext context)
    {
        switch (phase)
        {
            // Runs over the same bodies as ShowPose at the end of the frame, so that the blended
            // pose is taken back before new input and steps are handled.
            case FramePhase.Input:
                foreach (var rb in interpolated)
                {
                    rb.RestorePose();
                }

                break;
            case FramePhase.FixedStep:
                Simulate(context.Time.FixedDeltaTime);
                break;
            case FramePhase.EndOfFrame:
                if (interpolated.Count > 0)
                {
                    // The floor avoids a division by zero. With a step of 0.02 and 0.005 seconds
                    // left in the accumulator, alpha is 0.25.
                    var fixedDt = Math.Max(context.Time.FixedDeltaTime, 1e-4f);
                    var alpha = Math.Clamp((float)(context.Time.FixedAccumulator / fixedDt), 0f, 1f);
                    foreach (var rb in interpolated)
                    {
                        rb.ShowPose(alpha);
                    }
                }

                break;
        }
    }

    /// <summary>
    /// Advances the simulation by <paramref name="dt"/> seconds: static colliders catch up with their transforms,
    /// kinematic bodies and character capsules head for theirs, wheels and forces act, the world steps, dynamic
    /// transforms follow their bodies, and the trigger and contact callbacks run.
    /// </summary>
    public void Simulate(float dt)
    {
        if (dt <= 0 || disposed)
        {
            return;
        }

        // Comes first, so that bodies and characters meet statics where their transforms are now.
        SyncTransforms();
        // With dt 0.02 and a limit of 1/60 the ratio is 1.2, which gives 2 substeps of 0.01. The
        // small subtraction keeps a ratio that rounding pushed just over a whole number, such as
        // 1.0000001, from costing another substep.
        var substeps = Math.Max(1, (int)MathF.Ceiling((dt / MathF.Max(MaxSubstepTime, 1e-4f)) - 1e-3f));
        var h = dt / substeps;
        foreach (var rb in rigidbodies)
        {
            rb.PreStep(dt, h);
        }

        foreach (var ch in characters)
        {
            ch.PreStep(dt);
        }

        foreach (var rb in rigidbodies)
        {
            if (rb.wheels.Count == 0)
            {
                continue;
            }

            // Counted before any wheel steps, so all wheels of one vehicle are given the same
            // number.
            var groundedWheels = 0;
            foreach (var w in rb.wheels)
            {
                groundedWheels += w.isGrounded ? 1 : 0;
            }

            foreach (var w in rb.wheels)
            {
                // At least 1 is passed even with no wheel on the ground, so the number can serve
                // as a divisor.
                w.Step(dt, Math.Max(groundedWheels, 1));
            }
        }

        for (var i = 0; i < substeps; i++)
        {
            foreach (var rb in rigidbodies)
            {
                // Applied again before each substep, with the substep's length and not the whole
                // dt.
                rb.ApplyForces(h);
            }

            // The false argument keeps Jitter on the calling thread.
            jitter.Step(h, false);
        }

        // Runs once after the last substep, so transforms move once per fixed step however it was
        // split.
        foreach (var rb in rigidbodies)
        {
            rb.PostStep();
        }

        StepCount++;
        // Triggers, contacts and callbacks come last, after PostStep has run for each body.
        UpdateTriggers();
        UpdateContacts();
        DispatchPairs();
    }

    /// <summary>Moves static colliders and terrains whose transforms moved since the last step.</summary>
    public void SyncTransforms()
    {
        for (var i = 0; i < statics.Count; i++)
        {
            var c = statics[i];

            // Most statics never move: an unchanged world version means an unchanged pose, with no matrix to read.
            var version = c.transform.WorldVersion;
            if (version == c.syncedVersion)
            {
                continue;
            }

            c.syncedVersion = version;
            var pose = c.transform.LocalToWorldMatrix;
            // The version can change while the matrix ends up equal, for instance after a move and
            // a move back; then there is nothing to do.
            if (pose == c.syncedPose)
            {
                continue;
            }

            // Scale is built into the shapes, so a change of it needs new shapes, while a move or
            // turn only needs a new body pose.
            var scaleChanged = ScaleOf(pose) != ScaleOf(c.syncedPose);
            c.syncedPose = pose;
            if (scaleChanged)
            {
                RemoveStatic(c);
                AddStatic(c);
                continue;
            }

            c.StaticPose(out var p, out var q);
            // Never null here, because AddStatic sets the body whenever it puts a collider in this
            // list.
            var body = c.jitterBody!;
            body.Position = p.ToJitter();
            body.Orientation = q.ToJitter();
        }

        foreach (var t in terrains)
        {
            var proxy = t.proxy;
            if (proxy is null)
            {
                continue;
            }

            var origin = t.transform.Position;
            // Only position and edits of the height field are followed; the terrain's rotation and
            // scale are not read.
            if (origin != proxy.Origin || proxy.FieldVersion != proxy.Field.Version)
            {
                proxy.Refresh(origin);
                // The tree keeps bounds of its own for each proxy, so it has to be told after
                // Refresh has changed them.
                jitter.DynamicTree.Update(proxy);
            }
        }
    }

    /// <summary>
    /// Squared axis lengths, good only for comparing two poses: a scale of 2 on X gives 4. Skipping
    /// the square root saves time and the comparison does not need it.
    /// </summary>
    private static Vector3 ScaleOf(in Matrix4x4 m) => new(
        new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
        new Vector3(m.M21, m.M22, m.M23).LengthSquared(),
        new Vector3(m.M31, m.M32, m.M33).LengthSquared());

    // ---- layers ------------------------------------------------------------------------------

    /// <summary>Makes colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other (or collide again).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        // Both layers are checked before either mask is touched, so a bad argument leaves the
        // masks unchanged.
        CheckLayer(a);
        CheckLayer(b);
        if (ignore)
        {
            // For layers 2 and 5 this clears bit 5 of mask 2 and bit 2 of mask 5; both sides
            // change so that the masks stay symmetric.
            collisionMasks[a] &= ~(1 << b);
            collisionMasks[b] &= ~(1 << a);
        }
        else
        {
            collisionMasks[a] |= 1 << b;
            collisionMasks[b] |= 1 << a;
        }

        // A sleeping body could otherwise go on resting on something it should now fall through.
        WakeAll();
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (collisionMasks[a] & (1 << b)) == 0;
    }

    /// <summary>The layers that colliders on <paramref name="layer"/> collide with, as a mask.</summary>
    public int GetCollisionMask(int layer)
    {
        CheckLayer(layer);
        return collisionMasks[layer];
    }

    /// <summary>Makes two particular colliders pass through each other (or collide again).</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        // Id hands out a number when needed, so a pair can be ignored before its colliders are
        // registered.
        var key = PairKey(Id(a), Id(b));
        if (ignore)
        {
            ignoredPairs.Add(key);
        }
        else
        {
            ignoredPairs.Remove(key);
        }
    }

    /// <summary>
    /// The id stays on the collider when it is removed, so ignored pairs still hold after it is
    /// registered again.
    /// </summary>
    private int Id(Collider c)
    {
        if (c.physicsId == 0)
        {
            c.physicsId = ++nextColliderId;
        }

        return c.physicsId;
    }

    /// <summary>
    /// The cast turns a negative layer into a very large number, so one comparison covers both ends
    /// of the range 0 to 31.
    /// </summary>
    private static void CheckLayer(int layer) => ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)layer, 31u, nameof(layer));

    /// <summary>
    /// The smaller id goes in the upper 32 bits, so 7 and 3 give the same key as 3 and 7. The cast
    /// to uint keeps the lower half from spreading sign bits into the upper.
    /// </summary>
    internal static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>Whether two solid colliders may touch (layers, ignored pairs, bodies with collisions off).</summary>
    internal bool CanCollide(Collider a, Collider b)
    {
        if ((collisionMasks[a.Layer] & (1 << b.Layer)) == 0)
        {
            return false;
        }

        if (a.body is { detectCollisions: false } || b.body is { detectCollisions: false })
        {
            return false;
        }

        // Reads physicsId directly, which works because AddCollider gives each collider an id. The
        // count test spares the hash lookup in the usual case of no ignored pairs.
        return ignoredPairs.Count == 0 || !ignoredPairs.Contains(PairKey(a.physicsId, b.physicsId));
    }

    private void WakeAll()
    {
        foreach (var rb in rigidbodies)
        {
            // Static and kinematic bodies are left alone.
            if (rb.jbody is { } b && rb.IsDynamic)
            {
                b.SetActivationState(true);
            }
        }
    }

    // ---- registration ------------------------------------------------------------------------

    internal void AddCollider(Collider c)
    {
        // Adding twice, or after disposal, does nothing.
        if (c.registered || disposed)
        {
            return;
        }

        c.registered = true;
        c.world = this;
        // Has to happen during registration, because CanCollide reads the id without creating one.
        Id(c);
        if (c.isTrigger)
        {
            triggers.Add(c);
        }

        switch (c)
        {
            case TerrainCollider t:
                AddTerrain(t);
                break;
            case CharacterCollider ch:
                ch.CreateProxy(jitter);
                // The proxy comes first, since mapping goes through the shapes it has made.
                MapShapes(ch);
                characters.Add(ch);
                break;
            default:
                Home(c);
                break;
        }
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.registered)
        {
            return;
        }

        switch (c)
        {
            case TerrainCollider t:
                RemoveTerrain(t);
                break;
            case CharacterCollider ch:
                // Unmapped while the shape list still holds the ids to remove.
                UnmapShapes(ch);
                ch.DestroyProxy(jitter);
                characters.Remove(ch);
                break;
            default:
                Detach(c);
                break;
        }

        triggers.Remove(c);
        c.registered = false;
        EndPairsOf(c);
    }

    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb.registered || disposed)
        {
            return;
        }

        // Set before the loop below, because FindRigidbody only sees registered bodies and would
        // otherwise pass this one over.
        rb.registered = true;
        rb.world = this;
        rb.CreateBody(jitter);
        rigidbodies.Add(rb);
        if (rb.interpolation == RigidbodyInterpolation.Interpolate)
        {
            interpolated.Add(rb);
        }

        foreach (var c in rb.GetComponentsInChildren<Collider>(true))
        {
            // Takes over colliders that had a static body or belonged to a body higher up. Those
            // with another registered body nearer to them stay there.
            if (c.registered && c is not TerrainCollider and not CharacterCollider && FindRigidbody(c) == rb)
            {
                Detach(c, rebuild: true);
                Join(c, rb);
            }
        }

        // One rebuild after all colliders have joined, in place of one for each.
        RebuildBody(rb);
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        if (!rb.registered)
        {
            return;
        }

        // Cleared first, so that FindRigidbody passes this body over when the orphans look for a
        // new home.
        rb.registered = false;
        // A copy, because the body's own list is emptied before the orphans are placed.
        var orphans = rb.colliders.ToArray();
        foreach (var c in orphans)
        {
            UnmapShapes(c);
            c.shapes.Clear();
            c.body = null;
            c.jitterBody = null;
        }

        rb.colliders.Clear();
        rb.wheels.Clear();
        rb.DestroyBody(jitter);
        rigidbodies.Remove(rb);
        interpolated.Remove(rb);
        foreach (var c in orphans)
        {
            // Each orphan goes to the next registered body above it, or gets a static body if
            // there is none.
            Home(c);
        }
    }

    /// <summary>Rebuilds the Jitter body of a rigid body from its colliders.</summary>
    internal void RebuildBody(Rigidbody rb)
    {
        if (!rb.registered || rb.jbody is null)
        {
            return;
        }

        // The old shape ids must leave the map before Rebuild replaces the shapes, or they would
        // stay behind as stale entries.
        foreach (var c in rb.colliders)
        {
            UnmapShapes(c);
        }

        rb.Rebuild(scratchShapes);
        foreach (var c in rb.colliders)
        {
            c.jitterBody = rb.jbody;
            MapShapes(c);
        }
    }

    internal void Teleport(Rigidbody rb)
    {
        if (rb.registered)
        {
            rb.PlaceBody(rb.transform.Position, rb.transform.Rotation);
        }
    }

    internal void OnInterpolationChanged(Rigidbody rb)
    {
        // Removed first in every case, so a repeated call cannot list the body twice.
        interpolated.Remove(rb);
        if (rb.registered && rb.interpolation == RigidbodyInterpolation.Interpolate)
        {
            interpolated.Add(rb);
        }
    }

    internal void OnShapeChanged(Collider c)
    {
        if (!c.registered)
        {
            return;
        }

        switch (c)
        {
            case TerrainCollider t:
                RemoveTerrain(t);
                AddTerrain(t);
                break;
            case CharacterCollider ch:
                UnmapShapes(ch);
                ch.DestroyProxy(jitter);
                ch.CreateProxy(jitter);
                MapShapes(ch);
                break;
            default:
                // Checked before jitterBody, which is also set for colliders on a rigid body; only
                // those without one may be treated as static.
                if (c.body is { } rb)
                {
                    RebuildBody(rb);
                }
                else if (c.jitterBody is not null)
                {
                    RemoveStatic(c);
                    AddStatic(c);
                }

                break;
        }
    }

    internal void OnTriggerFlagChanged(Collider c)
    {
        if (!c.registered)
        {
            return;
        }

        // Removing before adding keeps a single entry even when the flag is set to the value it
        // already had.
        triggers.Remove(c);
        if (c.isTrigger)
        {
            triggers.Add(c);
        }

        if (c.jitterBody is { } b)
        {
            // A sleeping body is woken so that its pairs are looked at again under the new flag.
            b.SetActivationState(true);
        }
    }

    internal void OnMaterialChanged(Collider c)
    {
        if (c.jitterBody is not { } b)
        {
            return;
        }

        // A Jitter body has a single friction and restitution, so the first collider of a rigid
        // body supplies them for all; changing the material of a later one has no effect on the
        // body.
        var source = c.body is { } rb && rb.colliders.Count > 0 ? rb.colliders[0] : c;
        b.Friction = source.Friction;
        b.Restitution = source.Bounciness;
    }

    /// <summary>The nearest enabled rigid body on the collider's object or an ancestor.</summary>
    private static Rigidbody? FindRigidbody(Collider c)
    {
        for (var t = c.transform; t is not null; t = t.Parent)
        {
            var list = t.sceneObject.Components;
            for (var i = 0; i < list.Count; i++)
            {
                // Matching on registered skips bodies that have not been added or were removed,
                // and the walk then goes on upwards.
                if (list[i] is Rigidbody { registered: true } rb)
                {
                    return rb;
                }
            }
        }

        return null;
    }

    /// <summary>Puts a collider on its rigid body, or on a static body of its own.</summary>
    private void Home(Collider c)
    {
        // A collider with neither a body above it nor shapes stays without a Jitter body until a
        // rigid body takes it in.
        var rb = FindRigidbody(c);
        if (rb is not null)
        {
            Join(c, rb);
            RebuildBody(rb);
        }
        else if (c.HasShapes)
        {
            AddStatic(c);
        }
    }

    /// <summary>
    /// Only updates the lists. The caller must follow with RebuildBody, which makes the shapes and
    /// sets jitterBody.
    /// </summary>
    private static void Join(Collider c, Rigidbody rb)
    {
        c.body = rb;
        rb.colliders.Add(c);
        if (c is WheelCollider w)
        {
            rb.wheels.Add(w);
        }
    }

    private void Detach(Collider c, bool rebuild = true)
    {
        if (c.body is { } rb)
        {
            // Must come before the shapes are cleared, since their ids are the keys to remove.
            UnmapShapes(c);
            rb.colliders.Remove(c);
            if (c is WheelCollider w)
            {
                rb.wheels.Remove(w);
            }

            c.shapes.Clear();
            c.body = null;
            c.jitterBody = null;
            if (rebuild)
            {
                RebuildBody(rb);
            }
        }
        else if (c.staticIndex >= 0)
        {
            RemoveStatic(c);
        }
    }

    private void AddStatic(Collider c)
    {
        var body = jitter.CreateRigidBody();
        body.Tag = c;
        c.StaticPose(out var p, out var q);
        body.Position = p.ToJitter();
        body.Orientation = q.ToJitter();
        scratchShapes.Clear();
        c.shapes.Clear();
        c.BuildShapes(scratchShapes, false, p, q);
        // The collider keeps its own list, because the scratch list is emptied by the next build.
        c.shapes.AddRange(scratchShapes);
        if (scratchShapes.Count > 0)
        {
            // Preserve leaves mass and inertia as they are, which a body about to become static
            // does not need.
            body.AddShapes(scratchShapes, MassInertiaUpdateMode.Preserve);
        }

        body.MotionType = MotionType.Static;
        body.Friction = c.Friction;
        body.Restitution = c.Bounciness;
        c.jitterBody = body;
        // Records the pose just used, so the next SyncTransforms does not take the new body for a
        // moved one.
        c.syncedPose = c.transform.LocalToWorldMatrix;
        // The count before the addition is the index the collider will have.
        c.staticIndex = statics.Count;
        statics.Add(c);
        MapShapes(c);
    }

    private void RemoveStatic(Collider c)
    {
        UnmapShapes(c);
        var index = c.staticIndex;
        var last = statics[^1];
        // The last entry fills the gap: removing A from A, B, C leaves C, B, with C now at index
        // 0. If the collider is itself the last one, this writes it onto its own place, so its
        // index is set to -1 only afterwards.
        statics[index] = last;
        last.staticIndex = index;
        statics.RemoveAt(statics.Count - 1);
        c.staticIndex = -1;
        if (c.jitterBody is not null)
        {
            jitter.Remove(c.jitterBody);
        }

        c.jitterBody = null;
        c.shapes.Clear();
    }

    private void AddTerrain(TerrainCollider t)
    {
        // Listed even without a height field, so that the terrain counts as registered and a later
        // shape change can give it a proxy.
        terrains.Add(t);
        if (t.heightField is null)
        {
            return;
        }

        var body = jitter.CreateRigidBody();
        body.Tag = t;
        body.MotionType = MotionType.Static;
        body.Friction = t.Friction;
        body.Restitution = t.Bounciness;
        t.jitterBody = body;
        var proxy = new TerrainProxy(t, t.heightField, body);
        // Places the proxy and brings its bounds up to date before the tree reads them.
        proxy.Refresh(t.transform.Position);
        t.proxy = proxy;
        // The false argument adds it as an inactive proxy, as suits something that does not move
        // by itself.
        jitter.DynamicTree.AddProxy(proxy, false);
    }

    private void RemoveTerrain(TerrainCollider t)
    {
        terrains.Remove(t);
        if (t.proxy is not null)
        {
            // Taken out of the tree before its body is removed, so the tree holds no proxy whose
            // body is gone.
            jitter.DynamicTree.RemoveProxy(t.proxy);
            t.proxy = null;
        }

        if (t.jitterBody is not null)
        {
            jitter.Remove(t.jitterBody);
            t.jitterBody = null;
        }
    }

    private void MapShapes(Collider c)
    {
        foreach (var s in c.shapes)
        {
            shapeOwners[s.ShapeId] = c;
        }
    }

    private void UnmapShapes(Collider c)
    {
        foreach (var s in c.shapes)
        {
            shapeOwners.Remove(s.ShapeId);
        }
    }

    /// <summary>The collider behind a shape id, terrain triangles included.</summary>
    private Collider? OwnerOf(ulong shapeId)
    {
        // The map answers for ordinary shapes; only an id it does not know costs a walk over the
        // terrains.
        if (shapeOwners.TryGetValue(shapeId, out var c))
        {
            return c;
        }

        foreach (var t in terrains)
        {
            if (t.proxy is { } p && p.Owns(shapeId))
            {
                return t;
            }
        }

        return null;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        // Simulate, AddCollider and AddRigidbody check this flag and do nothing once it is set.
        disposed = true;
        jitter.Dispose();
    }

    /// <summary>Decides which pairs Jitter tests: layers and triggers; terrains make their own contacts.</summary>
    private sealed class CollisionFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        /// <summary>
        /// True lets Jitter run its narrow phase on the pair; false drops it.
        /// </summary>
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is TerrainProxy ta)
            {
                Terrain(ta, proxyB);
                // False even when the terrain made contacts, because it has added them itself and
                // Jitter has nothing left to test.
                return false;
            }

            if (proxyB is TerrainProxy tb)
            {
                Terrain(tb, proxyA);
                return false;
            }

            if (proxyA is not IOwnedShape a || proxyB is not IOwnedShape b)
            {
                return false;
            }

            var ca = a.Owner;
            var cb = b.Owner;
            // Triggers never produce contacts; overlaps with them are left to UpdateTriggers after
            // the step.
            if (ca.isTrigger || cb.isTrigger)
            {
                return false;
            }

            // Two bodies that are both static or kinematic cannot push each other, so at least one
            // must be dynamic.
            if (((RigidBodyShape)proxyA).RigidBody.MotionType != MotionType.Dynamic && ((RigidBodyShape)proxyB).RigidBody.MotionType != MotionType.Dynamic)
            {
                return false;
            }

            return owner.CanCollide(ca, cb);
        }

        /// <summary>
        /// Applies the same rules as Filter, with the terrain as the static side: only a dynamic,
        /// solid shape that may collide with it gets contacts.
        /// </summary>
        private void Terrain(TerrainProxy terrain, IDynamicTreeProxy other)
        {
            if (other is RigidBodyShape shape && other is IOwnedShape owned && shape.RigidBody.MotionType == MotionType.Dynamic
                && !owned.Owner.isTrigger && owner.CanCollide(terrain.Owner, owned.Owner))
            {
                terrain.Collide(shape, owner.jitter);
            }
        }
    }
}
