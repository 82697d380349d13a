/*
 * Drives WheelCollider in two ways and compares it with hand calculations of load, speed, slip and
 * stopping distance. The first test lets a dynamic car settle on four wheels, then applies motor
 * torque and then brakes, so its stages depend on one another and must stay in that order. The
 * second carries one wheel on a kinematic body along a set path, where the wheel has to take its
 * rolling and slipping from the body's movement. Both run in a PhysicsScene that is disposed after
 * the test.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Engine.Tests.Physics;

public sealed class WheelColliderTests : IDisposable
{
    private readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void A_wheeled_box_accelerates_under_motor_torque_and_stops_under_its_brakes()
    {
        scene.Ground(400f);
        var car = new SceneObject("Car");
        car.Transform.Position = new Vector3(0, 0.6f, 0);
        car.AddComponent<BoxCollider>().size = new Vector3(1.8f, 0.5f, 4f);
        var rb = car.AddComponent<Rigidbody>();
        rb.mass = 1000f;
        var wheels = new List<WheelCollider>();
        // The wheels sit symmetrically about the body's centre, so the load is shared equally and
        // the car should drive straight.
        foreach (var (x, z) in new[] { (-0.9f, 1.4f), (0.9f, 1.4f), (-0.9f, -1.4f), (0.9f, -1.4f) })
        {
            var w = new SceneObject("Wheel", car.Transform).AddComponent<WheelCollider>();
            w.transform.LocalPosition = new Vector3(x, -0.1f, z);
            w.radius = 0.35f;
            wheels.Add(w);
        }

        // The car needs this second to settle on its wheels, because the load and height checks
        // below hold only at rest.
        scene.Run(1f);

        Assert.All(wheels, w => Assert.True(w.isGrounded));
        Assert.True(rb.velocity.Length() < 0.1f);
        Assert.True(wheels[0].GetGroundHit(out var rest));
        // A quarter of the car's weight, about 2450 N on each wheel.
        Assert.Equal(1000f * 9.81f / 4, rest.force, 100f);
        wheels[0].GetWorldPose(out var wheelCenter, out _);
        // A wheel resting on ground at y = 0 has its centre one radius above it.
        Assert.Equal(0.35f, wheelCenter.Y, 0.02f);

        wheels.ForEach(w => w.motorTorque = 400f);
        scene.Run(3f);

        // 1600 N·m through 0.35 m wheels is about 4.6 kN, 4.6 m/s² for a tonne: 12–14 m/s after three seconds.
        var speed = rb.velocity.Z;
        Assert.InRange(speed, 11f, 14.5f);
        Assert.True(MathF.Abs(rb.velocity.X) < 0.1f);
        // Rolling without much slip, a wheel turns at speed / radius. At 13 m/s that is about 37
        // rad/s, or 355 rpm.
        Assert.Equal(speed / 0.35f * 60f / (2 * MathF.PI), wheels[0].rpm, 15f);
        Assert.True(wheels[0].GetGroundHit(out var driving));
        Assert.True(MathF.Abs(driving.forwardSlip) < 0.3f);
        Assert.Equal(Vector3.UnitZ, driving.forwardDir);

        wheels.ForEach(w =>
        {
            w.motorTorque = 0f;
            w.brakeTorque = 3000f;
        });
        // Remembers where braking starts, since the distance check measures from here and not from
        // the start of the drive.
        var braking = car.Transform.Position.Z;
        Assert.True(scene.Host.RunUntil(() => rb.velocity.Length() < 0.05f, 5f));

        // The brakes lock the wheels: they skid (grip 0.5 at full slide), about 5 m/s², stopping within ~20 m.
        Assert.InRange(car.Transform.Position.Z - braking, 10f, 22f);
        Assert.True(MathF.Abs(car.Transform.Position.X) < 0.3f);
        Assert.All(wheels, w => Assert.Equal(0f, w.rpm, 1f));
    }

    /// <summary>
    /// Covers rolling straight ahead, a wheel steered across the motion, a body moved sideways, and
    /// a wheel held too high to reach the ground.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, true)]
    [InlineData(90f, 0f, 5f, true)]
    [InlineData(0f, 4f, 0f, true)]
    [InlineData(0f, 0f, 5f, false)]
    public void A_wheel_on_a_kinematic_body_rolls_steers_and_slips_with_the_body_it_is_carried_by(float steer, float sideways, float forward, bool onGround)
    {
        scene.Ground(400f);
        var car = new SceneObject("Car");
        var start = new Vector3(0, onGround ? 0.6f : 3f, 0);
        car.Transform.Position = start;
        car.AddComponent<BoxCollider>().size = new Vector3(1.8f, 0.5f, 4f);
        var rb = car.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        var wheel = new SceneObject("Wheel", car.Transform).AddComponent<WheelCollider>();
        wheel.transform.LocalPosition = new Vector3(0.9f, -0.1f, 1.4f);
        wheel.radius = 0.35f;
        wheel.steerAngle = steer;
        var velocity = new Vector3(sideways, 0, forward);
        for (var i = 0; i < 50; i++)
        {
            // No velocity is set on the body; it has to be worked out from the change in position.
            // At 5 m/s the body advances 0.1 m per frame, which matches a step of 0.02 s.
            car.Transform.Position = start + (velocity * (i * 0.02f));
            scene.Host.RunFrames(1);
        }

        Assert.Equal(onGround, wheel.GetGroundHit(out var hit));
        // The 3 is a number of decimal places here, not a tolerance. The body must keep its
        // height, even with its wheel on the ground.
        Assert.Equal(start.Y, car.Transform.Position.Y, 3);
        if (!onGround)
        {
            return;
        }

        // Along the steered tyre the wheel rolls with the ground; across it the ground slides by.
        var heading = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, steer * MathF.PI / 180f));
        // Only the part of the velocity along the tyre turns the wheel. At 5 m/s forward, a steer
        // of 0 gives about 136 rpm, while a steer of 90 points the tyre along x and gives 0,
        // leaving the whole 5 m/s as sideways slip.
        var rolling = Vector3.Dot(velocity, heading);
        Assert.Equal(rolling / 0.35f * 60f / (2 * MathF.PI), wheel.rpm, 2f);
        // Sizes are compared without signs, so the test does not depend on which way sidewaysDir
        // points.
        Assert.Equal(MathF.Abs(Vector3.Dot(velocity, hit.sidewaysDir)), MathF.Abs(hit.sidewaysSlip), 0.2f);
        Assert.Equal(0f, hit.force);
    }
}
