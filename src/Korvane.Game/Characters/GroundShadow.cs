namespace Korvane.Game;

/// <summary>
/// A soft round shadow on the ground under a character, a car or a big prop, so nothing seems to float: a
/// dark disc, darkest in the middle and fading out at its rim, laid on whatever solid surface is below the
/// object (its own colliders left out) and tilted with it. It shrinks as the object rises and is gone
/// above <see cref="MaxHeight"/>. Cheap under software rendering: one small transparent disc and one
/// downward ray a frame, or only one ray ever for something that does not move (<see cref="Static"/>).
/// While the renderer draws the sun's shadow map the real shadow does this work and the disc is hidden;
/// it comes back when sun shadows are off or cannot be drawn.
/// </summary>
[DrawingOnly]
public sealed class GroundShadow : Component
{
    /// <summary>The disc's radius in metres on the ground.</summary>
    public float Radius = 0.45f;

    /// <summary>How dark the middle is (0 none, 1 black).</summary>
    public float Darkness = 0.45f;

    /// <summary>Above this height over the ground the shadow is gone.</summary>
    public float MaxHeight = 6f;

    /// <summary>Set for things that never move: the shadow is laid once.</summary>
    public bool Static;

    private const float Lift = 0.03f;
    private const float RayStart = 1f;

    private static readonly ContextLocal<(Mesh Mesh, Material Material)?> Shared = new();

    private SceneObject? disc;
    private bool laid;
    private bool sunShadows;

    /// <summary>The shadow's disc while it exists.</summary>
    public SceneObject? Disc => disc;

    protected override void OnStart()
    {
        var (mesh, material) = SharedLook();
        disc = new SceneObject(sceneObject.Name + " shadow");
        disc.AddComponent<MeshRenderer>().Set(mesh, material);
        disc.SetActive(false);
        Place();
    }

    protected override void OnLateUpdate()
    {
        var mapped = RenderWorld.For(Context).Settings.ShadowMapDrawn;
        if (mapped != sunShadows)
        {
            sunShadows = mapped;
            laid = false;
        }

        if (!Static || !laid)
        {
            Place();
        }
    }

    protected override void OnEnable()
    {
        laid = false;
    }

    protected override void OnDisable()
    {
        if (SceneObject.Exists(disc))
        {
            disc!.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        if (SceneObject.Exists(disc))
        {
            SceneObject.Destroy(disc!);
        }
    }

    private void Place()
    {
        if (!SceneObject.Exists(disc))
        {
            return;
        }

        if (sunShadows)
        {
            disc!.SetActive(false);
            laid = true;
            return;
        }

        var at = transform.Position;
        var hits = Physics.RaycastAll(at + (Vector3.UnitY * RayStart), -Vector3.UnitY, RayStart + MaxHeight, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        var own = transform;
        foreach (var hit in hits)
        {
            if (hit.collider is null || hit.collider.transform.IsChildOf(own))
            {
                continue;
            }

            var height = MathF.Max(0, at.Y - hit.point.Y);
            var size = Radius * (1f - (0.6f * MathUtil.Clamp01(height / MaxHeight)));
            var up = hit.normal.LengthSquared() > 0.5f ? Vector3.Normalize(hit.normal) : Vector3.UnitY;
            var t = disc!.Transform;
            t.Position = hit.point + (up * Lift);
            t.Rotation = FromUp(up);
            t.LocalScale = new Vector3(size, 1, size);
            disc.SetActive(height < MaxHeight);
            laid = true;
            return;
        }

        disc!.SetActive(false);
    }

    private static Quaternion FromUp(Vector3 up)
    {
        var d = Vector3.Dot(Vector3.UnitY, up);
        if (d > 0.9999f)
        {
            return Quaternion.Identity;
        }

        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, up));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(Math.Clamp(d, -1f, 1f)));
    }

    /// <summary>One disc mesh and one material for every shadow of the context: drawn together.</summary>
    private (Mesh Mesh, Material Material) SharedLook()
    {
        if (Shared.Value is { } look)
        {
            return look;
        }

        const int sides = 20;
        var vertices = new List<Vector3> { Vector3.Zero };
        var colors = new List<Color> { new(0, 0, 0, Darkness) };
        foreach (var (r, a) in new[] { (0.55f, Darkness * 0.8f), (1f, 0f) })
        {
            for (var i = 0; i < sides; i++)
            {
                var angle = i * MathF.PI * 2 / sides;
                vertices.Add(new Vector3(MathF.Sin(angle) * r, 0, MathF.Cos(angle) * r));
                colors.Add(new Color(0, 0, 0, a));
            }
        }

        // Clockwise seen from above: the front faces up.
        var triangles = new List<int>();
        for (var i = 0; i < sides; i++)
        {
            var n = (i + 1) % sides;
            triangles.AddRange([0, 1 + i, 1 + n]);
            int a0 = 1 + i, a1 = 1 + n, b0 = 1 + sides + i, b1 = 1 + sides + n;
            triangles.AddRange([a0, b0, b1, a0, b1, a1]);
        }

        var mesh = new Mesh("Ground shadow")
        {
            Vertices = [.. vertices],
            Colors = [.. colors],
            Normals = [.. vertices.Select(_ => Vector3.UnitY)],
            Triangles = [.. triangles],
        };
        mesh.RecalculateBounds();
        var material = Material.CreateTransparent(Color.White, "Ground shadow");
        material.Lit = false;
        material.DoubleSided = true;
        look = (mesh, material);
        Shared.Value = look;
        return look;
    }
}
