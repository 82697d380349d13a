namespace Korvane.Game;

/// <summary>
/// Builds the visible person of a character from a <see cref="CharacterLook"/>: low-poly, flat-shaded segments
/// coloured per vertex (one shared white material), each on its own joint so <see cref="CharacterPose"/> can
/// bend it. The joints: hips → spine → upper chest → neck → head; upper chest → shoulders → elbows → wrists;
/// hips → hip joints → knees → ankles. In the figure's own units the person stands 1.8 m tall with the
/// wrists at hip height; the look's height and build scale the whole figure. The figure carries no collider:
/// the hit zones are separate and keep their own shapes.
/// </summary>
internal static class CharacterFigure
{
    public const string FigureName = "Figure";
    public const string ArmsName = "FirstPersonArms";

    public const float HipHeight = 0.95f, ThighLength = 0.42f, ShinLength = 0.41f, AnkleHeight = 0.08f;

    /// <summary>The head's centre above the head joint.</summary>
    private const float HeadCentre = 0.11f;

    private static readonly Vector3 HeadRadii = new(0.092f, 0.122f, 0.108f);

    private static readonly ContextLocal<Material> Shared = new(() => Material.CreateLit(Color.White, "Figure"));

    /// <summary>The one material of every figure: white, so the vertex colours show as they are.</summary>
    public static Material FigureMaterial => Shared.Value;

    /// <summary>Adds the figure under <paramref name="root"/> and a <see cref="CharacterPose"/> that moves it.</summary>
    public static CharacterPose Build(SceneObject root, CharacterLook look)
    {
        look = look.Clamped();
        var figure = new SceneObject(FigureName, root.Transform);
        figure.Transform.LocalScale = new Vector3(look.Build, look.Height, look.Build);
        var pose = root.AddComponent<CharacterPose>();
        pose.Figure = figure.Transform;
        pose.HipHeight = HipHeight;
        pose.ThighLength = ThighLength;
        pose.ShinLength = ShinLength;

        var hips = Joint(figure.Transform, "Hips", new Vector3(0, HipHeight, 0), Pelvis(look));
        var spine = Joint(hips, "Spine", new Vector3(0, 0.08f, 0), Belly(look));
        var chest = Joint(spine, "UpperChest", new Vector3(0, 0.21f, 0), Chest(look));
        var neck = Joint(chest, "Neck", new Vector3(0, 0.25f, 0), Neck(look));
        var head = Joint(neck, "Skull", new Vector3(0, 0.065f, 0), Head(look));
        pose.Hips = hips;
        pose.Spine = spine;
        pose.UpperChest = chest;
        pose.Neck = neck;
        pose.Head = head;

        var upperArm = UpperArm(look);
        var forearm = Forearm(look);
        var hand = Hand(look);
        var thigh = Thigh(look);
        var shin = Shin(look);
        var foot = Foot(look);
        foreach (var side in new[] { -1, 1 })
        {
            var suffix = side < 0 ? "L" : "R";
            var shoulder = Joint(chest, $"UpperArm.{suffix}", new Vector3(0.175f * side, 0.2f, 0), upperArm);
            var elbow = Joint(shoulder, $"Forearm.{suffix}", new Vector3(0, -0.29f, 0), forearm);
            var wrist = Joint(elbow, $"Hand.{suffix}", new Vector3(0, -0.25f, 0), hand);
            var hip = Joint(hips, $"Thigh.{suffix}", new Vector3(0.095f * side, -0.04f, 0), thigh);
            var knee = Joint(hip, $"Shin.{suffix}", new Vector3(0, -ThighLength, 0), shin);
            var ankle = Joint(knee, $"Foot.{suffix}", new Vector3(0, -ShinLength, 0), foot);
            if (side < 0)
            {
                (pose.UpperArmL, pose.ForearmL, pose.HandL, pose.ThighL, pose.ShinL, pose.FootL) = (shoulder, elbow, wrist, hip, knee, ankle);
            }
            else
            {
                (pose.UpperArmR, pose.ForearmR, pose.HandR, pose.ThighR, pose.ShinR, pose.FootR) = (shoulder, elbow, wrist, hip, knee, ankle);
            }
        }

        return pose;
    }

    /// <summary>
    /// The local player's own arms seen through the eyes, under the head rig: for each side an upper arm, a
    /// forearm (one metre long, stretched to the elbow-to-wrist distance) and a shaped hand closed round a grip.
    /// <see cref="Game.FirstPersonArms"/> bends them so the hands hold the item in the hands where it is gripped.
    /// Sleeves are the look's top down to the cuff, bare skin below for short sleeves.
    /// </summary>
    public static SceneObject FirstPersonArms(Transform headRig, CharacterLook look)
    {
        look = look.Clamped();
        var arms = new SceneObject(ArmsName, headRig);
        var rig = arms.AddComponent<FirstPersonArms>();
        var upper = Segment(look, upper: true);
        var fore = Segment(look, upper: false);
        rig.UpperR = Part(arms.Transform, "UpperArm.R", upper);
        rig.ForearmR = Part(arms.Transform, "Forearm.R", fore);
        rig.HandR = Part(arms.Transform, "Hand.R", FistMesh(look.Skin, 1f));
        rig.UpperL = Part(arms.Transform, "UpperArm.L", upper);
        rig.ForearmL = Part(arms.Transform, "Forearm.L", fore);
        rig.HandL = Part(arms.Transform, "Hand.L", FistMesh(look.Skin, -1f));
        return arms;
    }

    private static Transform Part(Transform parent, string name, Mesh mesh)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<MeshRenderer>().Set(mesh, FigureMaterial);
        return o.Transform;
    }

    /// <summary>An arm segment one metre long hanging along -Y from its joint: sleeve, and for the forearm the cuff and wrist.</summary>
    private static Mesh Segment(CharacterLook look, bool upper)
    {
        var b = new MeshBuilder();
        if (upper)
        {
            var cloth = look.ShortSleeves ? look.Skin : look.Top;
            Loft(b, 6, [new(0.02f, 0.05f, 0.052f), new(-0.5f, 0.052f, 0.055f), new(-1.03f, 0.044f, 0.046f)], cloth);
            if (look.ShortSleeves)
            {
                Loft(b, 6, [new(0.021f, 0.056f, 0.058f), new(-0.45f, 0.058f, 0.061f)], look.Top);
            }

            return b.ToMesh("FirstPersonUpperArm");
        }

        if (look.ShortSleeves)
        {
            Loft(b, 6, [new(0.03f, 0.042f, 0.044f), new(-0.35f, 0.045f, 0.04f), new(-0.93f, 0.027f, 0.022f), new(-1.02f, 0.026f, 0.02f)], look.Skin);
        }
        else
        {
            // The sleeve narrows to a cuff with a turned-back edge; the wrist shows beneath it.
            Loft(b, 6, [new(0.03f, 0.047f, 0.05f), new(-0.35f, 0.05f, 0.046f), new(-0.8f, 0.038f, 0.034f)], look.Top);
            Loft(b, 6, [new(-0.78f, 0.041f, 0.037f), new(-0.86f, 0.04f, 0.036f)], look.Top * 0.85f);
            Loft(b, 6, [new(-0.84f, 0.028f, 0.023f), new(-1.02f, 0.026f, 0.02f)], look.Skin);
        }

        return b.ToMesh("FirstPersonForearm");
    }

    /// <summary>
    /// A hand closed round a handle on its Y axis at the origin, the wrist behind it along -Z (at
    /// <see cref="Game.FirstPersonArms.WristOffset"/>): the back of the hand on the outside, four fingers curled
    /// over the front, the thumb along the inside. <paramref name="side"/> is +1 for the right hand, -1 for the left.
    /// </summary>
    private static Mesh FistMesh(Color skin, float side)
    {
        var b = new MeshBuilder();
        var knuckle = skin * 0.93f;
        var palm = skin * 0.97f;
        b.AddBox(new Vector3(0.024f * side, 0.002f, -0.03f), new Vector3(0.026f, 0.082f, 0.062f), skin, MathUtil.Euler(0, -28f * side, 0));
        b.AddBox(new Vector3(-0.004f * side, -0.004f, -0.05f), new Vector3(0.05f, 0.07f, 0.03f), palm);
        for (var i = 0; i < 4; i++)
        {
            var y = 0.028f - (i * 0.0195f);
            var shade = i % 2 == 0 ? skin : palm;
            var shorter = i == 3 ? 0.85f : 1f;
            b.AddBox(new Vector3(0.026f * side, y, 0.01f), new Vector3(0.02f, 0.018f, 0.036f * shorter), knuckle);
            b.AddBox(new Vector3(0.004f * side, y, 0.03f), new Vector3(0.04f, 0.018f, 0.02f), shade);
            b.AddBox(new Vector3(-0.022f * side, y, 0.014f), new Vector3(0.016f, 0.017f, 0.03f * shorter), shade * 0.97f);
        }

        b.AddBox(new Vector3(-0.026f * side, 0.04f, -0.012f), new Vector3(0.018f, 0.02f, 0.055f), palm, MathUtil.Euler(-10f, 18f * side, 0));
        b.AddBox(new Vector3(0.012f, -0.01f, -0.075f) * new Vector3(side, 1, 1), new Vector3(0.046f, 0.05f, 0.03f), skin);
        return b.ToMesh(side > 0 ? "FirstPersonHand.R" : "FirstPersonHand.L");
    }

    private static Transform Joint(Transform parent, string name, Vector3 position, Mesh mesh)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        o.AddComponent<MeshRenderer>().Set(mesh, FigureMaterial);
        return o.Transform;
    }

    // ---- the segments (each in its joint's space, hanging along -Y or rising along +Y) -------------------

    private static Mesh Pelvis(CharacterLook look)
    {
        var b = new MeshBuilder();
        Loft(b, 8, [new(0.085f, 0.15f, 0.095f), new(0.04f, 0.165f, 0.105f)], look.Belt);
        Loft(b, 8, [new(0.045f, 0.163f, 0.103f), new(-0.02f, 0.168f, 0.104f), new(-0.1f, 0.12f, 0.085f, -0.005f)], look.Trousers);
        return b.ToMesh("Pelvis");
    }

    private static Mesh Belly(CharacterLook look)
    {
        var b = new MeshBuilder();
        Loft(b, 8, [new(0.23f, 0.168f, 0.104f), new(0.1f, 0.152f, 0.1f, 0.005f), new(-0.01f, 0.152f, 0.096f)], look.Top);
        return b.ToMesh("Belly");
    }

    private static Mesh Chest(CharacterLook look)
    {
        var b = new MeshBuilder();
        Loft(b, 8,
        [
            new(0.285f, 0.06f, 0.05f),
            new(0.255f, 0.15f, 0.085f),
            new(0.2f, 0.2f, 0.11f),
            new(0.1f, 0.19f, 0.118f, 0.012f),
            new(-0.02f, 0.168f, 0.104f),
        ], look.Top);
        return b.ToMesh("Chest");
    }

    private static Mesh Neck(CharacterLook look)
    {
        var b = new MeshBuilder();
        Loft(b, 6, [new(0.11f, 0.045f, 0.047f, 0.005f), new(-0.03f, 0.052f, 0.054f)], look.Skin);
        return b.ToMesh("Neck");
    }

    private static Mesh Head(CharacterLook look)
    {
        var b = new MeshBuilder();
        var c = HeadCentre;
        var r = HeadRadii;

        // An eight-sided ellipsoid, its chin brought forward a little, a flat face to the front.
        Span<float> tilts = [0f, 35f, 70f, 100f, 132f, 160f, 180f];
        Span<Ring> rings = stackalloc Ring[tilts.Length];
        for (var i = 0; i < tilts.Length; i++)
        {
            var a = tilts[i] * MathUtil.Deg2Rad;
            var chin = tilts[i] > 110f ? 0.012f : 0f;
            var narrow = tilts[i] > 110f ? 0.85f : 1f;
            rings[i] = new Ring(c + (r.Y * MathF.Cos(a)), r.X * MathF.Sin(a) * narrow, r.Z * MathF.Sin(a), chin);
        }

        Loft(b, 8, rings, look.Skin, MathF.PI / 8);

        // The face: eyes, brows, nose and mouth, so the heading reads from afar; and the ears.
        var eye = Color.FromHex("#1E1A18");
        var front = r.Z * MathF.Cos(MathF.PI / 8);
        foreach (var x in new[] { -0.038f, 0.038f })
        {
            b.AddBox(new Vector3(x, c + 0.012f, front - 0.003f), new Vector3(0.024f, 0.016f, 0.012f), eye);
            b.AddBox(new Vector3(x, c + 0.042f, front - 0.006f), new Vector3(0.034f, 0.007f, 0.014f), look.Hair);
            b.AddBox(new Vector3(x * 2.45f, c, -0.01f), new Vector3(0.02f, 0.05f, 0.035f), look.Skin * 0.92f);
        }

        b.AddBox(new Vector3(0, c - 0.02f, front + 0.008f), new Vector3(0.028f, 0.05f, 0.03f), look.Skin * 0.96f, MathUtil.Euler(-12, 0, 0));
        b.AddBox(new Vector3(0, c - 0.062f, front - 0.012f), new Vector3(0.045f, 0.01f, 0.012f), look.Skin * 0.72f);

        if (look.HairStyle != HairStyle.None && look.Headgear != Headgear.Helmet)
        {
            Dome(b, 1.07f, 0.05f, look.HairStyle == HairStyle.Long ? -0.07f : -0.05f, look.Hair);
            if (look.HairStyle == HairStyle.Long)
            {
                b.AddBox(new Vector3(0, c - 0.06f, -0.085f), new Vector3(0.165f, 0.15f, 0.045f), look.Hair, MathUtil.Euler(-8, 0, 0));
            }
        }

        switch (look.Headgear)
        {
            case Headgear.Cap:
                Dome(b, 1.1f, 0.045f, 0.0f, look.HeadgearColor);
                b.AddBox(new Vector3(0, c + 0.052f, r.Z + 0.035f), new Vector3(0.16f, 0.012f, 0.085f), look.HeadgearColor * 0.85f, MathUtil.Euler(8, 0, 0));
                break;
            case Headgear.Beanie:
                Dome(b, 1.12f, 0.03f, -0.03f, look.HeadgearColor);
                Dome(b, 1.16f, 0.03f, -0.03f, look.HeadgearColor * 0.85f, band: true);
                break;
            case Headgear.Helmet:
                Dome(b, 1.22f, 0.035f, -0.01f, look.HeadgearColor);
                b.AddBox(new Vector3(0, c + 0.04f, r.Z + 0.03f), new Vector3(0.2f, 0.014f, 0.05f), look.HeadgearColor * 0.8f, MathUtil.Euler(6, 0, 0));
                break;
        }

        return b.ToMesh("Head");
    }

    /// <summary>
    /// A shell over the head: the top of the head's ellipsoid grown by <paramref name="grow"/>, its rim slanting
    /// from <paramref name="front"/> over the brow to <paramref name="back"/> at the nape (heights from the
    /// head's centre); only its lower band when <paramref name="band"/> is set.
    /// </summary>
    private static void Dome(MeshBuilder b, float grow, float front, float back, Color color, bool band = false)
    {
        var r = HeadRadii * grow;
        var c = HeadCentre;
        var rim = new Ring(c + ((front + back) * 0.5f), r.X, r.Z, 0f, (front - back) / (2f * r.Z));
        Span<Ring> rings = band
            ? [new(c + front + 0.035f, r.X * 0.97f, r.Z * 0.97f, 0f, rim.Slope), rim]
            : [new(c + r.Y, 0, 0), new(c + (r.Y * 0.87f), r.X * 0.5f, r.Z * 0.5f), new(c + (r.Y * 0.5f), r.X * 0.87f, r.Z * 0.87f), rim];
        Loft(b, 8, rings, color, MathF.PI / 8);
    }

    private static Mesh UpperArm(CharacterLook look)
    {
        var b = new MeshBuilder();
        if (look.ShortSleeves)
        {
            Loft(b, 6, [new(0.04f, 0.035f, 0.04f), new(0.0f, 0.056f, 0.06f), new(-0.13f, 0.054f, 0.057f)], look.Top);
            Loft(b, 6, [new(-0.125f, 0.044f, 0.047f), new(-0.28f, 0.04f, 0.043f)], look.Skin);
        }
        else
        {
            Loft(b, 6, [new(0.04f, 0.035f, 0.04f), new(0.0f, 0.054f, 0.058f), new(-0.28f, 0.045f, 0.048f)], look.Top);
        }

        return b.ToMesh("UpperArm");
    }

    private static Mesh Forearm(CharacterLook look)
    {
        var b = new MeshBuilder();
        var sleeve = look.ShortSleeves ? look.Skin : look.Top;
        Loft(b, 6, [new(0.025f, 0.043f, 0.045f), new(-0.12f, 0.04f, 0.044f), new(-0.22f, 0.032f, 0.036f)], sleeve);
        Loft(b, 6, [new(-0.215f, 0.03f, 0.034f), new(-0.255f, 0.026f, 0.031f)], look.Skin);
        return b.ToMesh("Forearm");
    }

    private static Mesh Hand(CharacterLook look)
    {
        var b = new MeshBuilder();
        HandShape(b, look.Skin);
        return b.ToMesh("Hand");
    }

    /// <summary>A mitten hanging from the wrist, palm inward, with its thumb forward.</summary>
    private static void HandShape(MeshBuilder b, Color skin)
    {
        Loft(b, 6, [new(0.01f, 0.022f, 0.034f), new(-0.075f, 0.025f, 0.046f), new(-0.15f, 0.016f, 0.034f, -0.004f)], skin);
        b.AddBox(new Vector3(0, -0.05f, 0.045f), new Vector3(0.022f, 0.055f, 0.022f), skin * 0.95f, MathUtil.Euler(-20, 0, 0));
    }

    private static Mesh Thigh(CharacterLook look)
    {
        var b = new MeshBuilder();
        Loft(b, 6, [new(0.04f, 0.078f, 0.082f), new(-0.2f, 0.077f, 0.082f, 0.006f), new(-0.42f, 0.056f, 0.06f)], look.Trousers);
        return b.ToMesh("Thigh");
    }

    private static Mesh Shin(CharacterLook look)
    {
        var b = new MeshBuilder();
        Loft(b, 6, [new(0.02f, 0.058f, 0.062f), new(-0.14f, 0.055f, 0.063f, -0.008f), new(-0.37f, 0.042f, 0.046f)], look.Trousers);
        return b.ToMesh("Shin");
    }

    private static Mesh Foot(CharacterLook look)
    {
        var b = new MeshBuilder();
        Loft(b, 6,
        [
            new(0.05f, 0.045f, 0.048f),
            new(-0.02f, 0.05f, 0.075f, 0.03f),
            new(-AnkleHeight, 0.052f, 0.115f, 0.045f),
        ], look.Shoes);
        return b.ToMesh("Foot");
    }

    // ---- the mesh maker -------------------------------------------------------------------------------

    /// <summary>One ring of a loft: its height, its half-width and half-depth, a forward offset, and how much it rises per metre forward.</summary>
    private readonly record struct Ring(float Y, float RX, float RZ, float Z = 0f, float Slope = 0f);

    /// <summary>
    /// A closed solid through elliptical rings of <paramref name="sides"/> corners (a ring of zero size is a
    /// point), capped at both ends, every face outward and flat.
    /// </summary>
    private static void Loft(MeshBuilder b, int sides, ReadOnlySpan<Ring> rings, Color color, float phase = 0f)
    {
        Span<Vector3> upper = stackalloc Vector3[sides];
        Span<Vector3> lower = stackalloc Vector3[sides];
        Corners(rings[0], phase, upper);
        Cap(b, upper, rings[0], rings[0].Y >= rings[1].Y ? 1f : -1f, color);
        for (var i = 0; i + 1 < rings.Length; i++)
        {
            Corners(rings[i + 1], phase, lower);
            var mid = new Vector3(0, (rings[i].Y + rings[i + 1].Y) * 0.5f, (rings[i].Z + rings[i + 1].Z) * 0.5f);
            for (var j = 0; j < sides; j++)
            {
                var k = (j + 1) % sides;
                var outward = ((upper[j] + upper[k] + lower[j] + lower[k]) * 0.25f) - mid;
                if (IsPoint(rings[i]))
                {
                    Triangle(b, upper[j], lower[j], lower[k], outward, color);
                }
                else if (IsPoint(rings[i + 1]))
                {
                    Triangle(b, upper[j], upper[k], lower[j], outward, color);
                }
                else
                {
                    Quad(b, upper[j], upper[k], lower[k], lower[j], outward, color);
                }
            }

            lower.CopyTo(upper);
        }

        var last = rings[^1];
        Cap(b, upper, last, last.Y >= rings[^2].Y ? 1f : -1f, color);
    }

    private static bool IsPoint(Ring r) => r.RX <= 1e-5f && r.RZ <= 1e-5f;

    private static void Corners(Ring r, float phase, Span<Vector3> into)
    {
        for (var j = 0; j < into.Length; j++)
        {
            var a = phase + (MathF.Tau * j / into.Length);
            var z = r.RZ * MathF.Cos(a);
            into[j] = new Vector3(r.RX * MathF.Sin(a), r.Y + (r.Slope * z), r.Z + z);
        }
    }

    private static void Cap(MeshBuilder b, Span<Vector3> corners, Ring ring, float up, Color color)
    {
        if (IsPoint(ring))
        {
            return;
        }

        if (Normal(corners).Y * up < 0)
        {
            corners.Reverse();
            b.AddPolygon(corners, color);
            corners.Reverse();
        }
        else
        {
            b.AddPolygon(corners, color);
        }
    }

    private static Vector3 Normal(ReadOnlySpan<Vector3> c)
    {
        var n = Vector3.Zero;
        for (var k = 1; k + 1 < c.Length; k++)
        {
            n += Vector3.Cross(c[k] - c[0], c[k + 1] - c[0]);
        }

        return n;
    }

    private static void Quad(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 outward, Color color)
    {
        var n = Vector3.Cross(p1 - p0, p2 - p0) + Vector3.Cross(p2 - p0, p3 - p0);
        if (Vector3.Dot(n, outward) < 0)
        {
            b.AddQuad(p3, p2, p1, p0, color);
        }
        else
        {
            b.AddQuad(p0, p1, p2, p3, color);
        }
    }

    private static void Triangle(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 outward, Color color)
    {
        if (Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), outward) < 0)
        {
            b.AddTriangle(p2, p1, p0, color);
        }
        else
        {
            b.AddTriangle(p0, p1, p2, color);
        }
    }
}
