/*
 * Checks how rigid bodies fall, sleep, answer to forces, push one another and join child colliders
 * into one body, and how colliders without a body follow their transform. Each test case builds
 * its own PhysicsScene with 0.02 s steps, so the expected speeds and distances come from simple
 * mechanics. Pusher applies forces from inside the physics step, and PhysicsApiRaycast looks
 * straight down for a collider below a point.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Engine.Tests.Physics;

public sealed class RigidbodyTests : IDisposable
{
    private readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void A_box_falls_onto_a_sloped_terrain_and_comes_to_rest_on_its_surface()
    {
        // A plane rising 0.2 m per metre along X (about 11°), under hills along Z.
        var field = HeightField.Create(33, 33, 2f, (x, z) => (0.2f * x) + MathF.Sin(z * 0.05f));
        var terrain = scene.Terrain("Terrain", new Vector3(-32, -5, -32), field);
        var rb = scene.DynamicBox("Crate", new Vector3(1, 5, 1), new Vector3(1, 1, 1), mass: 10f);
        rb.transform.Rotation = MathUtil.Euler(20, 30, 10);
        rb.sceneObject.GetComponent<BoxCollider>()!.material = new PhysicsMaterial(1f, 0f);

        // The pose is judged only after the body sleeps, so none of the checks below see it still
        // rocking.
        Assert.True(scene.Host.RunUntil(rb.IsSleeping, 10f));

        var p = rb.transform.Position;
        var ground = terrain.SampleHeight(p);
        var up = Vector3.Transform(Vector3.UnitY, rb.transform.Rotation);
        var faceNormal = terrain.SampleNormal(p);

        // Resting on a face: the centre half a size above the ground along the surface normal.
        Assert.InRange(p.Y - ground, 0.45f / faceNormal.Y * 0.95f, 0.55f / faceNormal.Y);
        // The crate may come to rest on any face, so any of its three axes may line up with the
        // normal, in either direction.
        Assert.True(MathF.Abs(Vector3.Dot(Vector3.Normalize(up), faceNormal)) > 0.99f
            || MathF.Abs(Vector3.Dot(Vector3.Transform(Vector3.UnitX, rb.transform.Rotation), faceNormal)) > 0.99f
            || MathF.Abs(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, rb.transform.Rotation), faceNormal)) > 0.99f);
        Assert.True(rb.velocity.Length() < 0.05f);
    }

    /// <summary>
    /// For 2 kg over 1 s: a force of 10 gives 5 m/s² and 2.5 m; an acceleration of 10 ignores the
    /// mass and gives 5 m. An impulse of 10 gives 5 m/s at once and so 5 m; a velocity change of 10
    /// gives 10 m/s and 10 m.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 10f, 5f, 2.5f)]
    [InlineData(ForceMode.Acceleration, 10f, 10f, 5f)]
    [InlineData(ForceMode.Impulse, 10f, 5f, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f, 10f, 10f)]
    public void Force_modes_change_velocity_as_their_units_say(ForceMode mode, float amount, float expectedSpeed, float expectedDistance)
    {
        // A 2 kg body without gravity; continuous modes are applied each step for one second.
        var rb = scene.DynamicBox("Body", Vector3.Zero, Vector3.One, mass: 2f);
        rb.useGravity = false;
        rb.angularDrag = 0;
        var pusher = rb.sceneObject.AddComponent<Pusher>();
        pusher.mode = mode;
        pusher.amount = new Vector3(amount, 0, 0);
        pusher.continuous = mode is ForceMode.Force or ForceMode.Acceleration;
        Assert.Equal(0f, rb.velocity.X);

        // Components start before their first physics step, so one second from now is 50 pushed steps.
        scene.Run(1f);

        Assert.Equal(expectedSpeed, rb.velocity.X, 0.01f);
        // The tolerance leaves room for stepwise integration: if speed is updated before position,
        // 50 steps of the Force row add up to 2.55 m instead of 2.5.
        Assert.Equal(expectedDistance, rb.transform.Position.X, 0.1f);
        Assert.Equal(0f, rb.angularVelocity.Length(), 5e-4f);
    }

    [Fact]
    public void A_force_off_the_centre_turns_the_body_and_frozen_axes_stay_put()
    {
        var rb = scene.DynamicBox("Body", Vector3.Zero, new Vector3(2, 1, 1), mass: 1f);
        rb.useGravity = false;
        rb.angularDrag = 0;
        // Leaves rotation about Z as the only free turn. Without the frozen Y the same impulse
        // would also lift the 1 kg body at 1 m/s.
        rb.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;

        rb.AddForceAtPosition(new Vector3(0, 1, 0), new Vector3(1, 0, 0), ForceMode.Impulse);
        scene.Run(0.5f);

        // A unit impulse at the end of a 2 × 1 × 1 box: spin about Z of r × J / I = 1 / (m (4 + 1) / 12) = 2.4 rad/s.
        Assert.Equal(2.4f, rb.angularVelocity.Z, 0.05f);
        Assert.Equal(0f, rb.velocity.Y, 5e-4f);
        Assert.Equal(0f, rb.transform.Position.Y, 5e-4f);
        Assert.Equal(0f, rb.angularVelocity.X, 5e-4f);
    }

    [Fact]
    public void A_kinematic_body_following_its_transform_pushes_a_dynamic_one()
    {
        scene.Ground();
        var crate = scene.DynamicBox("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        var pusher = scene.Box("Pusher", new Vector3(-2, 0.5f, 0), new Vector3(1, 1, 2));
        pusher.sceneObject.AddComponent<Rigidbody>().isKinematic = true;
        pusher.sceneObject.AddComponent<Mover>().velocity = new Vector3(1, 0, 0);

        scene.Run(3f);

        // Ends at -2 + 3 = 1; the tight tolerance shows that the crate does not hold the kinematic
        // body back.
        Assert.Equal(1f, pusher.transform.Position.X, 0.005f);
        // The pusher's front face ends at x = 1.5, so a crate still touching it has its centre at
        // 2.0.
        Assert.InRange(crate.transform.Position.X, 1.9f, 2.3f);
    }

    [Fact]
    public void Child_colliders_make_one_body_weighted_at_its_centre_of_mass()
    {
        scene.Ground();
        var root = new SceneObject("Dumbbell");
        root.Transform.Position = new Vector3(0, 3, 0);
        var big = new SceneObject("Big", root.Transform).AddComponent<SphereCollider>();
        big.radius = 0.5f;
        big.transform.LocalPosition = new Vector3(-1, 0, 0);
        var small = new SceneObject("Small", root.Transform).AddComponent<SphereCollider>();
        small.radius = 0.25f;
        small.transform.LocalPosition = new Vector3(1, 0, 0);
        var bar = root.AddComponent<BoxCollider>();
        bar.size = new Vector3(2, 0.1f, 0.1f);
        // Added to the root after the colliders exist, it takes in the two on child objects as
        // well as the root's own bar.
        var rb = root.AddComponent<Rigidbody>();

        // Volumes 0.524, 0.065 and 0.02: the centre of mass lies about 0.75 m towards the big ball.
        Assert.Equal(-0.752f, rb.centerOfMass.X, 0.005f);
        Assert.Same(rb, big.attachedRigidbody);
        Assert.Same(rb, small.attachedRigidbody);
        Assert.Equal(3, rb.attachedColliders.Count);

        Assert.True(scene.Host.RunUntil(rb.IsSleeping, 10f));

        // It lies with both balls on the ground and keeps its shape.
        Assert.Equal(0.5f, big.transform.Position.Y, 0.02f);
        Assert.Equal(0.25f, small.transform.Position.Y, 0.02f);
        // The balls started 2 m apart; an unchanged distance shows they moved as one rigid body.
        Assert.Equal(2f, Vector3.Distance(big.transform.Position, small.transform.Position), 0.001f);

        // Only the body is destroyed. Its colliders live on without one and must still be found by
        // queries.
        SceneObject.Destroy(rb);
        scene.Run(0.1f);
        Assert.Null(big.attachedRigidbody);
        Assert.True(PhysicsApiRaycast(big.transform.Position + new Vector3(0, 2, 0)));
    }

    [Fact]
    public void Static_colliders_follow_their_transform_and_scale()
    {
        var box = scene.Box("Crate", Vector3.Zero, Vector3.One);
        box.transform.Position = new Vector3(5, 0, 0);
        box.transform.LocalScale = new Vector3(1, 1, 4);
        // No step has run since the move, so queries do not see the box at its new place yet.
        Assert.False(PhysicsApiRaycast(new Vector3(5, 5, 1.5f)));

        scene.Host.Step();

        // z = 1.5 lies within the scaled half length of 2 but outside the unscaled 0.5, so this
        // hit proves the scale as well as the position.
        Assert.True(PhysicsApiRaycast(new Vector3(5, 5, 1.5f)));
        Assert.False(PhysicsApiRaycast(new Vector3(0, 5, 0)));
        Assert.Equal(new Vector3(4.5f, -0.5f, -2f), box.bounds.Min);
    }

    [Fact]
    public void An_interpolated_body_moves_smoothly_between_steps()
    {
        // Frames of 5 ms, fixed steps of 20 ms: without interpolation the box would jump 0.2 m every fourth frame.
        scene.Host.FrameTime = 0.005f;
        var rb = scene.DynamicBox("Box", Vector3.Zero, Vector3.One);
        rb.useGravity = false;
        rb.velocity = new Vector3(10, 0, 0);
        rb.interpolation = RigidbodyInterpolation.Interpolate;
        scene.Run(0.1f);
        var shown = new List<float>();

        for (var i = 0; i < 16; i++)
        {
            scene.Host.Step();
            shown.Add(rb.transform.Position.X);
            // The shown position trails the simulated one by at most one step's travel, 10 m/s ×
            // 0.02 s = 0.2 m.
            Assert.InRange(rb.position.X - rb.transform.Position.X, -1e-3f, 0.2f + 1e-3f);
        }

        // Each frame must advance by 10 m/s × 0.005 s = 0.05 m; pairing the list with itself
        // shifted by one gives the frame-to-frame moves.
        Assert.All(shown.Zip(shown.Skip(1)), p => Assert.Equal(0.05f, p.Second - p.First, 2e-3f));
    }

    private static bool PhysicsApiRaycast(Vector3 from) => Korvane.Engine.Physics.Raycast(from, -Vector3.UnitY, 10f);

    /// <summary>
    /// Pushes its own Rigidbody from inside the physics step, on each step when continuous and
    /// otherwise just once.
    /// </summary>
    private sealed class Pusher : Component
    {
        public ForceMode mode;
        public Vector3 amount;
        public bool continuous;
        /// <summary>
        /// Stops a one-off push from repeating; the impulse of 10 applied on all 50 steps would
        /// reach 250 m/s instead of 5.
        /// </summary>
        private bool done;

        protected internal override void OnPhysicsStep()
        {
            if (continuous || !done)
            {
                GetComponent<Rigidbody>()!.AddForce(amount, mode);
                done = true;
            }
        }
    }
}
