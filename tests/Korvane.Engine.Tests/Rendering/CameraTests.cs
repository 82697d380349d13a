/*
 * Checks how a Camera maps between world and screen, which camera counts as the main one, and
 * which renderers survive culling and in what order. Each test creates its own EngineContext and
 * enters it before making scene objects, because SceneObject, Camera.main and RenderWorld.Current
 * are used without being handed a context. Cameras and boxes from one test therefore do not show
 * up in another. The culling test also steps a HeadlessHost once before it asks for the visible
 * renderers.
 */
using System.Numerics;

namespace Korvane.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// At yaw 0 the camera looks along +Z with +X on its right. At yaw 90 it looks along +X, so its
    /// right is -Z, and at 180 both are reversed, which is why x = -3 lies on the right in the last
    /// case.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, 0f, 10f, true)]
    [InlineData(0f, -3f, 0f, 10f, false)]
    [InlineData(90f, 10f, 0f, -3f, true)]
    [InlineData(90f, 10f, 0f, 3f, false)]
    [InlineData(180f, -3f, 0f, -10f, true)]
    public void WorldToScreenPoint_PutsTheCamerasRightOnTheRightOfTheScreen(float yaw, float x, float y, float z, bool right)
    {
        using var ctx = new EngineContext(new EngineOptions { Name = "t" });
        using (ctx.Enter())
        {
            var cam = new SceneObject("Camera").AddComponent<Camera>();
            cam.transform.Rotation = MathUtil.Euler(0, yaw, 0);

            var p = cam.WorldToScreenPoint(new Vector3(x, y, z));

            // The middle of the screen is at (640, 360). The point is level with the camera, so it
            // must stay on the middle row whatever the yaw.
            Assert.Equal(right, p.X > 640);
            Assert.Equal(360f, p.Y, 2);
            Assert.True(p.Z > 0, "The point is in front of the camera.");
            var up = cam.WorldToScreenPoint(new Vector3(x, y, z) + Vector3.UnitY);
            Assert.True(up.Y < p.Y, "Up in the world is up on the screen (smaller y).");
        }
    }

    /// <summary>
    /// The rectangles cover the full screen, a part offset along x only, and a part offset on both
    /// axes with unequal width and height, so that a missed offset or a swapped axis shows up.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0f, 1f, 1f)]
    [InlineData(false, 0.5f, 0f, 0.5f, 0.5f)]
    [InlineData(true, 0.25f, 0.25f, 0.5f, 0.75f)]
    public void ScreenAndWorld_RoundTrip(bool orthographic, float rx, float ry, float rw, float rh)
    {
        using var ctx = new EngineContext(new EngineOptions { Name = "t" });
        using (ctx.Enter())
        {
            var cam = new SceneObject("Camera").AddComponent<Camera>();
            cam.orthographic = orthographic;
            cam.rect = new ViewportRect(rx, ry, rw, rh);
            cam.transform.Position = new Vector3(2, 5, -7);
            cam.transform.Rotation = MathUtil.Euler(20, -35, 0);
            var world = new Vector3(-3, 1.5f, 4);

            var screen = cam.WorldToScreenPoint(world);
            // The screen point still carries its depth in Z, which makes the way back to a single
            // world point possible. The ray below gets only X and Y.
            var back = cam.ScreenToWorldPoint(screen);
            var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));

            Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back}.");
            // This projection is the distance along the ray, provided that Direction has unit
            // length; GetPoint then gives the ray's nearest point to the original one.
            var along = Vector3.Dot(world - ray.Origin, ray.Direction);
            Assert.True(along > 0);
            Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f, "The ray through the point's pixel passes through it.");
            var (px, py, pw, ph) = cam.pixelRect;
            Assert.InRange(screen.X, px, px + pw);
            Assert.InRange(screen.Y, py, py + ph);
        }
    }

    [Fact]
    public void Main_IsTheTaggedCameraElseTheFirst()
    {
        using var ctx = new EngineContext(new EngineOptions { Name = "t" });
        using (ctx.Enter())
        {
            Assert.Null(Camera.main);
            var first = new SceneObject("A").AddComponent<Camera>();
            // Created second on purpose: it must be chosen for its tag, not for its place in the
            // order.
            var tagged = new SceneObject("B") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            Assert.Same(tagged, Camera.main);

            // A disabled camera no longer counts, even with the tag, so the choice falls back to
            // the first one.
            tagged.enabled = false;

            Assert.Same(first, Camera.main);
        }
    }

    [Fact]
    public void Cull_KeepsWhatTheCameraSees_NearestOpaqueFirst_FarthestTransparentFirst()
    {
        using var ctx = new EngineContext(new EngineOptions { Name = "t" });
        var host = new HeadlessHost(ctx);
        using (ctx.Enter())
        {
            var cam = new SceneObject("Camera").AddComponent<Camera>();
            cam.farClipPlane = 100;
            // All layers except 8, which the "Hidden layer" box is given below.
            cam.cullingMask = ~(1 << 8);
            var glass = Material.CreateTransparent(Color.White.WithAlpha(0.5f));
            var near = Box("Near", new Vector3(0, 0, 5));
            var far = Box("Far", new Vector3(1, 0, 40));
            Box("Hidden layer", new Vector3(0, 0, 10)).layer = 8;
            Box("Behind", new Vector3(0, 0, -10));
            Box("Beyond far plane", new Vector3(0, 0, 150));
            Box("Off to the side", new Vector3(200, 0, 10));
            Box("Disabled", new Vector3(0, 0, 12)).enabled = false;
            var inactive = Box("Inactive", new Vector3(0, 0, 14));
            inactive.sceneObject.SetActive(false);
            var glassNear = Box("Glass near", new Vector3(0, 0, 8), glass);
            // This box and "Far" lie wholly behind "Near" as the camera sees them, yet both are
            // expected in the results: being covered by another box does not remove a renderer.
            var glassFar = Box("Glass far", new Vector3(0, 0, 30), glass);
            host.Step();

            var opaque = new List<MeshRenderer>();
            var transparent = new List<MeshRenderer>();
            RenderWorld.Current.Cull(cam, opaque, transparent);

            Assert.Equal([near, far], opaque);
            // Farthest first, 30 before 8, so that nearer glass is blended over what lies behind
            // it. This is also the reverse of the order in which the two were created.
            Assert.Equal([glassFar, glassNear], transparent);
        }
    }

    /// <summary>
    /// Without a material the box gets a new default one, which the culling test expects among the
    /// opaque renderers.
    /// </summary>
    private static MeshRenderer Box(string name, Vector3 position, Material? material = null)
    {
        var r = new SceneObject(name).AddComponent<MeshRenderer>().Set(MeshFactory.Box(1f), material ?? new Material());
        r.transform.Position = position;
        return r;
    }
}
