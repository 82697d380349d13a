using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// One context's drawable world: the enabled cameras, lights and renderers, the render settings and the
/// size of the screen. It needs no window: the camera maths, culling and every component's state work the
/// same headless; the <see cref="RenderSystem"/> draws from it when a window is open.
/// </summary>
public sealed class RenderWorld
{
    private readonly List<Camera> cameras = [];
    private readonly List<Light> lights = [];
    private readonly List<MeshRenderer> meshRenderers = [];
    private readonly List<Renderer> otherRenderers = [];
    private readonly List<SortKey> opaqueKeys = [];
    private readonly List<SortKey> transparentKeys = [];
    private int emitterSeeds;

    public RenderWorld(EngineContext context) => Context = context;

    public static RenderWorld Current => For(EngineContext.Current);

    public EngineContext Context { get; }

    public RenderSettings Settings { get; } = new();

    /// <summary>The size of the window's drawing area (the windowed host keeps it current; 1280 by 720 headless).</summary>
    public int ScreenWidth { get; private set; } = 1280;

    public int ScreenHeight { get; private set; } = 720;

    public IReadOnlyList<Camera> Cameras => cameras;

    public IReadOnlyList<Light> Lights => lights;

    public IReadOnlyList<MeshRenderer> MeshRenderers => meshRenderers;

    /// <summary>Particles, lines and world text.</summary>
    public IReadOnlyList<Renderer> OtherRenderers => otherRenderers;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras)
            {
                if (c.sceneObject.CompareTag(Camera.MainCameraTag))
                {
                    return c;
                }
            }

            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    public static RenderWorld For(EngineContext context) => context.GetOrAddService(static c => new RenderWorld(c));

    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    /// <summary>The enabled cameras from the lowest depth to the highest (equal depths in enabling order).</summary>
    public void CamerasInDrawOrder(List<Camera> into)
    {
        into.Clear();
        into.AddRange(cameras);
        var order = new Dictionary<Camera, int>(cameras.Count);
        for (var i = 0; i < cameras.Count; i++)
        {
            order[cameras[i]] = i;
        }

        into.Sort((a, b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : order[a].CompareTo(order[b]));
    }

    /// <summary>The sun: <see cref="RenderSettings.Sun"/> when enabled, else the brightest enabled directional light.</summary>
    public Light? FindSun()
    {
        if (Settings.Sun is { } s && s.isActiveAndEnabled && s.type == LightType.Directional)
        {
            return s;
        }

        Light? best = null;
        foreach (var l in lights)
        {
            if (l.type == LightType.Directional && (best is null || l.intensity * l.color.MaxComponent > best.intensity * best.color.MaxComponent))
            {
                best = l;
            }
        }

        return best;
    }

    /// <summary>Up to <paramref name="max"/> point lights that reach into the view, nearest to the camera first.</summary>
    public void PointLightsFor(Camera camera, List<Light> into, int max = 4)
    {
        into.Clear();
        var frustum = camera.GetFrustum();
        var eye = camera.transform.Position;
        foreach (var l in lights)
        {
            if (l.type != LightType.Point || l.intensity <= 0 || !camera.SeesLayer(l.sceneObject.Layer))
            {
                continue;
            }

            if (frustum.Intersects(new Bounds(l.transform.Position, new Vector3(l.range * 2f))))
            {
                into.Add(l);
            }
        }

        into.Sort((a, b) => Reach(a).CompareTo(Reach(b)));
        if (into.Count > max)
        {
            into.RemoveRange(max, into.Count - max);
        }

        float Reach(Light l) => Vector3.Distance(l.transform.Position, eye) - l.range;
    }

    /// <summary>
    /// The mesh renderers a camera draws: enabled, with a mesh, on a layer in the camera's culling mask and
    /// inside its view. Opaque ones come nearest first; transparent ones (any transparent material) farthest
    /// first, as they are to be drawn.
    /// </summary>
    public void Cull(Camera camera, List<MeshRenderer> opaque, List<MeshRenderer> transparent)
    {
        opaque.Clear();
        transparent.Clear();
        opaqueKeys.Clear();
        transparentKeys.Clear();
        var frustum = camera.GetFrustum();
        var eye = camera.transform.Position;
        foreach (var r in meshRenderers)
        {
            if (r.mesh is null || r.mesh.VertexCount == 0 || !camera.SeesLayer(r.sceneObject.Layer))
            {
                continue;
            }

            var b = r.bounds;
            if (!frustum.Intersects(b))
            {
                continue;
            }

            var d = Vector3.DistanceSquared(b.Center, eye);
            if (IsTransparent(r))
            {
                transparentKeys.Add(new SortKey(-d, r));
            }
            else
            {
                opaqueKeys.Add(new SortKey(d, r));
            }
        }

        opaqueKeys.Sort();
        transparentKeys.Sort();
        foreach (var k in opaqueKeys)
        {
            opaque.Add(k.Renderer);
        }

        foreach (var k in transparentKeys)
        {
            transparent.Add(k.Renderer);
        }
    }

    /// <summary>The smallest caster, as the half-diagonal of its bounds in metres, right at the camera.</summary>
    public const float MinCasterSize = 0.12f;

    /// <summary>How much bigger a caster must be per metre away from the camera to still cast.</summary>
    public const float CasterSizePerMetre = 0.012f;

    /// <summary>
    /// The mesh renderers that cast into a shadow map: casting shadows, with a mesh, on a layer the camera
    /// sees, with at least one opaque material, inside the light's box, and big enough for their distance
    /// (pebbles and tufts cast only close by, where their shadow can be made out).
    /// </summary>
    public void ShadowCasters(Frustum box, Camera camera, List<MeshRenderer> into)
    {
        into.Clear();
        var eye = camera.transform.Position;
        foreach (var r in meshRenderers)
        {
            if (!r.castShadows || r.mesh is null || r.mesh.VertexCount == 0 || !camera.SeesLayer(r.sceneObject.Layer))
            {
                continue;
            }

            var b = r.bounds;
            var size = b.Extents.Length();
            if (size < MinCasterSize + (CasterSizePerMetre * Vector3.Distance(b.Center, eye)))
            {
                continue;
            }

            if (OpaqueParts(r) != 0 && box.Intersects(b))
            {
                into.Add(r);
            }
        }
    }

    /// <summary>One bit per sub-mesh (the first 32) drawn with an opaque material; the parts that cast shadows.</summary>
    internal static uint OpaqueParts(MeshRenderer r)
    {
        var n = Math.Min(r.mesh?.SubMeshCount ?? 0, 32);
        var mask = 0u;
        for (var s = 0; s < n; s++)
        {
            if (r.GetMaterial(s) is not { Transparent: true })
            {
                mask |= 1u << s;
            }
        }

        return mask;
    }

    internal int NextEmitterSeed() => ++emitterSeeds;

    internal void Add(Component c)
    {
        switch (c)
        {
            case Camera cam when !cameras.Contains(cam):
                cameras.Add(cam);
                break;
            case Light light when !lights.Contains(light):
                lights.Add(light);
                break;
            case MeshRenderer mr when mr.worldIndex < 0:
                mr.worldIndex = meshRenderers.Count;
                meshRenderers.Add(mr);
                break;
            case Renderer other and not MeshRenderer when other.worldIndex < 0:
                other.worldIndex = otherRenderers.Count;
                otherRenderers.Add(other);
                break;
        }
    }

    internal void Remove(Component c)
    {
        switch (c)
        {
            case Camera cam:
                cameras.Remove(cam);
                break;
            case Light light:
                lights.Remove(light);
                break;
            case MeshRenderer mr:
                SwapRemove(meshRenderers, mr);
                break;
            case Renderer other:
                SwapRemove(otherRenderers, other);
                break;
        }
    }

    private static bool IsTransparent(MeshRenderer r)
    {
        foreach (var m in r.materials)
        {
            if (m is { Transparent: true })
            {
                return true;
            }
        }

        return false;
    }

    private static void SwapRemove<T>(List<T> list, T item)
        where T : Renderer
    {
        var i = item.worldIndex;
        if (i < 0 || i >= list.Count || !ReferenceEquals(list[i], item))
        {
            return;
        }

        var last = list[^1];
        list[i] = last;
        last.worldIndex = i;
        list.RemoveAt(list.Count - 1);
        item.worldIndex = -1;
    }

    private readonly record struct SortKey(float Key, MeshRenderer Renderer) : IComparable<SortKey>
    {
        public int CompareTo(SortKey other) => Key.CompareTo(other.Key);
    }
}
