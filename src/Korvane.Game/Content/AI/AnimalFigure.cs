/*
 * Builds a box-and-joint animal from one record of measurements, used both for the living animal
 * and for its remains. Build adds an AnimalPose to the given root, hangs a tree of joints under it
 * and hands the joints to the pose. Joints carry position and rotation, while the visible boxes
 * are child objects offset from them, so turning a joint swings everything beyond it. The living
 * animal leaves the pose running; the remains disable it and turn the upper legs and neck by hand.
 */
namespace Korvane.Game;

/// <summary>The build of one kind of animal: body, head and leg sizes, colours and the pose's speeds.</summary>
internal sealed record AnimalBuild(
    Vector3 BodySize,
    float LegLength,
    float LegWidth,
    Vector3 HeadSize,
    float NeckLength,
    float TailLength,
    Color Coat,
    Color Belly,
    Color Dark,
    float NeckPitch,
    float TailPitch,
    bool Antlers = false,
    bool Tusks = false);

/// <summary>
/// A four-legged animal's figure of separate low-poly boxes on joints (body, neck and head, four legs of two
/// segments each, a tail), with the <see cref="AnimalPose"/> that moves them.
/// </summary>
internal static class AnimalFigure
{
    /// <summary>
    /// One white material serves all figures, since each colour goes into its mesh; a change here
    /// shows on every animal.
    /// </summary>
    private static readonly ContextLocal<Material> Shared = new(() => Material.CreateLit(Color.White, "AnimalFigure"));

    public static AnimalPose Build(SceneObject root, AnimalBuild b)
    {
        var material = Shared.Value;
        var pose = root.AddComponent<AnimalPose>();
        // Body centre above the root, which stands at ground level. For the wolf 2 * 0.28 + 0.4 *
        // 0.36 = 0.704; hips sit 0.108 lower and the legs take 0.56, leaving the foot centres at
        // 0.036. AITemplates repeats this formula for hit zones and remains, so change them
        // together.
        var height = (b.LegLength * 2f) + (b.BodySize.Y * 0.4f);
        pose.BodyHeight = height;
        pose.NeckPitch = b.NeckPitch;
        pose.TailPitch = b.TailPitch;

        var body = Joint("Body", root.Transform, new Vector3(0, height, 0));
        Part(body, MeshFactory.Box(b.BodySize, b.Coat), Vector3.Zero, material);
        // Spans 0.55 to 0.25 of the body height below centre, so it shows 0.05 beneath the coat
        // but stays hidden at the sides.
        Part(body, MeshFactory.Box(new Vector3(b.BodySize.X * 0.8f, b.BodySize.Y * 0.3f, b.BodySize.Z * 0.8f), b.Belly), new Vector3(0, -b.BodySize.Y * 0.4f, 0), material);
        pose.Body = body;

        var neck = Joint("Neck", body, new Vector3(0, b.BodySize.Y * 0.3f, b.BodySize.Z * 0.5f));
        Part(neck, MeshFactory.Box(new Vector3(b.HeadSize.X * 0.7f, b.HeadSize.Y * 0.8f, b.NeckLength), b.Coat), new Vector3(0, 0, b.NeckLength * 0.5f), material);
        var head = Joint("Head", neck, new Vector3(0, 0.05f, b.NeckLength));
        Part(head, MeshFactory.Box(b.HeadSize, b.Coat), new Vector3(0, 0, b.HeadSize.Z * 0.3f), material);
        // The muzzle starts inside the head box and ends 0.35 of the head's length beyond it,
        // leaving no gap.
        Part(head, MeshFactory.Box(new Vector3(b.HeadSize.X * 0.55f, b.HeadSize.Y * 0.55f, b.HeadSize.Z * 0.6f), b.Dark), new Vector3(0, -b.HeadSize.Y * 0.15f, b.HeadSize.Z * 0.85f), material);
        // Mirrors the parts: side flips both the X offset and the antler's roll, so each antler
        // leans outwards.
        foreach (var side in new[] { -1f, 1f })
        {
            Part(head, MeshFactory.Box(new Vector3(0.05f, 0.12f, 0.05f), b.Dark), new Vector3(side * b.HeadSize.X * 0.35f, b.HeadSize.Y * 0.6f, 0), material);
            if (b.Antlers)
            {
                var antler = Joint("Antler", head, new Vector3(side * b.HeadSize.X * 0.3f, b.HeadSize.Y * 0.5f, 0));
                antler.LocalRotation = MathUtil.Euler(-15, 0, side * -25);
                Part(antler, MeshFactory.Box(new Vector3(0.04f, 0.4f, 0.04f), WorldPalette.Bark), new Vector3(0, 0.2f, 0), material);
                Part(antler, MeshFactory.Box(new Vector3(0.03f, 0.2f, 0.03f), WorldPalette.Bark), new Vector3(side * 0.08f, 0.3f, 0.06f), material);
            }

            if (b.Tusks)
            {
                Part(head, MeshFactory.Box(new Vector3(0.03f, 0.08f, 0.03f), Color.FromHex("#EEE6D0")), new Vector3(side * b.HeadSize.X * 0.25f, -b.HeadSize.Y * 0.05f, b.HeadSize.Z * 1.05f), material);
            }
        }

        pose.Neck = neck;

        var tail = Joint("Tail", body, new Vector3(0, b.BodySize.Y * 0.3f, -b.BodySize.Z * 0.5f));
        Part(tail, MeshFactory.Box(new Vector3(0.08f, 0.08f, b.TailLength), b.Coat), new Vector3(0, 0, -b.TailLength * 0.5f), material);
        pose.Tail = tail;

        // Front left, front right, hind left, hind right.
        Vector3[] hips =
        [
            new(-b.BodySize.X * 0.35f, -b.BodySize.Y * 0.3f, b.BodySize.Z * 0.38f),
            new(b.BodySize.X * 0.35f, -b.BodySize.Y * 0.3f, b.BodySize.Z * 0.38f),
            new(-b.BodySize.X * 0.35f, -b.BodySize.Y * 0.3f, -b.BodySize.Z * 0.38f),
            new(b.BodySize.X * 0.35f, -b.BodySize.Y * 0.3f, -b.BodySize.Z * 0.38f),
        ];
        // The index order matters to callers: the remains bend legs 0 and 1 as the front pair.
        for (var i = 0; i < 4; i++)
        {
            var upper = Joint("Leg", body, hips[i]);
            // Centred half a length down, so the box hangs from its joint and swings about its top
            // end.
            Part(upper, MeshFactory.Box(new Vector3(b.LegWidth * 1.2f, b.LegLength, b.LegWidth * 1.3f), b.Coat), new Vector3(0, -b.LegLength * 0.5f, 0), material);
            var lower = Joint("Shin", upper, new Vector3(0, -b.LegLength, 0));
            Part(lower, MeshFactory.Box(new Vector3(b.LegWidth, b.LegLength, b.LegWidth), b.Coat), new Vector3(0, -b.LegLength * 0.5f, 0), material);
            Part(lower, MeshFactory.Box(new Vector3(b.LegWidth * 1.1f, 0.06f, b.LegWidth * 1.4f), b.Dark), new Vector3(0, -b.LegLength, 0.01f), material);
            pose.Upper[i] = upper;
            pose.Lower[i] = lower;
        }

        return pose;
    }

    private static Transform Joint(string name, Transform parent, Vector3 at)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        return o.Transform;
    }

    /// <summary>
    /// The box gets its own object so that its offset leaves the joint's pivot where it is.
    /// </summary>
    private static void Part(Transform joint, Mesh mesh, Vector3 at, Material material)
    {
        var o = new SceneObject("Part", joint);
        o.Transform.LocalPosition = at;
        o.AddComponent<MeshRenderer>().Set(mesh, material);
    }
}
