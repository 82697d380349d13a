/*
 * Answers ray casts, sphere and capsule sweeps, sphere overlaps and character queries against
 * Jitter's dynamic tree and the terrains. A public cast normalises its direction, records its
 * filter settings through SetQuery and then runs the tree with delegates that read those settings
 * back from fields. Those delegates turn terrain proxies away, so casts and sweeps walk the
 * terrain list separately and merge the two results by distance. The character sweep and push-out
 * use the collision rules of CanCollide in place of a query mask, while the ground probe and the
 * wheel ray go through NearestRay. Buffers and query state are shared by the whole world, so one
 * query must finish before the next begins.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Korvane.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Handed to Jitter's MprEpa by Penetration when it measures how deep a capsule sits in a
    /// shape.
    /// </summary>
    private const float EpaThreshold = 0.05f;

    /// <summary>
    /// Scratch list for box queries on the tree; it must be cleared before each use because Query
    /// adds to it.
    /// </summary>
    private readonly List<IDynamicTreeProxy> candidates = [];
    /// <summary>
    /// Scratch list of CollectRay. RaycastAll and RaycastNonAlloc copy out of it, so callers do not
    /// hold a list that the next query overwrites.
    /// </summary>
    private readonly List<RaycastHit> hitList = [];
    /// <summary>
    /// Compares by reference, so two colliders count as one only when they are the same object.
    /// </summary>
    private readonly HashSet<Collider> seen = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// The filter delegates are built once by InitQueries and reused, so a query allocates no
    /// closures; what varies between queries travels through the fields below.
    /// </summary>
    private DynamicTree.RayCastFilterPre rayPre = null!;
    private DynamicTree.RayCastFilterPost rayNearest = null!;
    private DynamicTree.RayCastFilterPost rayCollect = null!;
    private DynamicTree.SweepCastFilterPre sweepPre = null!;
    private DynamicTree.SweepCastFilterPost sweepNearest = null!;
    private DynamicTree.SweepCastFilterPre characterPre = null!;
    private DynamicTree.SweepCastFilterPost characterPost = null!;

    // The state of the query being answered; queries do not nest (filters never call game code).
    private int queryMask;
    /// <summary>
    /// Already resolved from the caller's trigger setting and the world's default, so the filters
    /// need only this flag.
    /// </summary>
    private bool queryTriggers;
    /// <summary>
    /// Null means that no body is left out.
    /// </summary>
    private Rigidbody? queryIgnoreBody;
    /// <summary>
    /// Origin and unit direction for rayCollect, which receives only a distance and a normal and
    /// needs both to rebuild the hit point. CollectRay sets them; NearestRay works from its own
    /// parameters.
    /// </summary>
    private Vector3 queryOrigin;
    private Vector3 queryDirection;
    /// <summary>
    /// Set only while CharacterSweep runs its tree sweep; characterPre and CharacterSweepResult
    /// rely on it being non-null then.
    /// </summary>
    private CharacterCollider? sweeper;
    private Vector3 sweepCenter;
    private Vector3 sweepDirection;
    /// <summary>
    /// The overlapped collider that the current character move heads into most directly, or null
    /// when none blocks it.
    /// </summary>
    private Collider? blocking;
    private Vector3 blockingNormal;
    private Vector3 blockingPoint;
    /// <summary>
    /// Dot product of the move with the blocking push direction: zero at the start of a sweep, then
    /// more negative the more head-on the move is.
    /// </summary>
    private float blockingDot;

    /// <summary>
    /// Must run before the first query, since the delegate fields hold null until then; the
    /// constructor calls it.
    /// </summary>
    private void InitQueries()
    {
        // Terrains are refused here because NearestRay and CollectRay ask them directly through
        // their own ray walk.
        rayPre = proxy => proxy is not TerrainProxy && Accept(proxy);
        // A zero normal marks a ray that starts inside the shape. Refusing it lets the tree go on
        // to what lies beyond.
        rayNearest = r => r.Normal.LengthSquared() > 0;
        rayCollect = r =>
        {
            if (r.Normal.LengthSquared() > 0)
            {
                hitList.Add(MakeHit(r.Entity!, queryOrigin, queryDirection, r.Lambda, r.Normal));
            }

            // Refusing each hit keeps the tree from shortening the ray to it, so shapes farther
            // along are still reported.
            return false;
        };
        sweepPre = proxy => proxy is not TerrainProxy && Accept(proxy);
        // A distance of zero means the swept shape already overlaps this one at the start, which
        // the public sweeps do not count.
        sweepNearest = r => r.Lambda > 0;
        // Uses the character's pair rules and not queryMask, so CharacterSweep does not need to
        // call SetQuery.
        characterPre = proxy => proxy is not TerrainProxy && OwnerOf(proxy) is { } c && AcceptObstacle(sweeper!, c);
        characterPost = CharacterSweepResult;
    }

    /// <summary>
    /// Gives null for a proxy that belongs to no collider; the filters treat that as not eligible.
    /// </summary>
    private static Collider? OwnerOf(IDynamicTreeProxy proxy) => proxy switch
    {
        IOwnedShape s => s.Owner,
        TerrainProxy t => t.Owner,
        _ => null,
    };

    private void SetQuery(int layerMask, QueryTriggerInteraction triggers, Rigidbody? ignoreBody = null)
    {
        queryMask = layerMask;
        // With UseGlobal the world's QueriesHitTriggers decides; Collide gives true and any other
        // value gives false whatever the world says.
        queryTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
        queryIgnoreBody = ignoreBody;
    }

    private bool Accept(IDynamicTreeProxy proxy)
    {
        var c = OwnerOf(proxy);
        return c is not null && Accept(c);
    }

    /// <summary>
    /// A collider on layer 3 is tested against bit 8, so mask 8 accepts it and mask 7 does not. The
    /// null test on the ignored body has to come first: without it, colliders that have no body
    /// would equal the null and be dropped.
    /// </summary>
    private bool Accept(Collider c) =>
        (queryMask & (1 << c.Layer)) != 0 && (queryTriggers || !c.isTrigger) && (queryIgnoreBody is null || c.body != queryIgnoreBody);

    /// <summary>
    /// Turns an infinite distance into the largest finite float, so later products and comparisons
    /// stay finite numbers.
    /// </summary>
    private static float MaxLambda(float maxDistance) => float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;

    /// <summary>
    /// Expects a unit direction, because lambda is used both to place the point and as the
    /// distance.
    /// </summary>
    private static RaycastHit MakeHit(IDynamicTreeProxy proxy, Vector3 origin, Vector3 dir, float lambda, JVector normal)
    {
        var point = origin + (dir * lambda);
        var c = OwnerOf(proxy)!;
        // Only mesh triangles and terrains have a triangle to name; other shapes report -1.
        var triangle = proxy switch
        {
            TriangleShape t => t.Index,
            TerrainProxy t => t.TriangleAt(point),
            _ => -1,
        };
        return new RaycastHit { collider = c, point = point, normal = MathUtil.NormalizeSafe(normal.ToNumerics()), distance = lambda, triangleIndex = triangle };
    }

    /// <summary>The nearest collider along a ray (colliders containing the origin are not hit).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        var dir = MathUtil.NormalizeSafe(direction);
        // The negated comparison also refuses NaN, which a plain test for zero or less would let
        // through.
        if (dir == Vector3.Zero || !(maxDistance > 0))
        {
            return false;
        }

        SetQuery(layerMask, triggers);
        return NearestRay(origin, dir, maxDistance, out hit);
    }

    /// <summary>The nearest hit for the query set up: terrains first (their own grid walk), then the tree up to that distance.</summary>
    private bool NearestRay(Vector3 origin, Vector3 dir, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        // The limit shrinks with each terrain hit. Starting from 100, a terrain hit at 40 makes
        // the remaining terrains and the tree search only up to 40, so a later hit can simply
        // replace the earlier one.
        var limit = MaxLambda(maxDistance);
        var found = false;
        foreach (var t in terrains)
        {
            if (t.proxy is { } tp && Accept(t) && tp.Raycast(origin, dir, limit, out var distance, out var normal, out var triangle))
            {
                limit = distance;
                hit = new RaycastHit { collider = t, point = origin + (dir * distance), normal = normal, distance = distance, triangleIndex = triangle };
                found = true;
            }
        }

        // Runs with the shortened limit, so a tree hit is taken without comparing it to the
        // terrain hit.
        if (jitter.DynamicTree.RayCast(origin.ToJitter(), dir.ToJitter(), limit, rayPre, rayNearest, out var proxy, out var n, out var lambda))
        {
            hit = MakeHit(proxy!, origin, dir, lambda, n);
            found = true;
        }

        return found;
    }

    /// <summary>Every collider along a ray, each once at its nearest hit, sorted by distance (nearest first).</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        CollectRay(origin, direction, maxDistance, layerMask, triggers);
        return [.. hitList];
    }

    /// <summary>Like <see cref="RaycastAll"/> into a caller's array; returns how many hits were written (the nearest ones).</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        CollectRay(origin, direction, maxDistance, layerMask, triggers);
        // With 7 hits and room for 4, the nearest 4 are written; spare elements of a larger array
        // are left as they were.
        var n = Math.Min(results.Length, hitList.Count);
        hitList.CopyTo(0, results, 0, n);
        return n;
    }

    private void CollectRay(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        // Cleared before the argument check, so an unusable direction or distance yields an empty
        // result and not the hits of the previous query.
        hitList.Clear();
        var dir = MathUtil.NormalizeSafe(direction);
        if (dir == Vector3.Zero || !(maxDistance > 0))
        {
            return;
        }

        SetQuery(layerMask, triggers);
        queryOrigin = origin;
        queryDirection = dir;
        // The outputs are discarded because rayCollect refuses every hit and stores it in hitList
        // itself.
        jitter.DynamicTree.RayCast(origin.ToJitter(), dir.ToJitter(), MaxLambda(maxDistance), rayPre, rayCollect, out _, out _, out _);
        foreach (var t in terrains)
        {
            // Each terrain is asked over the full distance, since all hits are wanted and not just
            // the nearest.
            if (t.proxy is { } tp && Accept(t) && tp.Raycast(origin, dir, MaxLambda(maxDistance), out var distance, out var normal, out var triangle))
            {
                hitList.Add(new RaycastHit { collider = t, point = origin + (dir * distance), normal = normal, distance = distance, triangleIndex = triangle });
            }
        }

        // Sorting has to come before the duplicates are dropped, because the first entry kept for
        // a collider must be its nearest.
        hitList.Sort(static (a, b) => a.distance.CompareTo(b.distance));

        // A collider made of several shapes (a mesh) keeps only its nearest hit.
        seen.Clear();
        // Compacts the list in place. Hits A at 2, B at 3 and A at 5 leave A at 2 and B at 3 with
        // kept at 2; the write position never passes the read position, so nothing unread is
        // overwritten.
        var kept = 0;
        for (var i = 0; i < hitList.Count; i++)
        {
            if (seen.Add(hitList[i].collider))
            {
                hitList[kept++] = hitList[i];
            }
        }

        hitList.RemoveRange(kept, hitList.Count - kept);
    }

    /// <summary>Sweeps a sphere along a ray; colliders it overlaps at the start are not hit.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        var dir = MathUtil.NormalizeSafe(direction);
        if (dir == Vector3.Zero || !(maxDistance > 0) || !(radius > 0))
        {
            return false;
        }

        SetQuery(layerMask, triggers);
        var limit = MaxLambda(maxDistance);
        var found = false;
        foreach (var t in terrains)
        {
            if (t.proxy is { } tp && Accept(t) && tp.SweepSphere(origin, radius, dir, limit, out var distance, out var point))
            {
                limit = distance;
                // The normal runs from the touched point to the sphere's centre at the moment of
                // contact: a centre at height 0.5 over a point at height 0 gives straight up.
                hit = new RaycastHit { collider = t, point = point, normal = MathUtil.NormalizeSafe(origin + (dir * distance) - point), distance = distance, triangleIndex = tp.TriangleAt(point) };
                found = true;
            }
        }

        if (jitter.DynamicTree.SweepCastSphere(radius, origin.ToJitter(), dir.ToJitter(), limit, sweepPre, sweepNearest, out var proxy, out _, out var pb, out var n, out var lambda))
        {
            hit = SweepHit(proxy!, pb, n, lambda);
            found = true;
        }

        return found;
    }

    /// <summary>Sweeps a capsule between <paramref name="point1"/> and <paramref name="point2"/> (its end centres) along a ray.</summary>
    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        var dir = MathUtil.NormalizeSafe(direction);
        if (dir == Vector3.Zero || !(maxDistance > 0) || !(radius > 0))
        {
            return false;
        }

        SetQuery(layerMask, triggers);
        var axis = point2 - point1;
        // Half the distance between the end centres, without the caps: centres at heights 0 and 2
        // give 1.
        var half = axis.Length() * 0.5f;
        // When the end centres coincide the axis has no direction to rotate to, and the capsule is
        // then practically a sphere, so the identity serves.
        var q = half > 1e-6f ? MathUtil.FromToRotation(Vector3.UnitY, axis).ToJitter() : JQuaternion.Identity;
        var p = ((point1 + point2) * 0.5f).ToJitter();
        var limit = MaxLambda(maxDistance);
        var found = false;
        var capsule = SupportPrimitives.CreateCapsule(radius, half);
        // The terrain sweep takes a whole displacement and answers with a fraction of it, so an
        // unbounded distance is capped at 10,000 units. A fraction of 0.002 of that is a hit at
        // 20.
        var reach = MathF.Min(limit, 1e4f);
        foreach (var t in terrains)
        {
            var sweep = (dir * reach).ToJitter();
            // Reach stays fixed while limit shrinks, so the last comparison is what lets a later
            // terrain win only when it is nearer.
            if (t.proxy is { } tp && Accept(t) && tp.SweepShape(capsule, q, p, sweep, out _, out var tpb, out _, out var fraction) && fraction * reach < limit)
            {
                limit = fraction * reach;
                var point = tpb.ToNumerics();
                // The field is sampled in the terrain's own coordinates, hence the subtraction of
                // its origin.
                hit = new RaycastHit { collider = t, point = point, normal = tp.Field.SampleNormal(point.X - tp.Origin.X, point.Z - tp.Origin.Z), distance = limit, triangleIndex = tp.TriangleAt(point) };
                found = true;
            }
        }

        if (jitter.DynamicTree.SweepCastCapsule(radius, half, q, p, dir.ToJitter(), limit, sweepPre, sweepNearest, out var proxy, out _, out var pb, out var n, out var lambda))
        {
            hit = SweepHit(proxy!, pb, n, lambda);
            found = true;
        }

        return found;
    }

    /// <summary>
    /// Negates the normal that the tree sweep reports, so that it faces the swept shape, as the
    /// normals of the terrain sweeps do.
    /// </summary>
    private static RaycastHit SweepHit(IDynamicTreeProxy proxy, JVector point, JVector normal, float lambda)
    {
        var p = point.ToNumerics();
        var c = OwnerOf(proxy)!;
        return new RaycastHit
        {
            collider = c,
            point = p,
            normal = -MathUtil.NormalizeSafe(normal.ToNumerics()),
            distance = lambda,
            triangleIndex = proxy is TriangleShape t ? t.Index : proxy is TerrainProxy tp ? tp.TriangleAt(p) : -1,
        };
    }

    /// <summary>Every collider touching or inside a sphere.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction triggers)
    {
        var found = new List<Collider>();
        Overlap(center, radius, layerMask, triggers, found, int.MaxValue);
        return [.. found];
    }

    /// <summary>Like <see cref="OverlapSphere"/> into a caller's array; returns how many were written.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask, QueryTriggerInteraction triggers)
    {
        // Overlap stops at the length of the array, so the copy fits. An empty array makes the
        // limit zero and the result zero.
        var found = new List<Collider>(results.Length);
        Overlap(center, radius, layerMask, triggers, found, results.Length);
        found.CopyTo(results);
        return found.Count;
    }

    /// <summary>Whether any collider touches a sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction triggers)
    {
        // A limit of one ends the search at the first collider that touches.
        var found = new List<Collider>(1);
        Overlap(center, radius, layerMask, triggers, found, 1);
        return found.Count > 0;
    }

    private void Overlap(Vector3 center, float radius, int layerMask, QueryTriggerInteraction triggers, List<Collider> found, int limit)
    {
        // Refuses negative and NaN radii but lets zero through, which then acts as a point test.
        if (!(radius >= 0) || limit <= 0)
        {
            return;
        }

        SetQuery(layerMask, triggers);
        var c = center.ToJitter();
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        candidates.Clear();
        // Terrain proxies are in the tree too and come back as candidates here, so this method
        // needs no separate terrain loop.
        jitter.DynamicTree.Query(candidates, box);
        seen.Clear();
        // The floor gives a zero radius a shape with some size for the narrow phase.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f));
        var identity = JQuaternion.Identity;
        foreach (var proxy in candidates)
        {
            var owner = OwnerOf(proxy);
            // Only colliders already found are in seen. One whose first shape missed is still
            // tested with its other shapes.
            if (owner is null || seen.Contains(owner) || !Accept(owner))
            {
                continue;
            }

            // The box query is only a coarse pass, so each candidate is tested exactly, with its
            // shape placed at its body's current pose.
            var touches = proxy switch
            {
                RigidBodyShape s => NarrowPhase.Overlap(sphere, s, identity, s.RigidBody.Orientation, c, s.RigidBody.Position),
                TerrainProxy t => t.OverlapsSphere(center, radius),
                _ => false,
            };
            if (touches)
            {
                seen.Add(owner);
                found.Add(owner);
                if (found.Count >= limit)
                {
                    return;
                }
            }
        }
    }

    // ---- character colliders and wheels --------------------------------------------------------

    private bool AcceptObstacle(CharacterCollider character, Collider c) =>
        c != character && !c.isTrigger && c is not WheelCollider && CanCollide(character, c);

    /// <summary>
    /// Sweeps a character's capsule from <paramref name="center"/>. Something it already overlaps counts only
    /// when the move goes into it, as a hit at distance zero with the normal that pushes the capsule out.
    /// </summary>
    internal bool CharacterSweep(CharacterCollider character, Vector3 center, Vector3 direction, float distance, out RaycastHit hit)
    {
        hit = default;
        sweeper = character;
        sweepCenter = center;
        // Used as given, without normalising, so the caller must pass a unit vector for the
        // distances to be true lengths.
        sweepDirection = direction;
        blocking = null;
        blockingDot = 0;
        var q = JQuaternion.Identity;
        var p = center.ToJitter();
        var d = direction.ToJitter();
        var found = jitter.DynamicTree.SweepCastCapsule(character.radius, character.HalfLength, q, p, d, distance, characterPre, characterPost, out var proxy, out _, out var pb, out var n, out var lambda);
        sweeper = null;
        // A blocking overlap counts as distance zero, which nothing else can beat, so the tree's
        // hit and the terrains are not considered.
        if (blocking is not null)
        {
            hit = new RaycastHit { collider = blocking, point = blockingPoint, normal = blockingNormal, distance = 0, triangleIndex = -1 };
            return true;
        }

        if (found)
        {
            hit = SweepHit(proxy!, pb, n, lambda);
        }

        // Terrains: under an upright capsule the lower hemisphere is what meets a height field.
        var bottom = center - new Vector3(0, character.HalfLength, 0);
        // Each terrain is swept only as far as the nearest hit so far, so whatever it reports
        // replaces that hit.
        foreach (var t in terrains)
        {
            if (t.proxy is not { } tp || !CanCollide(character, t)
                || !tp.SweepSphere(bottom, character.radius, direction, found ? hit.distance : distance, out var td, out var tq))
            {
                continue;
            }

            var at = bottom + (direction * td);
            hit = new RaycastHit { collider = t, point = tq, normal = MathUtil.NormalizeSafe(at - tq), distance = td, triangleIndex = tp.TriangleAt(tq) };
            found = true;
        }

        return found;
    }

    /// <summary>
    /// Called by the tree for each shape the sweep meets. True accepts the hit as a candidate for
    /// the nearest; an overlap at the start is refused and, if it blocks the move, remembered in
    /// the blocking fields.
    /// </summary>
    private bool CharacterSweepResult(DynamicTree.SweepCastResult r)
    {
        if (r.Lambda > 0)
        {
            return true;
        }

        // Started inside: work out which way is out, and block only a move that goes further in.
        if (!Penetration(r.Entity!, sweeper!, sweepCenter, out var push, out _, out var point))
        {
            return false;
        }

        var dot = Vector3.Dot(sweepDirection, push);
        // A move along X against a push of -X gives -1 and is blocked; walking over a floor that
        // pushes up gives 0 and is free. The margin of 0.05 lets moves within about 3 degrees of
        // the surface slide, and the second test keeps the most head-on obstacle.
        if (dot < -0.05f && dot < blockingDot)
        {
            blockingDot = dot;
            blocking = OwnerOf(r.Entity!);
            blockingNormal = push;
            blockingPoint = point;
        }

        return false;
    }

    /// <summary>How a character capsule at <paramref name="center"/> overlaps a proxy: the unit direction out and the depth.</summary>
    private static bool Penetration(IDynamicTreeProxy proxy, CharacterCollider character, Vector3 center, out Vector3 push, out float depth, out Vector3 point)
    {
        push = point = Vector3.Zero;
        depth = 0;
        var capsule = SupportPrimitives.CreateCapsule(character.radius, character.HalfLength);
        var identity = JQuaternion.Identity;
        var c = center.ToJitter();
        switch (proxy)
        {
            case RigidBodyShape s:
                if (!NarrowPhase.MprEpa(capsule, s, identity, s.RigidBody.Orientation, c, s.RigidBody.Position, out _, out var pb, out var n, out var pen, EpaThreshold))
                {
                    return false;
                }

                // The reported normal is turned round so that push leads from the obstacle towards
                // the capsule, which is how callers add it to the centre.
                push = -n.ToNumerics();
                depth = pen;
                point = pb.ToNumerics();
                // Touching with no depth does not count as an overlap.
                return pen > 0;
            case TerrainProxy t:
                if (!t.Penetration(capsule, identity, c, out var tn, out var tdepth, out var tp))
                {
                    return false;
                }

                push = tn.ToNumerics();
                depth = tdepth;
                point = tp.ToNumerics();
                return tdepth > 0;
            default:
                return false;
        }
    }

    /// <summary>Pushes a character capsule at <paramref name="center"/> out of what it overlaps; false when nothing overlaps.</summary>
    internal bool CharacterOverlap(CharacterCollider character, Vector3 center, out Vector3 push)
    {
        push = Vector3.Zero;
        var r = character.radius;
        // HalfLength reaches only to the end centres; with 0.5 and a radius of 0.5 the box extends
        // 1 up and 1 down.
        var half = character.HalfLength + r;
        var c = center.ToJitter();
        var box = new JBoundingBox(c - new JVector(r, half, r), c + new JVector(r, half, r));
        candidates.Clear();
        jitter.DynamicTree.Query(candidates, box);
        var moved = false;
        foreach (var proxy in candidates)
        {
            // Dynamic bodies are pushed by the character's kinematic capsule, not the other way round.
            if (OwnerOf(proxy) is not { } owner || !AcceptObstacle(character, owner) || owner.body is { isKinematic: false })
            {
                continue;
            }

            // Tested from the position already pushed, so two shapes of the same wall do not each
            // add the full depth.
            if (Penetration(proxy, character, center + push, out var dir, out var depth, out _) && depth > 1e-4f)
            {
                // The obstacle may be a character itself or a collider on an object below one;
                // both are parted sideways.
                if ((owner as CharacterCollider ?? owner.GetComponentInParent<CharacterCollider>()) is { } other && other != character)
                {
                    dir = Sideways(dir, character, other);
                }

                // The extra 0.001 leaves a small gap, so the next test does not start in contact:
                // a depth of 0.02 moves the capsule by 0.021.
                push += dir * (depth + 1e-3f);
                moved = true;
            }
        }

        foreach (var t in terrains)
        {
            // Worked out again for each terrain, because earlier pushes have moved the capsule.
            var bottom = center + push - new Vector3(0, character.HalfLength, 0);
            // The squared length is compared with 1e-8, which is the same 0.0001 threshold as for
            // the shapes above. It also keeps Normalize away from a zero vector.
            if (t.proxy is { } tp && CanCollide(character, t) && tp.SpherePenetration(bottom, character.radius, out var out1) && out1.LengthSquared() > 1e-8f)
            {
                push += out1 + (Vector3.Normalize(out1) * 1e-3f);
                moved = true;
            }
        }

        return moved;
    }

    /// <summary>
    /// Characters part sideways, never up onto or down through what they stand on: a push out of another
    /// character loses its vertical part. Two that stand exactly inside each other have no side to part to;
    /// they go opposite ways along X, decided by which was registered first.
    /// </summary>
    private static Vector3 Sideways(Vector3 dir, CharacterCollider character, CharacterCollider other)
    {
        var flat = new Vector3(dir.X, 0, dir.Z);
        var length = flat.Length();
        // A mostly vertical push says too little about a side. A push of (0.6, 0.8, 0) has flat
        // length 0.6 and becomes (1, 0, 0), while (0.1, 0.99, 0) falls through to the X rule.
        if (length > 0.2f)
        {
            return flat / length;
        }

        // Ids differ between colliders, so each of the two computes the opposite sign and they
        // separate.
        return new Vector3(character.physicsId < other.physicsId ? -1 : 1, 0, 0);
    }

    /// <summary>A short ray straight down that sees what the character collides with.</summary>
    internal bool CharacterProbe(CharacterCollider character, Vector3 origin, float distance, out RaycastHit hit)
    {
        hit = default;
        SetQuery(collisionMasks[character.Layer], QueryTriggerInteraction.Ignore);
        // The character's own capsule counts as no hit, yet hit is filled in that case, so callers
        // must go by the return value.
        return NearestRay(origin, -Vector3.UnitY, distance, out hit) && hit.collider != character;
    }

    /// <summary>The wheel's suspension ray: solid colliders its layer collides with, its own vehicle excluded.</summary>
    internal bool WheelRaycast(WheelCollider wheel, Rigidbody vehicle, Vector3 origin, Vector3 direction, float distance, out RaycastHit hit)
    {
        hit = default;
        SetQuery(collisionMasks[wheel.Layer], QueryTriggerInteraction.Ignore, vehicle);
        // NearestRay does not normalise, so the direction must already be a unit vector for the
        // distance to be right.
        return NearestRay(origin, direction, distance, out hit);
    }
}
