/*
 * Covers small scene decorations: turning and swaying objects, bounce sounds, circles drawn as
 * lines and meshes turned inside out. Each test builds its objects in a fresh GameTestContext,
 * then either steps the host so the component acts by itself or calls the component directly, as
 * with SetCircle. Where a component reads its surroundings as it wakes, the object is kept
 * inactive until it is fully set up. SignedRoll and Vector3Near serve the checks on angles and on
 * nearly equal points.
 */
namespace Korvane.Game.Tests.World;

public class DecorationTests
{
    [Theory]
    [InlineData(0f, 90f, 0f)]
    [InlineData(45f, 0f, 0f)]
    [InlineData(0f, 0f, -30f)]
    public void A_rotating_object_turns_its_axis_degrees_every_second(float x, float y, float z)
    {
        using var t = new GameTestContext();
        var obj = new SceneObject("Vane");
        // The 30 degree start makes the order of rotations matter: for the X and Z rows, turning
        // about the object's own axes ends up somewhere else than turning about the world's.
        var start = MathUtil.Euler(0, 30, 0);
        obj.Transform.Rotation = start;
        obj.AddComponent<Rotation>().Axis = new Vector3(x, y, z);

        t.Host.RunSeconds(1f);

        // About its own axes: the turn is applied after the rotation it started with.
        var expected = start * MathUtil.Euler(x, y, z);
        // The 1.5 degrees of slack equal a sixtieth of a second of travel at the fastest rate
        // here, 90 degrees a second.
        Assert.InRange(MathUtil.Angle(expected, obj.Transform.Rotation), 0f, 1.5f);
    }

    [Fact]
    public void A_rotating_object_turns_about_the_up_axis_unless_told_otherwise()
    {
        using var t = new GameTestContext();
        var obj = new SceneObject("Fan");
        obj.AddComponent<Rotation>();

        t.Host.RunSeconds(2f);

        // Axis is left unset, so this pins the default at 1 degree a second: 2 s give 2 degrees.
        // The unchanged up vector shows that the turn is about Y.
        Assert.Equal(2f, MathUtil.Angle(Quaternion.Identity, obj.Transform.Rotation), 1);
        Assert.Equal(Vector3.UnitY, obj.Transform.Up, new Vector3Near(1e-4f));
    }

    [Fact]
    public void A_swaying_object_turns_by_its_speed_times_the_sine_of_the_time_and_swings_back()
    {
        using var t = new GameTestContext();
        t.Host.FrameTime = 0.01f;
        var obj = new SceneObject("Lantern");
        var swing = obj.AddComponent<CameraSwing>();
        swing.Speed = new Vector3(0, 0, 0.5f);
        Assert.Equal(new Vector3(0, 0.01f, 0), new CameraSwing().Speed);

        var angle = 0f;
        var most = 0f;
        // 628 frames of 0.01 s are 6.28 s, just about one full period (2π) of the sine.
        for (var i = 0; i < 628; i++)
        {
            t.Host.Step();
            // The turn is added per frame and not scaled by the frame time. Half a period
            // therefore adds up to about 0.5 × 2 / 0.01 = 100 degrees, which stays below 180,
            // where SignedRoll would jump to negative values.
            angle += 0.5f * MathF.Sin(Time.time);
            most = MathF.Max(most, MathF.Abs(angle));
            Assert.Equal(angle, SignedRoll(obj.Transform.Rotation), 1);
        }

        // Over a whole period of the sine it comes back to where it started, having swung out and back.
        Assert.True(most > 50f);
        Assert.InRange(MathF.Abs(angle), 0f, 1f);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    public void A_bounce_plays_one_of_its_sounds_on_striking_the_ground_and_none_from_an_empty_list(int sounds)
    {
        using var t = new GameTestContext();
        // The box is 1 high and centred at 0, so its top is at 0.5. The can's sphere drops about
        // 1.3 from its start at 2 and lands well within the 2 s limit.
        var ground = new SceneObject("Ground").AddComponent<BoxCollider>();
        ground.size = new Vector3(10, 1, 10);
        var can = new SceneObject("Can");
        can.Transform.Position = new Vector3(0, 2, 0);
        can.SetActive(false);
        can.AddComponent<SphereCollider>().radius = 0.2f;
        can.AddComponent<Rigidbody>();
        var audio = can.AddComponent<AudioSource>();
        var fx = can.AddComponent<BoundFX>();
        // Each clip lasts 3 s, longer than the 2 s wait, so a sound that was started cannot run
        // out before it is counted.
        AudioClip[] clips = [.. Enumerable.Range(0, sounds).Select(i => new AudioClip($"knock-{i}", new float[44100 * 3], 44100))];
        fx.Sounds = clips;
        can.SetActive(true);

        var struck = t.Host.RunUntil(() => audio.oneShotCount > 0, 2f);

        Assert.Same(audio, fx.Audiosource);
        // With no sounds RunUntil uses up its 2 s and returns false, which is the expected result
        // for the empty list.
        Assert.Equal(sounds > 0, struck);
    }

    [Theory]
    [InlineData(50, 3f)]
    [InlineData(4, 1f)]
    [InlineData(1, 2f)]
    public void A_circle_closes_on_its_first_point_20_degrees_round_from_forward(int segments, float radius)
    {
        using var t = new GameTestContext();
        var obj = new SceneObject("Ring");
        var line = obj.AddComponent<LineRenderer>();
        var circle = obj.AddComponent<CircleRenderer>();
        circle.segments = segments;

        circle.SetCircle(new Vector3(5, 2, -1), radius);

        Assert.Equal(new Vector3(5, 2, -1), obj.Transform.Position);
        Assert.Same(line, circle.line);
        // The centre goes into the object's position and the points stay local to it, so every
        // distance below is measured from zero.
        Assert.False(line.useWorldSpace);
        // One point more than there are segments, because the last repeats the first to close the
        // ring. With one segment both points coincide.
        Assert.Equal(segments + 1, line.positionCount);
        var a = 20f * MathUtil.Deg2Rad;
        // The angle runs from +Z toward +X, hence sine for X and cosine for Z.
        var first = new Vector3(MathF.Sin(a) * radius, 0, MathF.Cos(a) * radius);
        Assert.Equal(first, line.GetPosition(0), new Vector3Near(1e-4f));
        Assert.Equal(first, line.GetPosition(segments), new Vector3Near(1e-4f));
        for (var i = 0; i <= segments; i++)
        {
            var p = line.GetPosition(i);
            Assert.Equal(radius, p.Length(), 3);
            Assert.Equal(0f, p.Y);
        }
    }

    [Fact]
    public void A_circle_of_no_segments_or_without_a_line_draws_nothing()
    {
        using var t = new GameTestContext();
        var bare = new SceneObject("Bare").AddComponent<CircleRenderer>();
        // Without a LineRenderer the object is still moved to the centre; only the drawing is left
        // out.
        bare.SetCircle(Vector3.One, 2f);
        Assert.Equal(Vector3.One, bare.transform.Position);

        var obj = new SceneObject("Ring");
        var line = obj.AddComponent<LineRenderer>();
        // Starting from 7 points shows that zero segments clear an older line rather than leave it
        // standing.
        line.positionCount = 7;
        var circle = obj.AddComponent<CircleRenderer>();
        circle.segments = 0;
        circle.SetCircle(Vector3.Zero, 2f);
        Assert.Equal(0, line.positionCount);
    }

    [Fact]
    public void Reversed_normals_turn_every_sub_mesh_inside_out_on_a_copy_of_the_mesh()
    {
        using var t = new GameTestContext();
        var shared = new Mesh("Dome")
        {
            Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY],
            Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ],
        };
        shared.SetIndices([0, 1, 2], 0);
        shared.SetIndices([0, 2, 3, 1, 2, 3], 1);
        // A second renderer on the same mesh: flipping the shared mesh in place would turn this
        // object inside out too.
        var other = new SceneObject("Other").AddComponent<MeshRenderer>().Set(shared, new Material());
        var obj = new SceneObject("Inside");
        // Kept inactive so that the check below still sees the shared mesh; the flip happens on
        // activation.
        obj.SetActive(false);
        var renderer = obj.AddComponent<MeshRenderer>().Set(shared, new Material());
        obj.AddComponent<ReverseNormals>();
        Assert.Same(shared, renderer.mesh);

        obj.SetActive(true);

        var mesh = renderer.mesh!;
        Assert.NotSame(shared, mesh);
        // Swapping the last two corners of each triangle reverses its winding, so 0,1,2 becomes
        // 0,2,1. The normals are negated to match the new facing.
        Assert.Equal([0, 2, 1], mesh.GetIndices(0));
        Assert.Equal([0, 3, 2, 1, 3, 2], mesh.GetIndices(1));
        Assert.Equal([-Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitX, Vector3.UnitZ], mesh.Normals);
        Assert.Equal([0, 1, 2], shared.GetIndices(0));
        Assert.Equal(Vector3.UnitY, shared.Normals[0]);
        Assert.Same(shared, other.mesh);
    }

    [Fact]
    public void Reversed_normals_leave_an_object_without_a_mesh_alone()
    {
        using var t = new GameTestContext();
        var obj = new SceneObject("Empty");
        var renderer = obj.AddComponent<MeshRenderer>();
        obj.AddComponent<ReverseNormals>();
        // The second case has no MeshRenderer at all, while the first has one with no mesh.
        new SceneObject("Bare").AddComponent<ReverseNormals>();
        t.Host.Step();
        Assert.Null(renderer.mesh);
    }

    /// <summary>The signed angle in degrees a rotation turns about the Z axis.</summary>
    private static float SignedRoll(Quaternion q)
    {
        // Follows where the X axis ends up in the XY plane. The result lies between -180 and 180
        // and is only meaningful for rotations purely about Z.
        var right = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(right.Y, right.X) * MathUtil.Rad2Deg;
    }

    private sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors that count as equal must share a hash code, and with a tolerance only a constant
        /// can promise that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
