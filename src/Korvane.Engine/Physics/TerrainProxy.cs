/*
 * Represents a height-field terrain as one box in Jitter's tree and answers collision queries from
 * its grid. Most of the work follows one path: a box becomes a range of cells, both triangles of
 * each cell are visited, those whose plane is clear are skipped, and the rest get an exact test.
 * General shapes are tested against solid prisms through Jitter's narrow phase, while swept
 * spheres and sphere push-out use SphereSweep on the bare triangles. The field works in local
 * coordinates, so Origin is subtracted on the way in and added back for world results. Refresh
 * must run before queries, since it sets Origin and the box.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Korvane.Engine;

/// <summary>
/// A terrain in Jitter's broad phase. It is not a Jitter shape: the collision filter hands it each dynamic
/// shape whose box overlaps it, and it registers contacts with the triangles under that shape. Queries skip it in
/// the tree and ask it directly: rays walk the height grid, sweeps test the few triangles they pass over.
/// </summary>
internal sealed class TerrainProxy : IDynamicTreeProxy
{
    /// <summary>How far below its surface each triangle is solid.</summary>
    internal const float PrismDepth = 4f;

    /// <summary>
    /// Shared by Penetration and Collide, so that overlap queries and real contacts measure depth
    /// under the same setting.
    /// </summary>
    private const float EpaThreshold = 0.05f;

    public TerrainProxy(TerrainCollider owner, HeightField field, RigidBody body)
    {
        Owner = owner;
        Field = field;
        Body = body;
        // Two triangles per cell, each with an id of its own: a field of 3 by 2 cells reserves 12
        // ids starting at BaseId. The count is fixed here, so a field with other cell counts needs
        // a new proxy.
        TriangleCount = field.CellsX * field.CellsZ * 2;
        (BaseId, _) = World.RequestId(TriangleCount);
    }

    public TerrainCollider Owner { get; }

    public HeightField Field { get; }

    public RigidBody Body { get; }

    public ulong BaseId { get; }

    public int TriangleCount { get; }

    public Vector3 Origin { get; private set; }

    /// <summary>
    /// The field's version at the last Refresh; a difference from Field.Version means the stored
    /// box may no longer fit the heights.
    /// </summary>
    public int FieldVersion { get; private set; }

    public int NodePtr { get; set; }

    public int SetIndex { get; set; } = -1;

    public JVector Velocity => JVector.Zero;

    public JBoundingBox WorldBoundingBox { get; private set; }

    /// <summary>
    /// The box reaches PrismDepth below the lowest sample, so a body that has sunk under the
    /// surface still overlaps it and gets contacts. Only the stored values change here; the tree
    /// itself is not touched.
    /// </summary>
    public void Refresh(Vector3 origin)
    {
        Origin = origin;
        FieldVersion = Field.Version;
        var min = origin + new Vector3(0, Field.MinHeight - PrismDepth, 0);
        var max = origin + new Vector3(Field.SizeX, Field.MaxHeight, Field.SizeZ);
        WorldBoundingBox = new JBoundingBox(min.ToJitter(), max.ToJitter());
    }

    /// <summary>
    /// The range is half-open: with BaseId 100 and 12 triangles, ids 100 to 111 belong to this
    /// terrain.
    /// </summary>
    public bool Owns(ulong id) => id >= BaseId && id < BaseId + (ulong)TriangleCount;

    /// <summary>A world-space ray (unit direction) against the surface.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal, out int triangle) =>
        Field.Raycast(origin - Origin, direction, maxDistance, out distance, out normal, out triangle);

    /// <summary>Sweeps a support-mapped shape by <paramref name="sweep"/>; <paramref name="lambda"/> is the fraction of it travelled to the first contact.</summary>
    public bool SweepShape<T>(in T support, in JQuaternion orientation, in JVector position, in JVector sweep, out JVector pointA, out JVector pointB, out JVector normal, out float lambda)
        where T : ISupportMappable
    {
        pointA = pointB = normal = JVector.Zero;
        lambda = 0;
        ShapeHelper.CalculateBoundingBox(support, orientation, position, out var box);
        var end = box;
        end.Min += sweep;
        end.Max += sweep;
        // The orientation stays fixed during the sweep, so the box merged from start and end
        // covers every position between them.
        var swept = JBoundingBox.CreateMerged(box, end);
        if (!Cells(swept, out var cx0, out var cz0, out var cx1, out var cz1))
        {
            return false;
        }

        var best = float.MaxValue;
        var identity = JQuaternion.Identity;
        var zero = JVector.Zero;
        for (var cz = cz0; cz <= cz1; cz++)
        {
            for (var cx = cx0; cx <= cx1; cx++)
            {
                for (var half = 0; half < 2; half++)
                {
                    var prism = Prism(cx, cz, half, out var n);
                    var gap = SupportGap(support, orientation, position, prism.A, n);
                    // The gap changes linearly along the sweep, so being clear at both ends means
                    // being clear throughout. A gap of 0.5 with a sweep of -0.3 along the normal
                    // ends at 0.2 and is skipped; with -0.8 it crosses the plane and is tested.
                    if (gap > 1e-4f && gap + JVector.Dot(sweep, n) > 1e-4f)
                    {
                        continue;
                    }

                    // The moving shape goes first, so pointA lies on it and pointB on the terrain.
                    // The prism stands still in world space, hence the identity rotation and the
                    // zero position and sweep.
                    if (NarrowPhase.Sweep(support, prism, orientation, identity, position, zero, sweep, zero, out var pa, out var pb, out var nn, out var t)
                        && t < best)
                    {
                        best = t;
                        pointA = pa;
                        pointB = pb;
                        normal = nn;
                    }
                }
            }
        }

        // The untouched start value marks a miss, which leaves the points, the normal and lambda
        // at zero.
        if (best == float.MaxValue)
        {
            return false;
        }

        lambda = best;
        return true;
    }

    /// <summary>The deepest overlap of a support-mapped shape with the terrain: a normal pushing the shape out and a depth.</summary>
    public bool Penetration<T>(in T support, in JQuaternion orientation, in JVector position, out JVector normal, out float depth, out JVector point)
        where T : ISupportMappable
    {
        normal = point = JVector.Zero;
        depth = 0;
        ShapeHelper.CalculateBoundingBox(support, orientation, position, out var box);
        if (!Cells(box, out var cx0, out var cz0, out var cx1, out var cz1))
        {
            return false;
        }

        var found = false;
        var identity = JQuaternion.Identity;
        var zero = JVector.Zero;
        for (var cz = cz0; cz <= cz1; cz++)
        {
            for (var cx = cx0; cx <= cx1; cx++)
            {
                for (var half = 0; half < 2; half++)
                {
                    var prism = Prism(cx, cz, half, out var n);
                    // A positive gap means the triangle's plane already separates the shape from
                    // the solid below it, so the costlier test can be left out.
                    if (SupportGap(support, orientation, position, prism.A, n) > 0)
                    {
                        continue;
                    }

                    // The prism goes first here, so pb is the point on the queried shape. Because
                    // depth starts at zero, a touch without any depth is not reported as an
                    // overlap.
                    if (NarrowPhase.MprEpa(prism, support, identity, orientation, zero, position, out _, out var pb, out var nn, out var pen, EpaThreshold)
                        && pen > depth)
                    {
                        depth = pen;
                        normal = nn;
                        point = pb;
                        found = true;
                    }
                }
            }
        }

        return found;
    }

    /// <summary>Registers the contacts of a dynamic shape with the triangles under it (called from the broad phase).</summary>
    public void Collide(RigidBodyShape shape, World world)
    {
        var body = shape.RigidBody;
        if (!Cells(shape.WorldBoundingBox, out var cx0, out var cz0, out var cx1, out var cz1))
        {
            return;
        }

        var q = body.Orientation;
        var p = body.Position;
        var identity = JQuaternion.Identity;
        var zero = JVector.Zero;
        var manifold = default(CollisionManifold);
        for (var cz = cz0; cz <= cz1; cz++)
        {
            for (var cx = cx0; cx <= cx1; cx++)
            {
                for (var half = 0; half < 2; half++)
                {
                    var prism = Prism(cx, cz, half, out var n);
                    if (SupportGap(shape, q, p, prism.A, n) > 0)
                    {
                        continue;
                    }

                    if (!NarrowPhase.MprEpa(prism, shape, identity, q, zero, p, out var pa, out var pb, out var nn, out _, EpaThreshold))
                    {
                        continue;
                    }

                    manifold.BuildManifold(prism, shape, identity, q, zero, p, pa, pb, nn);
                    // The id depends only on the cell and half, so a triangle keeps it from step
                    // to step and Jitter can match its contacts. With CellsX 10, cell (3, 2) and
                    // half 1 give (2 * 10 + 3) * 2 + 1 = 47 above BaseId. TriangleAt numbers
                    // triangles the same way.
                    var id = BaseId + (ulong)((((cz * Field.CellsX) + cx) * 2) + half);
                    // The terrain's id and body come first, matching the prism-first order of the
                    // narrow phase and manifold calls; swapping only one of them would reverse the
                    // normal's meaning.
                    world.RegisterContact(id, shape.ShapeId, Body, body, nn, ref manifold, ContactData.SolveMode.None);
                }
            }
        }
    }

    /// <summary>The first contact of a sphere swept along a unit direction with the surface (see <see cref="SphereSweep"/>).</summary>
    public bool SweepSphere(Vector3 center, float radius, Vector3 direction, float maxDistance, out float distance, out Vector3 point)
    {
        distance = 0;
        point = default;
        // maxDistance must be finite, because infinity times a zero direction component is NaN and
        // would spoil the cell range.
        var end = center + (direction * maxDistance);
        var o = Origin;
        var grow = new Vector3(radius);
        if (!Field.CellRange(Vector3.Min(center, end) - grow - o, Vector3.Max(center, end) + grow - o, out var cx0, out var cz0, out var cx1, out var cz1))
        {
            return false;
        }

        var best = maxDistance;
        var found = false;
        for (var cz = cz0; cz <= cz1; cz++)
        {
            for (var cx = cx0; cx <= cx1; cx++)
            {
                for (var half = 0; half < 2; half++)
                {
                    Field.Triangle(cx, cz, half, out var a, out var b, out var c);
                    a += o;
                    b += o;
                    c += o;

                    // A sphere that stays above the triangle's plane all the way cannot touch it.
                    var n = Field.TriangleNormal(cx, cz, half);
                    var gap = Vector3.Dot(n, center - a) - radius;
                    // Using best instead of maxDistance lets each hit narrow the search. With gap
                    // 2 and motion straight at the plane, a best of 5 leads to a test, but a best
                    // of 1.5 leaves 0.5 and skips it.
                    if (gap > 0 && gap + (Vector3.Dot(n, direction) * best) > 0)
                    {
                        continue;
                    }

                    // The first hit may lie exactly at maxDistance, which is why found is checked;
                    // later hits must be strictly nearer.
                    if (SphereSweep.Triangle(center, radius, direction, best, a, b, c, out var t, out var q) && (t < best || !found))
                    {
                        best = t;
                        point = q;
                        found = true;
                    }
                }
            }
        }

        distance = best;
        return found;
    }

    /// <summary>How far and which way to move a sphere out of the surface; false when it does not sink in.</summary>
    public bool SpherePenetration(Vector3 center, float radius, out Vector3 push)
    {
        push = Vector3.Zero;
        var o = Origin;
        var local = center - o;
        if (local.X < -radius || local.Z < -radius || local.X > Field.SizeX + radius || local.Z > Field.SizeZ + radius)
        {
            return false;
        }

        var ground = Field.SampleHeight(local.X, local.Z) + o.Y;
        if (center.Y < ground)
        {
            // The centre is under the ground: out along the surface normal.
            var n = Field.SampleNormal(local.X, local.Z);
            // The height difference times n.Y is the distance to the surface plane, and the radius
            // then brings the whole sphere out: 2 below the ground with n.Y 0.8 and radius 0.5
            // gives a push of 2.1.
            push = n * (((ground - center.Y) * n.Y) + radius);
            return true;
        }

        var grow = new Vector3(radius);
        if (!Field.CellRange(local - grow, local + grow, out var cx0, out var cz0, out var cx1, out var cz1))
        {
            return false;
        }

        var deepest = 0f;
        for (var cz = cz0; cz <= cz1; cz++)
        {
            for (var cx = cx0; cx <= cx1; cx++)
            {
                for (var half = 0; half < 2; half++)
                {
                    Field.Triangle(cx, cz, half, out var a, out var b, out var c);
                    // Both the centre and the triangle are local here; the push is a pure offset,
                    // so it holds in world space without conversion.
                    var q = SphereSweep.ClosestPoint(local, a, b, c);
                    var away = local - q;
                    var d = away.Length();
                    // Only the deepest triangle sets the push and pushes are not summed, so
                    // neighbouring triangles do not count the same overlap twice.
                    if (d < radius && radius - d > deepest)
                    {
                        deepest = radius - d;
                        // With the centre on the triangle there is no direction to normalise, so
                        // the triangle's normal is used.
                        push = d > 1e-6f ? away / d * deepest : Field.TriangleNormal(cx, cz, half) * deepest;
                    }
                }
            }
        }

        return deepest > 0;
    }

    /// <summary>The index of the triangle under a world point (cell index × 2 + half).</summary>
    public int TriangleAt(Vector3 worldPoint)
    {
        var local = worldPoint - Origin;
        var cs = Field.CellSize;
        var fx = Math.Clamp(local.X / cs, 0f, Field.CellsX);
        var fz = Math.Clamp(local.Z / cs, 0f, Field.CellsZ);
        // A point on the far edge gives fx equal to CellsX, one past the last cell, so the index
        // is capped.
        var cx = Math.Min((int)fx, Field.CellsX - 1);
        var cz = Math.Min((int)fz, Field.CellsZ - 1);
        // The cell's diagonal decides the half, and points on it count as half 0. This split must
        // agree with the one in Field.Triangle: fx 3.7 and fz 2.2 compare 0.7 with 0.2 and give
        // half 0.
        var half = fx - cx >= fz - cz ? 0 : 1;
        return (((cz * Field.CellsX) + cx) * 2) + half;
    }

    /// <summary>
    /// Goes through the solid prisms and not the bare surface, so a sphere wholly under the ground
    /// but within PrismDepth still counts as overlapping.
    /// </summary>
    public bool OverlapsSphere(Vector3 center, float radius)
    {
        var sphere = new SphereSupport(radius);
        var identity = JQuaternion.Identity;
        return Penetration(sphere, identity, center.ToJitter(), out _, out _, out _);
    }

    /// <summary>
    /// Turns a world box into field-local cell bounds, inclusive at both ends; callers take false
    /// to mean that there is nothing to test.
    /// </summary>
    private bool Cells(in JBoundingBox box, out int cx0, out int cz0, out int cx1, out int cz1)
    {
        var o = Origin;
        return Field.CellRange(box.Min.ToNumerics() - o, box.Max.ToNumerics() - o, out cx0, out cz0, out cx1, out cz1);
    }

    /// <summary>
    /// The corners are moved into world space, but the normal needs no change because the terrain
    /// is only translated.
    /// </summary>
    private TerrainPrism Prism(int cx, int cz, int half, out JVector normal)
    {
        Field.Triangle(cx, cz, half, out var a, out var b, out var c);
        normal = Field.TriangleNormal(cx, cz, half).ToJitter();
        var o = Origin;
        return new TerrainPrism((a + o).ToJitter(), (b + o).ToJitter(), (c + o).ToJitter(), PrismDepth);
    }

    /// <summary>How far the lowest point of a shape (along the triangle normal) is above the triangle's plane.</summary>
    private static float SupportGap<T>(in T support, in JQuaternion orientation, in JVector position, in JVector onPlane, in JVector normal)
        where T : ISupportMappable
    {
        // The support function works in the shape's own frame, so the downward direction is
        // rotated into it and the resulting point rotated back. A sphere of radius 0.5 centred 2
        // above the plane gives 1.5; a negative result means the shape reaches through the plane.
        var down = -normal;
        var local = JVector.ConjugatedTransform(down, orientation);
        support.SupportMap(local, out var s);
        var world = JVector.Transform(s, orientation) + position;
        return JVector.Dot(world - onPlane, normal);
    }

    private readonly struct SphereSupport(float radius) : ISupportMappable
    {
        public void SupportMap(in JVector direction, out JVector result)
        {
            // Dividing by the length allows directions of any size: (0, -2, 0) with radius 0.5
            // gives (0, -0.5, 0). A near-zero direction returns the centre to avoid dividing by
            // zero.
            var l = direction.Length();
            result = l > 1e-12f ? direction * (radius / l) : JVector.Zero;
        }

        public void GetCenter(out JVector point) => point = JVector.Zero;
    }
}
