/*
 * Checks where a directional shadow map is placed and which renderers are drawn into it.
 * ShadowView.Around fits a box to the camera and sun, and MapPoint turns a world point into map
 * coordinates that the tests compare. The caster test passes the same view's frustum to
 * RenderWorld.ShadowCasters together with a camera. Distance and Resolution are shared, so the
 * offsets and texel sums below scale with them.
 */
using System.Numerics;

namespace Korvane.Engine.Tests.Rendering;

public class ShadowViewTests
{
    private const float Distance = 40f;
    private const int Resolution = 1024;

    /// <summary>
    /// Directions in which the light travels: straight down, slanted and low. Straight down is
    /// parallel to the world's up axis, where a view built with that axis as its up vector would
    /// break down.
    /// </summary>
    public static TheoryData<Vector3> Suns => new()
    {
        -Vector3.UnitY,
        Vector3.Normalize(new Vector3(0.5f, -0.7f, 0.3f)),
        Vector3.Normalize(new Vector3(-0.9f, -0.25f, 0.1f)),
    };

    /// <summary>
    /// A point is in the map when X, Y and depth Z all lie strictly between 0 and 1.
    /// </summary>
    private static bool Inside(Vector3 m) => m.X is > 0 and < 1 && m.Y is > 0 and < 1 && m.Z is > 0 and < 1;

    [Theory]
    [MemberData(nameof(Suns))]
    public void The_map_holds_the_ground_around_and_ahead_of_the_camera_and_not_far_behind(Vector3 sun)
    {
        var eye = new Vector3(30, 5, -12);
        var forward = Vector3.Normalize(new Vector3(1, -0.3f, 1));
        var view = ShadowView.Around(eye, forward, sun, Distance, Resolution);
        // The view direction is flattened onto the ground and side is its horizontal
        // perpendicular, so the offsets below are distances along the ground despite the camera's
        // tilt.
        var ahead = Vector3.Normalize(new Vector3(1, 0, 1));
        var side = new Vector3(ahead.Z, 0, -ahead.X);

        Assert.True(Inside(view.MapPoint(eye with { Y = 0 })));
        // With a distance of 40 the covered points are 36 ahead, then 16 ahead and 20 to the side.
        // The point 60 behind must fall outside, so the map's area is spent mainly where the
        // camera looks.
        Assert.True(Inside(view.MapPoint(new Vector3(eye.X, 0, eye.Z) + (ahead * Distance * 0.9f))));
        Assert.True(Inside(view.MapPoint(new Vector3(eye.X, 0, eye.Z) + (ahead * Distance * 0.4f) + (side * Distance * 0.5f))));
        Assert.False(Inside(view.MapPoint(new Vector3(eye.X, 0, eye.Z) - (ahead * Distance * 1.5f))));
    }

    [Theory]
    [MemberData(nameof(Suns))]
    public void What_stands_toward_the_sun_is_nearer_in_the_map_at_the_same_spot(Vector3 sun)
    {
        var view = ShadowView.Around(Vector3.Zero, Vector3.UnitZ, sun, Distance, Resolution);
        var ground = new Vector3(2, 0, 10);
        // Going against the light's direction leads toward the sun. Both points lie on one ray, so
        // they share X and Y in the map, and the one nearer the sun has the smaller depth.
        var roof = ground - (Vector3.Normalize(sun) * 15f);
        var a = view.MapPoint(ground);
        var b = view.MapPoint(roof);

        Assert.True(Inside(a) && Inside(b));
        Assert.Equal(a.X, b.X, 4);
        Assert.Equal(a.Y, b.Y, 4);
        Assert.True(b.Z < a.Z);
    }

    [Fact]
    public void As_the_camera_moves_the_map_slides_by_whole_texels_so_shadow_edges_stay_still()
    {
        var sun = Vector3.Normalize(new Vector3(0.4f, -0.8f, 0.2f));
        var post = new Vector3(7, 1, 12);
        // Multiplying by the resolution turns map coordinates into texels. The post stays still,
        // so any change in its position comes from the map moving with the camera.
        var first = ShadowView.Around(Vector3.Zero, Vector3.UnitZ, sun, Distance, Resolution).MapPoint(post) * Resolution;
        for (var i = 1; i < 20; i++)
        {
            var eye = new Vector3(i * 0.013f, 0, i * 0.029f);
            var at = ShadowView.Around(eye, Vector3.UnitZ, sun, Distance, Resolution).MapPoint(post) * Resolution;
            var dx = at.X - first.X;
            var dy = at.Y - first.Y;
            // The shift must be a whole number of texels to two decimals. A fractional shift would
            // sample edges differently as the camera creeps, and they would shimmer.
            Assert.Equal(MathF.Round(dx), dx, 2);
            Assert.Equal(MathF.Round(dy), dy, 2);
        }
    }

    [Fact]
    public void Casters_are_the_opaque_parts_in_the_box_that_cast_that_the_camera_sees_and_that_are_big_enough_for_their_distance()
    {
        using var t = new TestContext();
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        // Clears bit 5, so the camera does not see layer 5.
        cam.cullingMask = ~(1 << 5);
        var view = ShadowView.Around(Vector3.Zero, Vector3.UnitZ, -Vector3.UnitY, Distance, Resolution);
        var glass = Material.CreateTransparent(new Color(1, 1, 1, 0.3f));

        // Builds a unit box with one submesh per material. The extra submeshes reuse the indices
        // of the first, so each material has geometry to draw.
        MeshRenderer Thing(string name, Vector3 at, params Material[] materials)
        {
            var mesh = MeshFactory.Box(1f);
            mesh.SetSubMeshCount(materials.Length);
            for (var s = 1; s < materials.Length; s++)
            {
                mesh.SetIndices(mesh.GetIndices(0), s);
            }

            var r = new SceneObject(name).AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.materials = materials;
            r.transform.Position = at;
            return r;
        }

        var crate = Thing("Crate", new Vector3(0, 0, 10), new Material());
        var car = Thing("Car", new Vector3(3, 0, 10), new Material(), glass);
        Thing("Window", new Vector3(-3, 0, 10), glass);
        Thing("Far", new Vector3(0, 0, 400), new Material());
        Thing("Hidden layer", new Vector3(0, 0, 12), new Material()).layer = 5;
        Thing("No shadow", new Vector3(0, 0, 14), new Material()).castShadows = false;
        Thing("Pebble near", new Vector3(1, 0, 3), new Material()).transform.LocalScale = new Vector3(0.2f);
        Thing("Pebble far", new Vector3(1, 0, 30), new Material()).transform.LocalScale = new Vector3(0.2f);

        var casters = new List<MeshRenderer>();
        RenderWorld.Current.ShadowCasters(view.GetFrustum(), cam, casters);

        // Window has no opaque part, Far lies outside the box, and the next two fail on layer and
        // castShadows. Both pebbles are 0.2 wide: at 3 away that is about 0.067 of the distance
        // and is kept, at 30 it is 0.0067 and is dropped. The survivors come in creation order.
        Assert.Equal(["Crate", "Car", "Pebble near"], casters.Select(c => c.sceneObject.Name));
        // The result is a bit mask by submesh. The car's body is bit 0 and its glass would be bit
        // 1, so the value is 1.
        Assert.Equal(1u, RenderWorld.OpaqueParts(car));
        Assert.Equal(1u, RenderWorld.OpaqueParts(crate));
    }
}
