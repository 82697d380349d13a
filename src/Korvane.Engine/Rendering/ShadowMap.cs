using System.Numerics;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Korvane.Engine.Rendering;

/// <summary>
/// The sun's shadow map: once a frame, before the cameras draw, the opaque casters around the main camera
/// are drawn from the sun into a depth texture (<see cref="ShadowView"/>), which the lit program then reads
/// to leave out the sunlight where something stands between a surface and the sun. Casters that share a
/// mesh go in one instanced call. Where the GPU cannot make a depth-only target the map switches itself off
/// for good and says so once in the log. Only the render system uses it, on the window's thread.
/// </summary>
internal sealed unsafe class ShadowMap
{
    private const int MinResolution = 256;
    private const int MaxResolution = 4096;

    /// <summary>Below this height of the sun (the sine of its elevation) shadows fade out; they would be endless streaks.</summary>
    private const float LowSunFadeStart = 0.25f;
    private const float LowSunFadeEnd = 0.06f;

    /// <summary>A light this bright (its strongest channel) casts shadows at full strength; dimmer ones down to <see cref="WeakLightShare"/> of it.</summary>
    private const float FullLight = 0.8f;
    private const float WeakLightShare = 0.5f;

    private readonly InstanceBuffer instances = new();
    private readonly List<MeshRenderer> casters = [];
    private readonly Dictionary<(Mesh Mesh, uint Parts), int> groupOf = [];
    private readonly List<(MeshRenderer First, uint Parts, int Count)> groups = [];
    private readonly List<int> cursor = [];
    private Raylib_cs.Shader depth;
    private int mvpLoc;
    private uint framebuffer;
    private uint texture;
    private int resolution;
    private bool failed;

    /// <summary>The view of the last map drawn.</summary>
    public ShadowView View { get; private set; }

    /// <summary>The depth texture of the last map drawn.</summary>
    public uint TextureId => texture;

    /// <summary>How dark the last map's shadows are drawn (the setting, less while the sun is low).</summary>
    public float Strength { get; private set; }

    /// <summary>Casters drawn into the last map.</summary>
    public int CasterCount => casters.Count;

    /// <summary>
    /// Draws the map for <paramref name="camera"/> and the sun; false (and nothing drawn) when shadows are off,
    /// there is no sun or it is at or below the horizon, or the GPU has no depth target.
    /// </summary>
    public bool Render(RenderWorld world, Camera? camera, GpuResources gpu, int frame, ref int drawCalls)
    {
        var s = world.Settings;
        var sun = world.FindSun();
        if (failed || !s.Shadows || camera is null || sun is null || s.ShadowStrength <= 0f)
        {
            return false;
        }

        var dir = MathUtil.NormalizeSafe(sun.direction);
        var height = -dir.Y;
        if (height <= LowSunFadeEnd || sun.intensity <= 0f)
        {
            return false;
        }

        if (!EnsureTarget(world.Context, Math.Clamp((int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(s.ShadowResolution, 1)), MinResolution, MaxResolution)))
        {
            return false;
        }

        var t = camera.transform;
        View = ShadowView.Around(t.Position, t.Forward, dir, s.ShadowDistance, resolution);
        // Weak light (moonlight) casts paler shadows than full sun.
        var light = Math.Clamp(sun.radiance.MaxComponent / FullLight, WeakLightShare, 1f);
        Strength = Math.Clamp(s.ShadowStrength, 0f, 1f) * light * MathUtil.Clamp01((height - LowSunFadeEnd) / (LowSunFadeStart - LowSunFadeEnd));
        world.ShadowCasters(View.GetFrustum(), camera, casters);
        Group();

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, resolution, resolution);
        Rlgl.DisableScissorTest();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();

        // Both sides cast: thin walls, leaves and open shells shade like solids.
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(depth.Id);
        Rlgl.SetUniformMatrix(mvpLoc, Matrix4x4.Transpose(View.ViewProjection));
        instances.Upload();
        foreach (var (first, parts, count) in groups)
        {
            var gm = gpu.GetMesh(first.mesh!, frame);
            for (var p = 0; p < gm.Parts.Length; p++)
            {
                if (gm.Parts[p].IsEmpty || (p < 32 && (parts & (1u << p)) == 0))
                {
                    continue;
                }

                gm.Parts[p].DrawInstanced(instances, cursor[groupOf[(first.mesh!, parts)]] - count, count);
                drawCalls++;
            }
        }

        Rlgl.DisableShader();
        Rlgl.DisableFramebuffer();
        Rlgl.EnableBackfaceCulling();
        return true;
    }

    public void Free()
    {
        if (framebuffer != 0)
        {
            Rlgl.UnloadFramebuffer(framebuffer);
            framebuffer = 0;
        }

        if (texture != 0)
        {
            Rlgl.UnloadTexture(texture);
            texture = 0;
        }

        if (depth.Id != 0)
        {
            Raylib.UnloadShader(depth);
            depth = default;
        }

        instances.Free();
    }

    /// <summary>The casters' model matrices, those of a mesh (and the same opaque parts) next to each other.</summary>
    private void Group()
    {
        groupOf.Clear();
        groups.Clear();
        foreach (var r in casters)
        {
            var key = (r.mesh!, RenderWorld.OpaqueParts(r));
            if (!groupOf.TryGetValue(key, out var g))
            {
                g = groups.Count;
                groupOf[key] = g;
                groups.Add((r, key.Item2, 0));
            }

            groups[g] = groups[g] with { Count = groups[g].Count + 1 };
        }

        cursor.Clear();
        var start = 0;
        foreach (var g in groups)
        {
            cursor.Add(start);
            start += g.Count;
        }

        instances.Clear();
        instances.Resize(start);
        foreach (var r in casters)
        {
            var g = groupOf[(r.mesh!, RenderWorld.OpaqueParts(r))];
            instances.Set(cursor[g]++, r.transform.LocalToWorldMatrix);
        }
    }

    private bool EnsureTarget(EngineContext context, int size)
    {
        if (texture != 0 && size == resolution)
        {
            return true;
        }

        if (depth.Id == 0)
        {
            depth = Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
            if (!Raylib.IsShaderValid(depth))
            {
                return Fail(context, "its program did not compile");
            }

            mvpLoc = Raylib.GetShaderLocation(depth, "mvp");
        }

        if (framebuffer != 0)
        {
            Rlgl.UnloadFramebuffer(framebuffer);
            Rlgl.UnloadTexture(texture);
        }

        resolution = size;
        framebuffer = Rlgl.LoadFramebuffer();
        texture = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(framebuffer, texture, Raylib_cs.FramebufferAttachType.Depth, Raylib_cs.FramebufferAttachTextureType.Texture2D, 0);
        if (framebuffer == 0 || texture == 0 || !Rlgl.FramebufferComplete(framebuffer))
        {
            return Fail(context, "the GPU has no depth-only target");
        }

        return true;
    }

    private bool Fail(EngineContext context, string why)
    {
        failed = true;
        context.Log.Warning($"Sun shadows are off: {why}.");
        return false;
    }
}
