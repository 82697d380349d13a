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

        Assert.True(scene.Host.RunUntil(rb.IsSleeping, 10f));

        var p = rb.transform.Position;
        var ground = terrain.SampleHeight(p);
        var up = Vector3.Transform(Vector3.UnitY, rb.transform.Rotation);
        var faceNormal = terrain.SampleNormal(p);

        // Resting on a face: the centre half a size above the ground along the surface normal.
        Assert.InRange(p.Y - ground, 0.45f / faceNormal.Y * 0.95f, 0.55f / faceNormal.Y);
        Assert.True(MathF.Abs(Vector3.Dot(Vector3.Normalize(up), faceNormal)) > 0.99f
            || MathF.Abs(Vector3.Dot(Vector3.Transform(Vector3.UnitX, rb.transform.Rotation), faceNormal)) > 0.99f
            || MathF.Abs(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, rb.transform.Rotation), faceNormal)) > 0.99f);
        Assert.True(rb.velocity.Length() < 0.05f);
    }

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
        Assert.Equal(expectedDistance, rb.transform.Position.X, 0.1f);
        Assert.Equal(0f, rb.angularVelocity.Length(), 5e-4f);
    }

    [Fact]
    public void A_force_off_the_centre_turns_the_body_and_frozen_axes_stay_put()
    {
        var rb = scene.DynamicBox("Body", Vector3.Zero, new Vector3(2, 1, 1), mass: 1f);
        rb.useGravity = false;
        rb.angularDrag = 0;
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

        Assert.Equal(1f, pusher.transform.Position.X, 0.005f);
        Assert.InRange(crate.transform.Position.X, 1.9f, 2.3f);
    }

    private sealed class Pusher : Component
    {
        public ForceMode mode;
        public Vector3 amount;
        public bool continuous;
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
