/*
 * Runs the render phase: Run checks that drawing is possible, EnsureReady loads the shader
 * programs on the first pass, and Draw renders the shadow map once and then each camera in turn.
 * For a camera, the visible meshes are grouped into batches that point into one shared instance
 * buffer, which must be filled and uploaded before the first draw. Particles, lines and text
 * follow through Raylib's own batch. The code leans on GPU state that outlives a call (enabled
 * program, textures, culling, depth writes), so the order of steps matters, and Draw hands a
 * 2D-ready state back at the end.
 */
using System.Numerics;
using Korvane.Engine.Rendering;
using BlendMode = Raylib_cs.BlendMode;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using UniformType = Raylib_cs.ShaderUniformDataType;

namespace Korvane.Engine;

/// <summary>
/// Draws a context's <see cref="RenderWorld"/> into the Raylib window during the frame's render phase: every
/// enabled camera by depth into its viewport, with the lit and fogged program of the look (one sun, up to
/// four point lights, hemisphere ambient, vertex colours times material colour, fog into the horizon), the
/// sun's shadow map drawn first around the main camera when the settings ask for it (<see cref="ShadowMap"/>).
/// Renderers that share a mesh and materials are drawn together in one instanced call. Install it once
/// the window is open (the windowed host does); it never draws in a headless context.
/// The world is left-handed on screen and triangles are clockwise from the front, so the projection is a
/// left-handed one and the GPU culls the counter-clockwise faces.
/// </summary>
public sealed unsafe class RenderSystem : IEngineSystem, IRenderMarker, IDisposable
{
    /// <summary>
    /// GL takes counter-clockwise faces as front by default, so culling "front" removes the backs
    /// of the scene's clockwise triangles. Draw returns to CullFaceBack for Raylib's own drawing.
    /// </summary>
    private const int CullFaceFront = 0;
    private const int CullFaceBack = 1;
    /// <summary>
    /// In frames, both how often the sweep runs and how far back its cutoff lies: at frame 240 the
    /// cutoff passed is 120.
    /// </summary>
    private const int SweepInterval = 120;
    /// <summary>
    /// Texture slot of the shadow map; slot 0 belongs to the material or batch texture.
    /// </summary>
    private const int ShadowSlot = 1;

    private readonly EngineContext context;
    private readonly RenderWorld world;
    private readonly GpuResources gpu = new();

    // The soft round puff every billboard particle is drawn with.
    private static readonly Texture SoftSpot = Texture.SoftSpot(64);
    /// <summary>
    /// The comparison is b to a, which gives descending order. The distances are squared, which
    /// leaves the order unchanged and saves a square root.
    /// </summary>
    private static readonly Comparison<(float Distance, ParticleEmitter Emitter)> FarthestFirst = (a, b) => b.Distance.CompareTo(a.Distance);

    private readonly List<(float Distance, ParticleEmitter Emitter)> softParticles = [];
    /// <summary>
    /// Scratch space lent to each emitter in turn while its puffs are sorted. Both arrays are
    /// replaced together, so they have the same length.
    /// </summary>
    private int[] particleOrder = [];
    private float[] particleKeys = [];
    private readonly List<Camera> cameras = [];
    private readonly List<MeshRenderer> opaque = [];
    private readonly List<MeshRenderer> transparent = [];
    private readonly List<Light> points = [];
    private readonly Material fallbackMaterial = new(Color.FromHex("#FF00FF"), "Missing");
    /// <summary>
    /// Compares by reference, so two separate meshes count as two even if their type were to define
    /// equality by content.
    /// </summary>
    private readonly HashSet<Mesh> referenced = new(ReferenceEqualityComparer.Instance);
    private readonly InstanceBuffer instances = new();
    private readonly ShadowMap shadowMap = new();
    private readonly List<Batch> batches = [];
    private readonly Dictionary<BatchKey, int> batchOf = [];
    private readonly List<int> counts = [];
    private readonly List<int> cursor = [];
    private Raylib_cs.Shader lit;
    private Raylib_cs.Shader litInstanced;
    private Raylib_cs.Shader sky;
    /// <summary>
    /// One set of uniform locations per program: litLoc belongs to lit (effects) and meshLoc to
    /// litInstanced (meshes). They must not be mixed, since the same uniform can have a different
    /// location in each program.
    /// </summary>
    private LitLocations litLoc;
    private LitLocations meshLoc;
    private SkyLocations skyLoc;
    private GpuPart skyQuad;
    private bool ready;
    /// <summary>
    /// Set by Release and also when the shaders fail to compile; in both cases Run returns early
    /// from then on.
    /// </summary>
    private bool released;
    private int frame;
    /// <summary>
    /// The material whose uniforms and texture are on the GPU now. Null forces the next
    /// BindMaterial to send everything.
    /// </summary>
    private Material? boundMaterial;
    /// <summary>
    /// Mirrors the GPU's face culling switch so that BindMaterial changes it only when needed. Code
    /// that switches culling during the mesh pass must keep this in step.
    /// </summary>
    private bool cullingOn;
    private bool shadowDrawn;

    private RenderSystem(EngineContext context)
    {
        this.context = context;
        world = RenderWorld.For(context);
    }

    public int Order => 0;

    /// <summary>What was drawn in the last frame.</summary>
    public RenderStats Stats { get; private set; }

    /// <summary>Meshes held on the GPU now.</summary>
    public int GpuMeshCount => gpu.MeshCount;

    /// <summary>
    /// Adds the renderer to a windowed context (once; later calls return the same one) and registers it as the
    /// context's <see cref="IRenderMarker"/>, so the host stops drawing its placeholder.
    /// </summary>
    public static RenderSystem Install(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var system = context.GetOrAddService(static c => new RenderSystem(c));
        context.SetService<IRenderMarker>(system);
        return system;
    }

    public void Run(FramePhase phase, EngineContext ctx)
    {
        // The released test comes first among the state checks so that a failed or finished
        // renderer does no further GPU work.
        if (phase != FramePhase.Render || released || context.Headless || !Raylib.IsWindowReady())
        {
            return;
        }

        EnsureReady();
        Draw();
    }

    /// <summary>Frees every GPU object; call before the window closes. Drawing stops afterwards.</summary>
    public void Release()
    {
        if (released)
        {
            return;
        }

        // Set before the checks below, so a second call, or Dispose after Release, does nothing.
        // GPU objects are freed only if they were created and the window, and with it the GL
        // context, still exists.
        released = true;
        if (!ready || !Raylib.IsWindowReady())
        {
            return;
        }

        gpu.FreeAll();
        instances.Free();
        shadowMap.Free();
        Raylib.UnloadMesh(skyQuad.Mesh);
        Raylib.UnloadShader(lit);
        Raylib.UnloadShader(litInstanced);
        Raylib.UnloadShader(sky);
    }

    public void Dispose() => Release();

    /// <summary>
    /// System.Numerics multiplies row vectors and keeps translation in the fourth row (M41 to M43);
    /// the transpose moves it to the fourth column, where Raylib's matrix layout has it. Matrices
    /// are therefore composed in row order (view * projection) and transposed only on the way out.
    /// </summary>
    private static Matrix4x4 ToGl(Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>
    /// This and the other setters write to the program enabled at that moment, so the matching
    /// EnableShader must come first.
    /// </summary>
    private static void SetFloat(int loc, float v) => Rlgl.SetUniform(loc, &v, (int)UniformType.Float, 1);

    private static void SetInt(int loc, int v) => Rlgl.SetUniform(loc, &v, (int)UniformType.Int, 1);

    private static void SetVec2(int loc, Vector2 v) => Rlgl.SetUniform(loc, &v, (int)UniformType.Vec2, 1);

    private static void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)UniformType.Vec3, 1);

    private static void SetColor3(int loc, Color c) => SetVec3(loc, c.ToVector3());

    private static void SetVec4(int loc, Vector4 v) => Rlgl.SetUniform(loc, &v, (int)UniformType.Vec4, 1);

    private void EnsureReady()
    {
        if (ready)
        {
            return;
        }

        lit = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex(false), ShaderSources.LitFragment);
        // The same lit vertex source built with its flag true, for meshes drawn from the instance
        // buffer; both programs share one fragment shader, so meshes and effects get the same
        // light and fog code.
        litInstanced = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex(true), ShaderSources.LitFragment);
        sky = Raylib.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        if (!Raylib.IsShaderValid(lit) || !Raylib.IsShaderValid(litInstanced) || !Raylib.IsShaderValid(sky))
        {
            context.Log.Error("The renderer's shaders did not compile; the 3D scene is not drawn.");
            // Stops Draw in this frame and Run in later ones, so the compile is not tried, nor the
            // error logged, every frame.
            released = true;
            return;
        }

        litLoc = new LitLocations(lit);
        meshLoc = new LitLocations(litInstanced);
        skyLoc = new SkyLocations(sky);
        // A program keeps its uniform values, so the sampler slots need setting only once, here.
        Rlgl.EnableShader(lit.Id);
        SetInt(litLoc.Texture, 0);
        SetInt(litLoc.ShadowMap, ShadowSlot);
        Rlgl.EnableShader(litInstanced.Id);
        SetInt(meshLoc.Texture, 0);
        SetInt(meshLoc.ShadowMap, ShadowSlot);
        Rlgl.DisableShader();
        // Two triangles that cover clip space from -1 to 1 on both axes. Their winding does not
        // matter because DrawSky turns culling off.
        Vector3[] quad = [new(-1, -1, 0), new(1, 1, 0), new(-1, 1, 0), new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0)];
        skyQuad = new GpuPart(GpuResources.UploadTriangles(quad, []), false, 6);
        ready = true;
    }

    private void Draw()
    {
        // Needed although Run has tested it, because EnsureReady may have set it in between.
        if (released)
        {
            return;
        }

        frame++;
        // Flushes whatever Raylib has queued before matrices and state change under it; the two
        // matrices are then saved for the way out.
        Rlgl.DrawRenderBatchActive();
        var fbW = Rlgl.GetFramebufferWidth();
        var fbH = Rlgl.GetFramebufferHeight();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        // Cleared once for the frame, not per camera, so a mesh seen by any of the cameras ends up
        // marked visible.
        foreach (var r in world.MeshRenderers)
        {
            r.isVisible = false;
        }

        var stats = new StatsCounter();
        world.CamerasInDrawOrder(cameras);
        // Drawn once, around the main camera, before the loop; the other cameras sample the same
        // map.
        shadowDrawn = shadowMap.Render(world, world.MainCamera, gpu, frame, ref stats.DrawCalls);
        world.Settings.ShadowMapDrawn = shadowDrawn;
        stats.ShadowCasters = shadowDrawn ? shadowMap.CasterCount : 0;
        foreach (var cam in cameras)
        {
            DrawCamera(cam, fbW, fbH, ref stats);
            stats.Cameras++;
        }

        // Back to what Raylib's 2D drawing needs: its matrices, the full viewport, no scissor or
        // depth test, and back faces culled.
        Rlgl.DisableShader();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        Rlgl.Viewport(0, 0, fbW, fbH);
        Rlgl.DisableScissorTest();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullFaceBack);
        Rlgl.EnableBackfaceCulling();
        Stats = stats.ToStats();
        if (frame % SweepInterval == 0)
        {
            // Rebuilt from the world's renderers, whether or not a camera saw them, so the sweep
            // is told about meshes that are still in use but have been out of view.
            referenced.Clear();
            foreach (var r in world.MeshRenderers)
            {
                if (r.mesh is not null)
                {
                    referenced.Add(r.mesh);
                }
            }

            gpu.Sweep(frame - SweepInterval, referenced);
        }
    }

    private void DrawCamera(Camera cam, int fbW, int fbH, ref StatsCounter stats)
    {
        var (px, py, pw, ph) = cam.pixelRect;
        // The camera's rectangle is in the world's screen units, while the viewport needs
        // framebuffer pixels; the two differ on a scaled display.
        var sx = (float)fbW / world.ScreenWidth;
        var sy = (float)fbH / world.ScreenHeight;
        var x = (int)MathF.Round(px * sx);
        var w = (int)MathF.Round(pw * sx);
        var h = (int)MathF.Round(ph * sy);
        // GL counts y from the bottom, the camera's rectangle from the top. With a 1440 high
        // framebuffer and a 720 high screen, a top half rectangle (py 0, ph 360) gives h = 720 and
        // y = 1440 - 0 - 720 = 720.
        var y = fbH - (int)MathF.Round(py * sy) - h;
        Rlgl.Viewport(x, y, w, h);
        // A GL clear ignores the viewport but obeys the scissor, so without this one camera's
        // clear would wipe the whole window.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        var settings = world.Settings;
        switch (cam.clearFlags)
        {
            case CameraClearFlags.SolidColor:
                Clear(cam.backgroundColor, colour: true);
                break;
            case CameraClearFlags.Sky:
                Clear(settings.Fog ? settings.FogColor : settings.SkyHorizonColor, colour: true);
                DrawSky(cam);
                break;
            case CameraClearFlags.DepthOnly:
                // Keeps the colours of cameras drawn earlier and resets only depth, so this
                // camera's scene lands on top of theirs.
                Clear(Color.Black, colour: false);
                break;
        }

        var view = cam.worldToCameraMatrix;
        var projection = cam.projectionMatrix;
        var viewProjection = view * projection;
        // Raylib's batch, which draws the effects later, builds its transform from these two
        // matrices rather than from the viewProjection passed along here.
        Rlgl.SetMatrixProjection(ToGl(projection));
        Rlgl.SetMatrixModelView(ToGl(view));
        world.Cull(cam, opaque, transparent);
        // Culled is what remains of the candidates: 100 candidates with 30 opaque and 5
        // transparent survivors add 65. It sums over cameras, so one mesh can count more than once
        // a frame.
        stats.Culled += CountCandidates(cam) - opaque.Count - transparent.Count;

        // Opaque grouping must run first and on empty lists, since it takes batch indices and
        // instance slots from 0; transparent instances are appended after it. One upload then
        // serves both.
        instances.Clear();
        batches.Clear();
        GroupOpaque();
        var firstTransparent = batches.Count;
        GroupTransparent();
        instances.Upload();

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFaceFront);
        cullingOn = true;
        Rlgl.EnableShader(litInstanced.Id);
        SetCameraUniforms(meshLoc, cam, viewProjection);
        // The uniforms left from the previous camera are not relied on; the first batch binds its
        // material afresh.
        boundMaterial = null;
        for (var i = 0; i < batches.Count; i++)
        {
            if (i == firstTransparent)
            {
                // From here on meshes are tested against depth but do not write it, so a
                // transparent surface cannot hide one drawn after it. With no transparent batches
                // this index is never reached.
                Rlgl.DisableDepthMask();
            }

            DrawBatch(batches[i], ref stats);
        }

        Rlgl.EnableDepthMask();

        // The last material may have been double-sided and left culling off.
        if (!cullingOn)
        {
            Rlgl.EnableBackfaceCulling();
        }

        DrawEffects(cam, viewProjection, ref stats);
        Rlgl.DisableShader();
        if (shadowDrawn)
        {
            // Takes the shadow map off its slot and makes slot 0 active again, so later texture
            // binds do not land in slot 1.
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }

        Rlgl.DisableScissorTest();
    }

    /// <summary>
    /// Counts renderers with a non-empty mesh on a layer the camera sees, wherever they stand; the
    /// base for the culled figure.
    /// </summary>
    private int CountCandidates(Camera cam)
    {
        var n = 0;
        foreach (var r in world.MeshRenderers)
        {
            if (r.mesh is { VertexCount: > 0 } && cam.SeesLayer(r.sceneObject.Layer))
            {
                n++;
            }
        }

        return n;
    }

    private static void Clear(Color color, bool colour)
    {
        var (r, g, b, _) = color.ToBytes();
        // Alpha is fixed at 255, whatever the colour's own alpha.
        Rlgl.ClearColor(r, g, b, 255);
        if (!colour)
        {
            // The clear call wipes colour and depth together; masking the colour channels leaves
            // only depth to change. The mask has to be lifted again or nothing drawn later would
            // show.
            Rlgl.ColorMask(false, false, false, false);
        }

        Rlgl.ClearScreenBuffers();
        if (!colour)
        {
            Rlgl.ColorMask(true, true, true, true);
        }
    }

    private void DrawSky(Camera cam)
    {
        var s = world.Settings;
        var t = cam.transform;
        // Half the view's height at distance 1: a 60 degree field gives tan(30°), about 0.577, and
        // at aspect 16:9 a half width of about 1.03. An orthographic camera has no such angle, so
        // a fixed 0.3 stands in to spread the gradient.
        var tan = cam.orthographic ? 0.3f : MathF.Tan(cam.fieldOfView * MathUtil.Deg2Rad * 0.5f);
        // The sky neither tests nor writes depth, so everything drawn afterwards can cover it. The
        // test stays off on return; DrawCamera turns it on before the meshes.
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(sky.Id);
        SetVec3(skyLoc.Forward, t.Forward);
        SetVec3(skyLoc.Right, t.Right * tan * cam.aspect);
        SetVec3(skyLoc.Up, t.Up * tan);
        SetColor3(skyLoc.Zenith, s.SkyZenithColor);
        SetColor3(skyLoc.Horizon, s.SkyHorizonColor);
        SetColor3(skyLoc.Ground, s.SkyGroundColor);
        SetColor3(skyLoc.Tint, s.SkyTint);
        SetFloat(skyLoc.FogOn, s.Fog ? 1f : 0f);
        SetColor3(skyLoc.FogColor, s.FogColor);
        var sun = world.FindSun();
        // Without a sun the direction is only a filler: the colour sent with it is black and adds
        // nothing. Switching SunDisc off also sends black, but only to the sky; surfaces stay lit.
        SetVec3(skyLoc.SunDirection, sun?.direction ?? -Vector3.UnitY);
        SetColor3(skyLoc.SunColor, sun is not null && s.SunDisc ? sun.radiance : Color.Black);
        skyQuad.Draw();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Sends all that depends on the camera and settings but not on a material. The caller must
    /// have enabled the program that loc was read from, as DrawCamera does with litInstanced and
    /// DrawEffects with lit.
    /// </summary>
    private void SetCameraUniforms(in LitLocations loc, Camera cam, Matrix4x4 viewProjection)
    {
        var s = world.Settings;
        Rlgl.SetUniformMatrix(loc.Mvp, ToGl(viewProjection));
        SetVec3(loc.ViewPos, cam.transform.Position);
        var sun = world.FindSun();
        SetVec3(loc.SunDirection, sun?.direction ?? -Vector3.UnitY);
        SetColor3(loc.SunColor, sun?.radiance ?? Color.Black);
        SetColor3(loc.AmbientSky, s.AmbientSkyColor * s.AmbientIntensity);
        SetColor3(loc.AmbientGround, s.AmbientGroundColor * s.AmbientIntensity);
        world.PointLightsFor(cam, points, ShaderSources.MaxPointLights);
        // Sized for the same limit that is passed to PointLightsFor. GL arrays of uniforms are
        // sent in one call each, hence the copy into flat buffers.
        var pos = stackalloc Vector3[ShaderSources.MaxPointLights];
        var col = stackalloc Vector3[ShaderSources.MaxPointLights];
        var range = stackalloc float[ShaderSources.MaxPointLights];
        for (var i = 0; i < points.Count; i++)
        {
            pos[i] = points[i].transform.Position;
            col[i] = points[i].radiance.ToVector3();
            // Keeps the range above zero even for a light set to zero or less.
            range[i] = MathF.Max(points[i].range, 1e-3f);
        }

        SetInt(loc.PointCount, points.Count);
        if (points.Count > 0)
        {
            Rlgl.SetUniform(loc.PointPosition, pos, (int)UniformType.Vec3, points.Count);
            Rlgl.SetUniform(loc.PointColor, col, (int)UniformType.Vec3, points.Count);
            Rlgl.SetUniform(loc.PointRange, range, (int)UniformType.Float, points.Count);
        }

        // These numbers are a contract with the fragment shader: 0 is no fog, and any mode other
        // than the two named is sent as 3.
        var mode = !s.Fog ? 0 : s.FogMode switch
        {
            FogMode.Linear => 1,
            FogMode.Exponential => 2,
            _ => 3,
        };
        SetInt(loc.FogMode, mode);
        SetFloat(loc.ShadowOn, shadowDrawn ? 1f : 0f);
        if (shadowDrawn)
        {
            var view = shadowMap.View;
            Rlgl.SetUniformMatrix(loc.ShadowMatrix, ToGl(view.ViewProjection));
            // The depth the shadow view spans, in world units, used to turn a world length into a
            // share of the map's depth.
            var depthRange = (2f * view.HalfSize) + ShadowView.ReachTowardSun + ShadowView.ReachAway;
            // In order: one texel as a share of the map's width, the strength, a depth offset of
            // 0.06 units as a share of the depth range, and 1.2 texels in world units. With a half
            // size of 45 and a texel of 0.045 the first is 0.045 / 90 = 0.0005 and the last 0.054.
            SetVec4(loc.ShadowParams, new Vector4(view.TexelSize / (2f * view.HalfSize), shadowMap.Strength, 0.06f / depthRange, view.TexelSize * 1.2f));
            var reach = MathF.Max(s.ShadowDistance, 1f);
            // Start and end of the fade, the last quarter of the distance: the default 45 gives
            // 33.75 and 45. The floor of 1 keeps the two apart.
            SetVec2(loc.ShadowFade, new Vector2(reach * 0.75f, reach));
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.EnableTexture(shadowMap.TextureId);
            Rlgl.ActiveTextureSlot(0);
        }

        SetColor3(loc.FogColor, s.FogColor);
        SetVec3(loc.FogParams, new Vector3(s.FogDensity, s.FogStart, s.FogEnd));
    }

    /// <summary>
    /// Opaque renderers grouped by mesh and materials (the first batches of the frame), groups in the order of
    /// their nearest member and members near to far, so most hidden surfaces fail the depth test early.
    /// </summary>
    private void GroupOpaque()
    {
        batchOf.Clear();
        counts.Clear();
        // First pass of a counting sort: numbers each key in order of first appearance and counts
        // its members. For A B A C B the counts are A 2, B 2, C 1.
        foreach (var r in opaque)
        {
            var key = BatchKey.Of(r);
            if (!batchOf.TryGetValue(key, out var b))
            {
                b = counts.Count;
                batchOf[key] = b;
                counts.Add(0);
            }

            counts[b]++;
        }

        cursor.Clear();
        var start = 0;
        foreach (var n in counts)
        {
            // Each group gets a run of slots, here starting at 0, 2 and 4. First stays null only
            // until the second pass; every group has at least one member to fill it.
            batches.Add(new Batch(start, n, null!));
            cursor.Add(start);
            start += n;
        }

        instances.Resize(start);
        // Second pass: each renderer takes the next slot of its group, so A B A C B lands in slots
        // 0, 2, 1, 4, 3 and keeps its order within the group. The batch index equals the group
        // number because batches was empty at the start.
        foreach (var r in opaque)
        {
            var b = batchOf[BatchKey.Of(r)];
            instances.Set(cursor[b]++, r.transform.LocalToWorldMatrix);
            if (batches[b].First is null)
            {
                batches[b] = batches[b] with { First = r };
            }

            r.isVisible = true;
        }
    }

    /// <summary>Transparent renderers in their back-to-front order; neighbours with the same mesh and materials share a draw.</summary>
    private void GroupTransparent()
    {
        // The default key has no mesh, so the first transparent renderer cannot join the last
        // opaque batch, which is drawn with depth writes on.
        BatchKey previous = default;
        foreach (var r in transparent)
        {
            var key = BatchKey.Of(r);
            var slot = instances.Add(r.transform.LocalToWorldMatrix);
            r.isVisible = true;
            // Only direct neighbours merge, because joining an earlier batch would break the
            // back-to-front order: X X Y X gives batches of 2, 1 and 1. The slot test makes sure
            // the merged run has no gap.
            if (batches.Count > 0 && key == previous && batches[^1].Start + batches[^1].Count == slot)
            {
                batches[^1] = batches[^1] with { Count = batches[^1].Count + 1 };
            }
            else
            {
                batches.Add(new Batch(slot, 1, r));
            }

            previous = key;
        }
    }

    private void DrawBatch(Batch batch, ref StatsCounter stats)
    {
        var gm = gpu.GetMesh(batch.First.mesh!, frame);
        for (var s = 0; s < gm.Parts.Length; s++)
        {
            var part = gm.Parts[s];
            if (part.IsEmpty)
            {
                continue;
            }

            // An empty material slot shows in the magenta fallback rather than dropping that part
            // of the mesh.
            BindMaterial(batch.First.GetMaterial(s) ?? fallbackMaterial);
            part.DrawInstanced(instances, batch.Start, batch.Count);
            stats.DrawCalls++;
            // Three vertices or indices make a triangle: a part of 36 drawn for 10 instances adds
            // 12 * 10 = 120.
            stats.Triangles += part.Count / 3 * batch.Count;
        }

        stats.Drawn += batch.Count;
    }

    private void BindMaterial(Material m)
    {
        // Skips the work for a material already bound, so a change to a material between two
        // batches in a row that use it would go unnoticed until the next bind.
        if (ReferenceEquals(m, boundMaterial))
        {
            return;
        }

        boundMaterial = m;
        SetVec4(meshLoc.ColDiffuse, m.Color.ToVector4());
        SetFloat(meshLoc.Unlit, m.Lit ? 0f : 1f);
        SetFloat(meshLoc.DoubleSided, m.DoubleSided ? 1f : 0f);
        SetFloat(meshLoc.NoFog, m.IgnoreFog ? 1f : 0f);
        // Raylib's default texture is a single white pixel, so an untextured material shows its
        // plain colour.
        var texture = m.Texture is null ? Rlgl.GetTextureIdDefault() : gpu.GetTexture(m.Texture, frame);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        // Equal values mean the switch is wrong: double-sided with culling on, or single-sided
        // with culling off.
        if (m.DoubleSided == cullingOn)
        {
            cullingOn = !m.DoubleSided;
            if (cullingOn)
            {
                Rlgl.EnableBackfaceCulling();
            }
            else
            {
                Rlgl.DisableBackfaceCulling();
            }
        }
    }

    private void DrawEffects(Camera cam, Matrix4x4 viewProjection, ref StatsCounter stats)
    {
        var effects = world.OtherRenderers;
        if (effects.Count == 0)
        {
            return;
        }

        // Raylib's batch draws through the lit program here: unlit, world-space vertices, fog as the scene's.
        Rlgl.EnableShader(lit.Id);
        // Needed again for this program, since the values sent for the meshes live in
        // litInstanced.
        SetCameraUniforms(litLoc, cam, viewProjection);
        Rlgl.SetUniformMatrix(litLoc.Model, Matrix4x4.Identity);
        SetVec4(litLoc.ColDiffuse, Vector4.One);
        SetFloat(litLoc.Unlit, 1f);
        SetFloat(litLoc.DoubleSided, 0f);
        SetFloat(litLoc.NoFog, 0f);
        boundMaterial = null;
        Raylib.BeginShaderMode(lit);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        var eye = cam.transform.Position;
        var right = cam.transform.Right;
        var up = cam.transform.Up;
        var clearText = false;
        foreach (var r in effects)
        {
            if (!cam.SeesLayer(r.sceneObject.Layer))
            {
                continue;
            }

            switch (r)
            {
                // Soft puffs are only collected here, as they must be sorted and drawn after the
                // solid effects. An emitter with no live particles falls to the next case and ends
                // up not visible.
                case ParticleEmitter { shape: ParticleShape.Billboard } e when e.particleCount > 0:
                    softParticles.Add((Vector3.DistanceSquared(e.transform.Position, eye), e));
                    break;
                case ParticleEmitter e:
                    stats.Particles += EffectDrawer.Cubes(e);
                    r.isVisible = e.particleCount > 0;
                    break;
                case LineRenderer l:
                    EffectDrawer.Line(l, eye);
                    r.isVisible = l.positionCount > 1;
                    break;
                case TextMesh t when t.fogged:
                    EffectDrawer.Text(t, right, up);
                    r.isVisible = t.text.Length > 0;
                    break;
                case TextMesh:
                    // Unfogged text needs another uniform value. The batch reads uniforms when it
                    // is flushed, not when vertices are queued, so such text waits for a pass of
                    // its own.
                    clearText = true;
                    break;
            }
        }

        Rlgl.DrawRenderBatchActive();
        if (softParticles.Count > 0)
        {
            DrawSoftParticles(right, up, eye, ref stats);
        }

        if (clearText)
        {
            // Flushing the batch leaves no program enabled, so lit has to be enabled again before
            // a uniform is set, here and after the flush below.
            Rlgl.EnableShader(lit.Id);
            SetFloat(litLoc.NoFog, 1f);
            foreach (var r in effects)
            {
                if (r is TextMesh { fogged: false } t && cam.SeesLayer(r.sceneObject.Layer))
                {
                    EffectDrawer.Text(t, right, up);
                    r.isVisible = t.text.Length > 0;
                }
            }

            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableShader(lit.Id);
            SetFloat(litLoc.NoFog, 0f);
        }

        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// The frame's billboard particles, after everything else of the pass: smoke and dust alpha-blended from the
    /// farthest emitter to the nearest (each one's puffs sorted the same way), then fire and flashes added as
    /// light on top. Depth is tested, not written, so puffs hide behind walls but never cut into each other.
    /// </summary>
    private void DrawSoftParticles(Vector3 right, Vector3 up, Vector3 eye, ref StatsCounter stats)
    {
        softParticles.Sort(FarthestFirst);
        var spot = gpu.GetTexture(SoftSpot, frame);
        var most = 0;
        foreach (var (_, e) in softParticles)
        {
            most = Math.Max(most, e.particleCount);
        }

        // Grown to the largest emitter of this pass and kept at that size, so a steady scene
        // allocates nothing here.
        if (particleOrder.Length < most)
        {
            particleOrder = new int[most];
            particleKeys = new float[most];
        }

        foreach (var blend in (ReadOnlySpan<ParticleBlend>)[ParticleBlend.Alpha, ParticleBlend.Additive])
        {
            if (blend == ParticleBlend.Additive)
            {
                // Raylib flushes its queue when the blend mode changes, so the alpha puffs already
                // queued are still drawn with alpha blending.
                Rlgl.SetBlendMode(BlendMode.Additive);
            }

            foreach (var (_, e) in softParticles)
            {
                if (e.blend == blend)
                {
                    stats.Particles += EffectDrawer.Billboards(e, right, up, eye, spot, particleOrder, particleKeys);
                    e.isVisible = true;
                }
            }
        }

        // The queue has to be flushed while additive blending is still set; the list is then
        // emptied for the next camera.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        softParticles.Clear();
    }

    /// <summary>Instances <c>Start</c> to <c>Start + Count</c> of the frame's buffer, drawn with the mesh and materials of <c>First</c>.</summary>
    private readonly record struct Batch(int Start, int Count, MeshRenderer First);

    /// <summary>What renderers must share to be drawn in one call: the mesh and (up to three) materials.</summary>
    private readonly record struct BatchKey(Mesh? Mesh, Material? M0, Material? M1, Material? M2, int Materials, MeshRenderer? Alone)
    {
        public static BatchKey Of(MeshRenderer r)
        {
            var m = r.materials;
            // The key holds only three materials. With more, the renderer itself goes into the
            // key, which then matches no other renderer, so it is drawn alone instead of with
            // others whose further materials differ.
            return m.Length > 3
                ? new BatchKey(r.mesh, null, null, null, m.Length, r)
                : new BatchKey(r.mesh, m.Length > 0 ? m[0] : null, m.Length > 1 ? m[1] : null, m.Length > 2 ? m[2] : null, m.Length, null);
        }
    }

    /// <summary>
    /// A mutable struct, passed by ref so that counts made in the drawing methods reach Draw; a
    /// plain copy would lose them.
    /// </summary>
    private struct StatsCounter
    {
        public int Cameras;
        public int Drawn;
        public int Culled;
        public int DrawCalls;
        public int Triangles;
        public int Particles;
        public int ShadowCasters;

        public readonly RenderStats ToStats() => new(Cameras, Drawn, Culled, DrawCalls, Triangles, Particles, ShadowCasters);
    }

    /// <summary>
    /// Names are looked up once, when the struct is made, and not on each draw. A name the program
    /// does not use gives -1, and GL ignores values set there.
    /// </summary>
    private readonly struct LitLocations(Raylib_cs.Shader s)
    {
        public int Mvp { get; } = Raylib.GetShaderLocation(s, "mvp");

        public int Model { get; } = Raylib.GetShaderLocation(s, "matModel");

        public int ColDiffuse { get; } = Raylib.GetShaderLocation(s, "colDiffuse");

        public int Texture { get; } = Raylib.GetShaderLocation(s, "texture0");

        public int Unlit { get; } = Raylib.GetShaderLocation(s, "unlit");

        public int DoubleSided { get; } = Raylib.GetShaderLocation(s, "doubleSided");

        public int NoFog { get; } = Raylib.GetShaderLocation(s, "noFog");

        public int ViewPos { get; } = Raylib.GetShaderLocation(s, "viewPos");

        public int SunDirection { get; } = Raylib.GetShaderLocation(s, "sunDirection");

        public int SunColor { get; } = Raylib.GetShaderLocation(s, "sunColor");

        public int AmbientSky { get; } = Raylib.GetShaderLocation(s, "ambientSky");

        public int AmbientGround { get; } = Raylib.GetShaderLocation(s, "ambientGround");

        public int PointCount { get; } = Raylib.GetShaderLocation(s, "pointCount");

        public int PointPosition { get; } = Raylib.GetShaderLocation(s, "pointPosition");

        public int PointColor { get; } = Raylib.GetShaderLocation(s, "pointColor");

        public int PointRange { get; } = Raylib.GetShaderLocation(s, "pointRange");

        public int FogMode { get; } = Raylib.GetShaderLocation(s, "fogMode");

        public int FogColor { get; } = Raylib.GetShaderLocation(s, "fogColor");

        public int FogParams { get; } = Raylib.GetShaderLocation(s, "fogParams");

        public int ShadowOn { get; } = Raylib.GetShaderLocation(s, "shadowOn");

        public int ShadowMap { get; } = Raylib.GetShaderLocation(s, "shadowMap");

        public int ShadowMatrix { get; } = Raylib.GetShaderLocation(s, "shadowMatrix");

        public int ShadowParams { get; } = Raylib.GetShaderLocation(s, "shadowParams");

        public int ShadowFade { get; } = Raylib.GetShaderLocation(s, "shadowFade");
    }

    private readonly struct SkyLocations(Raylib_cs.Shader s)
    {
        public int Forward { get; } = Raylib.GetShaderLocation(s, "camForward");

        public int Right { get; } = Raylib.GetShaderLocation(s, "camRight");

        public int Up { get; } = Raylib.GetShaderLocation(s, "camUp");

        public int Zenith { get; } = Raylib.GetShaderLocation(s, "zenithColor");

        public int Horizon { get; } = Raylib.GetShaderLocation(s, "horizonColor");

        public int Ground { get; } = Raylib.GetShaderLocation(s, "groundColor");

        public int Tint { get; } = Raylib.GetShaderLocation(s, "skyTint");

        public int FogOn { get; } = Raylib.GetShaderLocation(s, "fogOn");

        public int FogColor { get; } = Raylib.GetShaderLocation(s, "fogColor");

        public int SunDirection { get; } = Raylib.GetShaderLocation(s, "sunDirection");

        public int SunColor { get; } = Raylib.GetShaderLocation(s, "sunColor");
    }
}
