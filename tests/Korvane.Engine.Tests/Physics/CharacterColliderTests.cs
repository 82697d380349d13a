/*
 * Walks capsule characters through small physics scenes and checks where they stop, what they
 * stand on and which hits they report. The constructor lays a ground slab with its top at y = 0,
 * and xUnit makes a new instance, so a new scene, for each test case. Walk builds a character with
 * a Walker that holds its velocity and an EventLog that collects hits; the test then runs the
 * scene and reads the results. A character stopped by a vertical face at x ends at x minus its
 * 0.35 radius minus the skin width.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Engine.Tests.Physics;

public sealed class CharacterColliderTests : IDisposable
{
    private readonly PhysicsScene scene = new();

    public CharacterColliderTests() => scene.Ground();

    public void Dispose() => scene.Dispose();

    private (CharacterCollider Character, Walker Walker, EventLog Log) Walk(Vector3 feet, Vector3 velocity)
    {
        var c = scene.Character("Hero", feet);
        // The step test brackets this limit: 0.38 must be climbed and 0.6 must not.
        c.stepOffset = 0.4f;
        var walker = c.sceneObject.AddComponent<Walker>();
        walker.velocity = velocity;
        return (c, walker, c.sceneObject.AddComponent<EventLog>());
    }

    [Fact]
    public void Walking_diagonally_into_a_wall_slides_along_it()
    {
        // One metre thick and centred on x = 3, so the face the character meets is at x = 2.5.
        var wall = scene.Box("Wall", new Vector3(3, 1.5f, 0), new Vector3(1, 3, 40));
        var (c, _, log) = Walk(Vector3.Zero, new Vector3(2, 0, 2));

        scene.Run(3f);

        var p = c.transform.Position;
        Assert.Equal(2.5f - 0.35f - c.skinWidth, p.X, 0.05f);
        // Free movement at 2 m/s for 3 s would give 6 m along Z, so the wall may cost at most half
        // a metre of it.
        Assert.InRange(p.Z, 5.5f, 6.05f);
        Assert.Equal(0f, p.Y, 0.05f);
        Assert.True(c.isGrounded);
        Assert.True((c.collisionFlags & CollisionFlags.Sides) != 0);
        var hit = log.Hits.First(h => h.collider == wall);
        Assert.Equal(-1f, hit.normal.X, 0.005f);
        Assert.Equal(2.5f, hit.point.X, 0.005f);
        Assert.True(hit.moveDirection.X > 0);
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.38f, true)]
    [InlineData(0.6f, false)]
    public void It_climbs_steps_up_to_the_step_offset_and_no_higher(float stepHeight, bool climbs)
    {
        // Ten metres long and centred on x = 7, the step has its front at x = 2 and its top at
        // stepHeight.
        scene.Box("Step", new Vector3(7, stepHeight / 2, 0), new Vector3(10, stepHeight, 4));
        var (c, _, _) = Walk(Vector3.Zero, new Vector3(1.5f, 0, 0));

        scene.Run(3f);

        var p = c.transform.Position;
        if (climbs)
        {
            // 1.5 m/s for 3 s covers 4.5 m on the flat; the climb may cost up to a metre.
            Assert.InRange(p.X, 3.5f, 4.6f);
            Assert.Equal(stepHeight, p.Y, 0.05f);
        }
        else
        {
            Assert.Equal(2f - 0.35f - c.skinWidth, p.X, 0.05f);
            Assert.Equal(0f, p.Y, 0.05f);
        }

        Assert.True(c.isGrounded);
    }

    [Theory]
    [InlineData(30f, true, false)]
    [InlineData(60f, false, false)]
    [InlineData(30f, true, true)]
    [InlineData(60f, false, true)]
    public void It_walks_up_a_slope_within_the_limit_and_not_up_a_steeper_one(float degrees, bool climbs, bool terrain)
    {
        // A long ramp rising along +X, its foot at x = 1: a tilted box, or terrain (flat, then the slope).
        var angle = degrees * MathUtil.Deg2Rad;
        if (terrain)
        {
            // Local x = 6 is world x = 1 with the origin at -5, so both kinds of ramp share one
            // foot. The origin's 1 mm lift puts the flat part just above the ground slab.
            var field = HeightField.Create(41, 17, 0.5f, (x, z) => MathF.Max(0, x - 6f) * MathF.Tan(angle));
            scene.Terrain("Ramp", new Vector3(-5, 0.001f, -4), field);
        }
        else
        {
            var length = 20f;
            var ramp = scene.Box("Ramp", Vector3.Zero, new Vector3(length, 0.5f, 6), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle));
            var mid = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0) * (length / 2);
            // mid leads from the foot to the middle of the ramp's upper face; going back half the
            // 0.5 thickness along the face normal gives the box centre.
            ramp.transform.Position = new Vector3(1, 0, 0) + mid - (new Vector3(-MathF.Sin(angle), MathF.Cos(angle), 0) * 0.25f);
        }

        var (c, _, _) = Walk(new Vector3(-1, 0, 0), new Vector3(1.5f, 0, 0));

        scene.Run(4f);

        var p = c.transform.Position;
        if (climbs)
        {
            // Two of the 6 m walked are flat. The other 4 m rise 2 m if measured along the 30°
            // slope, or 2.3 m if measured horizontally, and both fit the range.
            Assert.InRange(p.Y, 1.8f, 3.2f);
            // Height divided by the tangent gives the horizontal run from the foot, so this ties
            // the character to the ramp's surface.
            Assert.Equal(p.X - 1f, p.Y / MathF.Tan(angle), 0.5f);
            Assert.True(c.isGrounded);
            Assert.Equal(MathF.Cos(angle), c.groundNormal.Y, 0.005f);
        }
        else
        {
            Assert.InRange(p.Y, -0.05f, 0.25f);
            Assert.InRange(p.X, 0.4f, 1.2f);
        }
    }

    [Fact]
    public void It_keeps_to_rolling_terrain_and_is_stopped_by_what_stands_on_it()
    {
        // Heights vary by at most 1.3 either way; with the origin at y = 2 the hills stay above
        // the ground slab.
        var field = HeightField.Create(81, 81, 0.5f, (x, z) => (0.8f * MathF.Sin(x * 0.4f)) + (0.5f * MathF.Cos(z * 0.3f)));
        var terrain = scene.Terrain("Hills", new Vector3(-20, 2, -20), field);
        // Reaches from y = -10 to 10, so it cannot be stepped over; its near face is at x = 5.5.
        var rock = scene.Box("Rock", new Vector3(6, 0, 0), new Vector3(1, 20, 3));
        var (c, walker, log) = Walk(new Vector3(-5, 4, 0), new Vector3(2, 0, 0));
        var heights = new List<float>();

        // 350 steps of 0.02 s are 7 s, enough for 14 m at 2 m/s, while the rock is only about 10 m
        // away. Stepping singly allows a height sample after each step.
        for (var i = 0; i < 350; i++)
        {
            scene.Host.Step();
            if (walker.grounded)
            {
                heights.Add(c.transform.Position.Y - terrain.SampleHeight(c.transform.Position));
            }
        }

        // Its rounded bottom rides the surface (a little above it where the ground curves), never through it.
        Assert.True(heights.Count > 300);
        Assert.All(heights, h => Assert.InRange(h, -0.02f, 0.15f));
        Assert.Equal(5.5f - 0.35f - c.skinWidth, c.transform.Position.X, 0.05f);
        Assert.Contains(log.Hits, h => h.collider == rock);
        Assert.Contains(log.Hits, h => h.collider == terrain);
    }

    [Fact]
    public void It_is_grounded_only_once_it_lands()
    {
        var (c, walker, log) = Walk(new Vector3(0, 1.5f, 0), Vector3.Zero);
        var groundedAt = new List<bool>();
        for (var i = 0; i < 50; i++)
        {
            scene.Host.Step();
            groundedAt.Add(walker.grounded);
        }

        // IndexOf gives -1 if it never lands, which fails the range check below.
        var landed = groundedAt.IndexOf(true);

        // 1.5 m of free fall takes about 0.55 s, 28 steps.
        Assert.InRange(landed, 25, 31);
        // Once down it must stay grounded on each later step, without flickering.
        Assert.All(groundedAt.Skip(landed), Assert.True);
        Assert.Equal(CollisionFlags.Below, c.collisionFlags & CollisionFlags.Below);
        Assert.Equal(0f, c.transform.Position.Y, 0.05f);
        Assert.Contains(log.Hits, h => h.collider.Name == "Ground" && h.normal.Y > 0.99f);
        Assert.Equal("Ground", c.groundCollider!.Name);
    }

    [Fact]
    public void It_rides_a_moving_and_turning_platform()
    {
        var platform = scene.Box("Platform", new Vector3(0, 1.25f, 0), new Vector3(4, 0.5f, 4));
        platform.sceneObject.AddComponent<Rigidbody>().isKinematic = true;
        var spinner = platform.sceneObject.AddComponent<Spinner>();
        spinner.velocity = new Vector3(1.5f, 0.25f, 0);
        spinner.degreesPerSecond = 20f;
        // The platform's top is at 1.25 + 0.25 = 1.5, exactly where the feet start.
        var (c, _, _) = Walk(new Vector3(1, 1.5f, 0), Vector3.Zero);
        scene.Run(0.5f);
        Assert.True(c.isGrounded);
        // Taken after half a second of settling, in the platform's own space: if the character is
        // carried through both the travel and the turn, this offset stays the same.
        var local = platform.transform.InverseTransformPoint(c.transform.Position);

        scene.Run(4f);

        var now = platform.transform.InverseTransformPoint(c.transform.Position);
        Assert.True(c.isGrounded);
        Assert.Same(platform, c.groundCollider);
        // 4.5 s in all at 1.5 m/s is 6.75 m.
        Assert.InRange(platform.transform.Position.X, 6.5f, 7.5f);
        Assert.True(Vector2.Distance(new Vector2(local.X, local.Z), new Vector2(now.X, now.Z)) < 0.15f, $"moved from {local} to {now} on the platform");
        Assert.Equal(local.Y, now.Y, 0.05f);
    }

    [Fact]
    public void Rigid_bodies_collide_with_the_character()
    {
        var c = scene.Character("Hero", Vector3.Zero);
        c.sceneObject.AddComponent<Walker>();
        var crate = scene.DynamicBox("Crate", new Vector3(0, 3.5f, 0), new Vector3(0.5f, 0.5f, 0.5f));

        scene.Run(2f);

        // The character's top is at 1.8 and the crate's half size is 0.25, so a crate resting on
        // its head has its centre near 2.05.
        Assert.InRange(crate.transform.Position.Y, 1.95f, 2.1f);
        Assert.Equal(0f, c.transform.Position.Y, 0.05f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    public void Characters_that_start_inside_each_other_part_sideways_and_stay_on_the_ground(float offset)
    {
        // Each carries a body hit zone that its own capsule ignores, as the game's characters do.
        CharacterCollider Person(string name, Vector3 feet)
        {
            var c = scene.Character(name, feet);
            c.sceneObject.AddComponent<Walker>();
            var zone = new SceneObject("Body", c.transform);
            zone.Transform.LocalPosition = new Vector3(0, 0.75f, 0);
            var capsule = zone.AddComponent<CapsuleCollider>();
            capsule.radius = 0.28f;
            capsule.height = 1.45f;
            // The zone lies wholly within the character's own capsule, so the pair would otherwise
            // overlap all the time.
            global::Korvane.Engine.Physics.IgnoreCollision(c, capsule);
            return c;
        }

        // With offset 0 both stand on the same spot, so their positions give no direction in which
        // to part.
        var a = Person("A", Vector3.Zero);
        var b = Person("B", new Vector3(offset, 0, 0));

        scene.Run(1f);

        Assert.Equal(0f, a.transform.Position.Y, 0.05f);
        Assert.Equal(0f, b.transform.Position.Y, 0.05f);
        // Only horizontal distance counts, so one standing on the other would fail. Two radii of
        // 0.35 just touch at 0.7; 0.6 leaves room for a slight overlap.
        var apart = new Vector2(a.transform.Position.X - b.transform.Position.X, a.transform.Position.Z - b.transform.Position.Z).Length();
        Assert.True(apart >= 0.6f, $"only {apart} m apart");
        Assert.True(a.isGrounded && b.isGrounded);
    }

    /// <summary>
    /// Moves and turns its object through the transform on each physics step. The new turn is
    /// multiplied on the left, so it is about the world's Y axis; 20 degrees per second is 0.4
    /// degrees per 0.02 s step.
    /// </summary>
    private sealed class Spinner : Component
    {
        public Vector3 velocity;
        public float degreesPerSecond;

        protected internal override void OnPhysicsStep()
        {
            transform.Position += velocity * Time.deltaTime;
            transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degreesPerSecond * MathUtil.Deg2Rad * Time.deltaTime) * transform.Rotation;
        }
    }
}
