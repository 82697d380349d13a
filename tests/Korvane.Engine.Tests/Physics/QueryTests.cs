/*
 * Checks rays, sphere and capsule sweeps and sphere overlaps against small scenes whose answers
 * follow from plain geometry or, for rolling terrain, from walking along the ray in March. Each
 * test case has its own PhysicsScene, whose open context the static queries use. Where a test
 * moves a collider between queries it calls SyncTransforms before asking again. The PhysicsApi
 * alias is needed because plain Physics, inside this namespace, means the namespace itself.
 */
using System.Numerics;
using Korvane.Engine;
using PhysicsApi = Korvane.Engine.Physics;

namespace Korvane.Engine.Tests.Physics;

public sealed class QueryTests : IDisposable
{
    private readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void RaycastAll_reports_each_collider_once_nearest_first_and_Raycast_the_nearest()
    {
        // Placed out of order on purpose; a mesh crossed twice (front and back faces) counts once.
        scene.Box("Far", new Vector3(9, 0, 0), Vector3.One);
        scene.Sphere("Near", new Vector3(3, 0, 0), 0.5f);
        // Turned by 45°, the box meets the ray with an edge, √0.5 ≈ 0.71 before its centre, at
        // about 5.29.
        scene.Box("Middle", new Vector3(6, 0, 0), Vector3.One, rotation: MathUtil.Euler(0, 45, 0));
        var mesh = new SceneObject("Mesh").AddComponent<MeshCollider>();
        // The shift along Z moves the ray off the diagonal that the front face's two triangles
        // share.
        mesh.transform.Position = new Vector3(12, 0, 0.3f);
        mesh.SetMesh(
            [new(0, -1, -1), new(0, 1, -1), new(0, 1, 1), new(0, -1, 1), new(1, -1, -1), new(1, 1, -1), new(1, 1, 1), new(1, -1, 1)],
            [0, 1, 2, 0, 2, 3, 4, 6, 5, 4, 7, 6]);
        scene.Box("Behind", new Vector3(-4, 0, 0), Vector3.One);

        var all = PhysicsApi.RaycastAll(Vector3.Zero, Vector3.UnitX, 100f);

        Assert.Equal(["Near", "Middle", "Far", "Mesh"], all.Select(h => h.collider.Name));
        Assert.Equal(2.5f, all[0].distance, 5e-4f);
        Assert.Equal(6f - MathF.Sqrt(0.5f), all[1].distance, 5e-4f);
        Assert.Equal(8.5f, all[2].distance, 5e-4f);
        Assert.Equal(12f, all[3].distance, 5e-4f);
        Assert.Equal(new Vector3(12, 0, 0), all[3].point);
        // Triangles 0 and 1 form the face at x = 12; 2 and 3 form the one at x = 13, which must
        // not be the hit reported.
        Assert.InRange(all[3].triangleIndex, 0, 1);
        // Normals point back against the ray; the turned box has the least direct one, with X
        // about -0.707.
        Assert.All(all, h => Assert.True(h.normal.X < -0.7f));
        Assert.Equal(-1f, all[2].normal.X, 1e-3f);
        Assert.Equal(-1f, all[3].normal.X, 1e-3f);
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitX, out var nearest, 100f));
        Assert.Equal("Near", nearest.collider.Name);
        // The third collider starts at 8.5, beyond the 7 m limit.
        Assert.Equal(["Near", "Middle"], PhysicsApi.RaycastAll(Vector3.Zero, Vector3.UnitX, 7f).Select(h => h.collider.Name));
        // The ray starts inside the far box, and a collider that holds the origin is not reported.
        Assert.False(PhysicsApi.Raycast(new Vector3(9, 0, 0), Vector3.UnitY, out _, 10f));
    }

    [Fact]
    public void A_static_collider_moved_itself_or_through_its_parent_is_found_where_it_now_is()
    {
        var parent = new SceneObject("Parent");
        var box = scene.Box("Box", new Vector3(5, 0, 0), Vector3.One);
        box.transform.SetParent(parent.Transform, worldPositionStays: true);
        PhysicsApi.SyncTransforms();
        // Shows that the ray misses the box at x = 5, so the hits below can come only from the
        // moves.
        Assert.False(PhysicsApi.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out _, 10f));

        // The box is first moved itself to the origin, then lifted to y = 3 by its parent. Its
        // position is read after each move, so the ray starts 5 m before it and meets the face at
        // 4.5.
        foreach (var move in new Action[] { () => box.transform.Position = new Vector3(0, 0, 0), () => parent.Transform.Position = new Vector3(0, 3, 0) })
        {
            move();
            PhysicsApi.SyncTransforms();
            var at = box.transform.Position;
            Assert.True(PhysicsApi.Raycast(at - new Vector3(0, 0, 5), Vector3.UnitZ, out var hit, 10f));
            Assert.Equal("Box", hit.collider.Name);
            Assert.Equal(4.5f, hit.distance, 1e-3f);
        }

        // The box has left the origin with its parent, so nothing may be found at its old place.
        Assert.False(PhysicsApi.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out _, 10f));
    }

    /// <summary>
    /// The ray meets the trigger box first, then the solid one, then the hidden one. The expected
    /// name is thus the first that passes both mask and trigger option; the row with only layer 8
    /// and triggers ignored leaves none, hence null.
    /// </summary>
    [Theory]
    [InlineData(PhysicsApi.AllLayers, QueryTriggerInteraction.Collide, true, "Trigger")]
    [InlineData(PhysicsApi.AllLayers, QueryTriggerInteraction.Ignore, true, "Solid")]
    [InlineData(PhysicsApi.AllLayers, QueryTriggerInteraction.UseGlobal, true, "Trigger")]
    [InlineData(PhysicsApi.AllLayers, QueryTriggerInteraction.UseGlobal, false, "Solid")]
    [InlineData(1 << 9, QueryTriggerInteraction.Collide, true, "Solid")]
    [InlineData(1 << 8, QueryTriggerInteraction.Ignore, true, null)]
    [InlineData(PhysicsApi.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, true, "Solid")]
    public void Queries_follow_the_layer_mask_and_the_trigger_option(int mask, QueryTriggerInteraction triggers, bool hitTriggersByDefault, string? expected)
    {
        scene.Box("Trigger", new Vector3(3, 0, 0), Vector3.One, layer: 8).isTrigger = true;
        scene.Box("Hidden", new Vector3(8, 0, 0), Vector3.One, layer: 2);
        scene.Box("Solid", new Vector3(6, 0, 0), Vector3.One, layer: 9);
        // Matters only in the UseGlobal rows; the others state their choice in the call.
        PhysicsApi.queriesHitTriggers = hitTriggersByDefault;

        var hit = PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitX, out var ray, 20f, mask, triggers);
        var swept = PhysicsApi.SphereCast(Vector3.Zero, 0.2f, Vector3.UnitX, out var sphere, 20f, mask, triggers);
        // Reaches from x = 1.5 to 8.5 and so touches all three boxes; distance rules none of them
        // out, only the mask and the trigger option do.
        var overlapping = PhysicsApi.OverlapSphere(new Vector3(5, 0, 0), 3.5f, mask, triggers).Select(c => c.Name).ToArray();

        Assert.Equal(expected, hit ? ray.collider.Name : null);
        Assert.Equal(expected, swept ? sphere.collider.Name : null);
        if (expected is not null)
        {
            Assert.Contains(expected, overlapping);
        }

        // The hidden box is on layer 2, which neither the single-layer masks nor
        // DefaultRaycastLayers include.
        Assert.Equal(mask == PhysicsApi.AllLayers, overlapping.Contains("Hidden"));
    }

    [Fact]
    public void OverlapSphere_finds_what_touches_the_sphere_and_not_what_only_its_box_meets()
    {
        // Its near face is at x = 0.9, just within the radius of 1.
        scene.Box("Touching", new Vector3(1.4f, 0, 0), Vector3.One);
        scene.Box("Corner", new Vector3(1.3f, 1.3f, 0), Vector3.One);
        scene.Sphere("Inside", new Vector3(0, 0, 0.2f), 0.1f);
        // Its nearest point is 1.6 - 0.5 = 1.1 away, just out of reach.
        scene.Sphere("Apart", new Vector3(0, 0, -1.6f), 0.5f);
        var field = HeightField.Create(9, 9, 1f, (x, z) => 0f);
        scene.Terrain("Ground", new Vector3(-4, -0.95f, -4), field);
        scene.Terrain("Deep", new Vector3(-4, -1.5f, 4.5f), field);

        // Sorted by name, so the test does not depend on the order in which overlaps are reported.
        var names = PhysicsApi.OverlapSphere(Vector3.Zero, 1f).Select(c => c.Name).Order().ToArray();

        // The corner box's nearest point is √(0.8² + 0.8²) ≈ 1.13 away; its box reaches the sphere's box.
        Assert.Equal(["Ground", "Inside", "Touching"], names);
        Assert.True(PhysicsApi.CheckSphere(Vector3.Zero, 1f));
        Assert.False(PhysicsApi.CheckSphere(new Vector3(0, 5, 0), 1f));
    }

    [Fact]
    public void Sweeps_stop_where_the_swept_shape_first_touches()
    {
        scene.Box("Wall", new Vector3(5, 0, 0), new Vector3(1, 4, 4));

        Assert.True(PhysicsApi.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitX, out var sphere, 10f));
        Assert.True(PhysicsApi.CapsuleCast(new Vector3(0, -0.5f, 0), new Vector3(0, 0.5f, 0), 0.3f, Vector3.UnitX, out var capsule, 10f));
        // The ball needs 4.0 m to touch the wall, so a sweep of 3.9 m must miss.
        Assert.False(PhysicsApi.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitX, out _, 3.9f));

        // Distance is how far the shape travels, not how far the contact is: the wall's face at
        // 4.5 less the radius gives 4.0 for the ball and 4.2 for the capsule.
        Assert.Equal(4.0f, sphere.distance, 0.005f);
        Assert.Equal(4.2f, capsule.distance, 0.005f);
        Assert.Equal(-1f, sphere.normal.X, 0.005f);
        Assert.Equal(4.5f, sphere.point.X, 0.005f);
        Assert.Equal(0f, sphere.point.Y, 0.005f);
    }

    [Fact]
    public void Sweeps_stop_on_a_terrain_where_the_shape_first_touches_it()
    {
        // With the origin at (-10, -5) the surface in world space is y = 0.5x: height 0 under the
        // ball and 1 under the capsule at x = 2.
        var field = HeightField.Create(21, 21, 1f, (x, z) => 0.5f * x);
        var terrain = scene.Terrain("Slope", new Vector3(-10, -5, -10), field);

        Assert.True(PhysicsApi.SphereCast(new Vector3(0, 5, 0), 0.5f, -Vector3.UnitY, out var sphere, 20f));
        Assert.True(PhysicsApi.CapsuleCast(new Vector3(2, 4, 0), new Vector3(2, 5, 0), 0.5f, -Vector3.UnitY, out var capsule, 20f));
        Assert.False(PhysicsApi.SphereCast(new Vector3(0, 5, 0), 0.5f, -Vector3.UnitY, out _, 4f));

        // On a plane of slope 0.5 the ball touches where its centre is r / cos θ above the surface.
        var lift = 0.5f * MathF.Sqrt(1 + (0.5f * 0.5f));
        Assert.Same(terrain, sphere.collider);
        Assert.Equal(5f - lift, sphere.distance, 0.01f);
        Assert.Equal(terrain.SampleNormal(sphere.point).X, sphere.normal.X, 0.01f);
        Assert.Equal(terrain.SampleHeight(sphere.point), sphere.point.Y, 0.01f);
        Assert.Same(terrain, capsule.collider);
        // The capsule's lower ball starts at y = 4 above a surface at 1, so it travels 3 m less
        // the lift of about 0.56.
        Assert.Equal(4f - 1f - lift, capsule.distance, 0.02f);
    }

    [Fact]
    public void Terrain_rays_meet_the_surface_at_its_first_crossing()
    {
        const float size = 64f;
        static float Height(float x, float z) => (3f * MathF.Sin(x * 0.3f)) + (2f * MathF.Cos(z * 0.2f));
        var field = HeightField.Create(65, 65, 1f, Height);
        var terrain = scene.Terrain("Hills", new Vector3(-32, 1, -32), field);
        // A fixed seed gives the same 200 rays on each run.
        var random = new Random(7);
        for (var i = 0; i < 200; i++)
        {
            // The surface peaks at no more than 1 + 3 + 2 = 6, so rays from y = 8 start above it.
            var origin = new Vector3((random.NextSingle() * size) - 32, 8, (random.NextSingle() * size) - 32);
            // Y lies between -0.2 and -1.2 before normalizing, so each ray goes down, some of them
            // at a shallow angle that can graze several hills.
            var dir = Vector3.Normalize(new Vector3((random.NextSingle() * 2) - 1, -0.2f - random.NextSingle(), (random.NextSingle() * 2) - 1));
            var marched = March(terrain, origin, dir, 80f);

            var hit = PhysicsApi.Raycast(origin, dir, out var h, 80f);

            // A ray may leave the field's sides before it comes down to the surface; then both
            // methods must report a miss.
            Assert.Equal(marched.HasValue, hit);
            if (hit)
            {
                Assert.Same(terrain, h.collider);
                Assert.Equal(marched!.Value, h.distance, 0.02f);
                Assert.Equal(terrain.SampleHeight(h.point), h.point.Y, 0.005f);
                Assert.True(h.normal.Y > 0);
            }
        }
    }

    /// <summary>The first distance at which a ray is at or below the terrain, found by small steps.</summary>
    private static float? March(TerrainCollider terrain, Vector3 origin, Vector3 dir, float max)
    {
        // The result may overshoot the crossing by up to one 2 mm step, well within the caller's
        // 0.02 tolerance.
        for (var t = 0f; t <= max; t += 0.002f)
        {
            var p = origin + (dir * t);
            // Covers comes first so that heights are sampled only within the field.
            if (terrain.Covers(p) && p.Y <= terrain.SampleHeight(p))
            {
                return t;
            }
        }

        return null;
    }
}
