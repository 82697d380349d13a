/*
 * Checks which trigger and contact callbacks the physics scene delivers, to which object, how
 * often and in what order. A test builds a few bodies in a PhysicsScene, attaches an EventLog to
 * the objects it wants to watch, runs the scene for some simulated seconds and then reads the
 * logs. xUnit makes a new instance of the class for each test case, so the scene is not shared
 * between cases, and Dispose ends it afterwards. The expected counts and speeds follow from the
 * distances and times chosen in the test.
 */
using System.Numerics;
using Korvane.Engine;
using PhysicsApi = Korvane.Engine.Physics;

namespace Korvane.Engine.Tests.Physics;

public sealed class TriggerAndContactTests : IDisposable
{
    private readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Runs the same crossing with a kinematic rigidbody and with a character collider, since both
    /// must give the same sequence of events.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_passing_through_a_trigger_enters_and_exits_once_on_both_sides(bool character)
    {
        var zone = scene.Box("Zone", new Vector3(0, 0, 0), new Vector3(2, 2, 2));
        zone.isTrigger = true;
        var zoneLog = zone.sceneObject.AddComponent<EventLog>();
        Component ball;
        if (character)
        {
            // A character collider walking through (no ground: it moves on its own line).
            var cc = scene.Character("Ball", new Vector3(-4, -0.5f, 0), radius: 0.5f, height: 1f);
            cc.sceneObject.AddComponent<Walker>().velocity = new Vector3(4, 0, 0);
            // There is no floor here, so with gravity on the walker would drop out of the zone's
            // height instead of crossing it.
            cc.sceneObject.GetComponent<Walker>()!.gravity = false;
            ball = cc;
        }
        else
        {
            ball = scene.Sphere("Ball", new Vector3(-4, 0, 0), 0.5f);
            // Kinematic, so that only Mover decides where the ball goes and gravity does not pull
            // it off its line.
            ball.sceneObject.AddComponent<Rigidbody>().isKinematic = true;
            ball.sceneObject.AddComponent<Mover>().velocity = new Vector3(4, 0, 0);
        }

        var ballLog = ball.sceneObject.AddComponent<EventLog>();

        // At 4 m/s for 2.5 s the ball goes from x = -4 to x = 6, well past the zone's far side, so
        // the exit falls inside the run.
        scene.Run(2.5f);

        foreach (var (log, other) in new[] { (zoneLog, "Ball"), (ballLog, "Zone") })
        {
            Assert.Equal(1, log.Count("TriggerEnter " + other));
            Assert.Equal(1, log.Count("TriggerExit " + other));
            Assert.StartsWith("TriggerEnter", log.Events[0], StringComparison.Ordinal);
            Assert.StartsWith("TriggerExit", log.Events[^1], StringComparison.Ordinal);

            // Overlapping from x = -1.5 to 1.5 at 4 m/s is about 0.75 s: 37 steps, one of them the enter.
            Assert.InRange(log.Count("TriggerStay"), 34, 38);
        }

        // The prefix matches the enter, stay and exit phases alike: a trigger must not report
        // contacts as well.
        Assert.Equal(0, zoneLog.Count("Contact"));
    }

    /// <summary>
    /// An overlap can end without any movement, when one side is disabled or destroyed. The side
    /// that remains must still be told, and told once.
    /// </summary>
    [Theory]
    [InlineData("disable the body")]
    [InlineData("destroy the body")]
    [InlineData("disable the trigger")]
    public void Leaving_the_world_ends_an_overlap_with_one_exit(string how)
    {
        var zone = scene.Box("Zone", Vector3.Zero, new Vector3(4, 4, 4));
        zone.isTrigger = true;
        var zoneLog = zone.sceneObject.AddComponent<EventLog>();
        // An object without a collider, on which no event may be logged.
        var watcher = new SceneObject("Watcher").AddComponent<EventLog>();
        var rb = scene.DynamicBox("Crate", Vector3.Zero, Vector3.One);
        // Without gravity the crate stays in the middle of the zone, so only the action in the
        // switch can end the overlap.
        rb.useGravity = false;
        var crateLog = rb.sceneObject.AddComponent<EventLog>();
        scene.Run(0.1f);
        Assert.Equal(1, zoneLog.Count("TriggerEnter Crate"));

        switch (how)
        {
            case "disable the body":
                rb.sceneObject.SetActive(false);
                break;
            case "destroy the body":
                SceneObject.Destroy(rb.sceneObject);
                break;
            default:
                zone.enabled = false;
                break;
        }

        scene.Run(0.5f);

        // Looks at the log of the side that was left alone: the crate's when the trigger is
        // disabled, the zone's in the other two cases.
        var survivor = how == "disable the trigger" ? crateLog : zoneLog;
        var otherName = how == "disable the trigger" ? "Zone" : "Crate";
        Assert.Equal(1, survivor.Count("TriggerExit " + otherName));
        // The exit must also be the last event, so a stay reported after it during the 0.5 s run
        // would fail here.
        Assert.EndsWith("TriggerExit " + otherName, survivor.Events[^1], StringComparison.Ordinal);
        Assert.Empty(watcher.Events);
    }

    [Fact]
    public void A_falling_box_reports_its_landing_on_both_objects_and_its_departure()
    {
        var ground = scene.Ground();
        var groundLog = ground.sceneObject.AddComponent<EventLog>();
        var rb = scene.DynamicBox("Crate", new Vector3(0, 2.5f, 0), Vector3.One);
        var crateLog = rb.sceneObject.AddComponent<EventLog>();

        // The 2 m fall takes about 0.64 s, which leaves more than 0.8 s of resting contact to
        // collect stays.
        scene.Run(1.5f);

        Assert.Equal(1, crateLog.Count("ContactEnter Ground"));
        Assert.Equal(1, groundLog.Count("ContactEnter Crate"));
        Assert.True(crateLog.Count("ContactStay Ground") > 10);
        var landing = crateLog.Contacts.First(c => c.Phase == "ContactEnter");
        var seenByGround = groundLog.Contacts.First(c => c.Phase == "ContactEnter");

        // Dropped 2 m: about √(2 g h) ≈ 6.3 m/s at impact, straight down; normals point at the receiver.
        Assert.InRange(-landing.RelativeVelocity.Y, 5.5f, 6.8f);
        // Each side gets the velocity relative to itself, so the two values are equal with
        // opposite signs: about -6.3 for the crate and +6.3 for the ground.
        Assert.Equal(-landing.RelativeVelocity.Y, seenByGround.RelativeVelocity.Y, 5e-4f);
        Assert.True(landing.Normal.Y > 0.99f);
        Assert.True(seenByGround.Normal.Y < -0.99f);
        // The last record is taken at rest, when the crate lies flat on a face and should be held
        // by three or four corners, not by one edge.
        Assert.InRange(crateLog.Contacts[^1].Points, 3, 4);
        Assert.Equal(0, crateLog.Count("ContactExit"));

        // Lifting the crate off by setting its position ends the contact. Gravity is off and the
        // velocity is zero, so it hangs at 10 m and cannot land again during the run.
        rb.position = new Vector3(0, 10, 0);
        rb.useGravity = false;
        rb.velocity = Vector3.Zero;
        scene.Run(0.2f);

        Assert.Equal(1, crateLog.Count("ContactExit Ground"));
        Assert.Equal(1, groundLog.Count("ContactExit Crate"));
    }

    /// <summary>
    /// The number means two things: with collisions on it is the height at which the crate rests,
    /// and with them ignored it is a height the crate must have fallen below.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, -10f)]
    public void The_layer_matrix_decides_whether_two_layers_collide(bool ignore, float expectedBelow)
    {
        var ground = scene.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), layer: 9);
        var rb = scene.DynamicBox("Crate", new Vector3(0, 2, 0), Vector3.One);
        rb.sceneObject.Layer = 8;
        var log = ground.sceneObject.AddComponent<EventLog>();
        PhysicsApi.IgnoreLayerCollision(8, 9, ignore);

        scene.Run(2f);

        // Set as (8, 9) and read as (9, 8), because the order of the two layers must not matter.
        Assert.Equal(ignore, PhysicsApi.GetIgnoreLayerCollision(9, 8));
        if (ignore)
        {
            // Two seconds of free fall cover about 19.6 m, taking the crate from 2 to roughly
            // -17.6, so -10 leaves a margin.
            Assert.True(rb.transform.Position.Y < expectedBelow);
            Assert.Empty(log.Events);
        }
        else
        {
            // The ground's top is at y = 0 and the crate is 1 m high, so its centre rests at 0.5.
            Assert.Equal(expectedBelow, rb.transform.Position.Y, 0.05f);
            Assert.NotEmpty(log.Events);
        }
    }
}
