using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Korvane.Engine.Tests.Physics;

/// <summary>
/// The closed-form ray casts of capsules, alone and placed on a body, against the physics library's general
/// cast of the same shapes over many seeded rays: from outside, grazing, starting inside, short and long
/// directions.
/// </summary>
public class ShapeRayTests
{
    public static TheoryData<float, float> Capsules => new()
    {
        { 0.3f, 1.1f },
        { 0.5f, 0f },
        { 0.05f, 3f },
    };

    [Theory]
    [MemberData(nameof(Capsules))]
    public void A_capsule_is_hit_where_the_general_cast_hits_it(float radius, float length)
    {
        var owned = new OwnedCapsuleShape(null!, radius, length);
        var reference = new CapsuleShape(radius, length);
        Compare(owned, reference, radius + (length * 0.5f));
    }

    [Fact]
    public void A_capsule_turned_and_moved_on_a_body_is_hit_where_the_general_cast_hits_it()
    {
        var rotation = JMatrix.CreateFromQuaternion(MathUtil.Euler(30, 70, -20).ToJitter());
        var offset = new JVector(0.4f, -0.2f, 0.9f);
        var owned = new OwnedTransformedShape(null!, new OwnedCapsuleShape(null!, 0.25f, 1.2f), offset, rotation);
        var reference = new TransformedShape(new CapsuleShape(0.25f, 1.2f), offset, rotation);
        Compare(owned, reference, 1.8f);
    }

    [Fact]
    public void A_ray_starting_inside_hits_at_once_without_a_normal()
    {
        var capsule = new OwnedCapsuleShape(null!, 0.3f, 1f);

        Assert.True(capsule.LocalRayCast(new JVector(0.1f, 0.7f, 0), new JVector(1, 0, 0), out var normal, out var lambda));
        Assert.Equal(0f, lambda);
        Assert.Equal(JVector.Zero, normal);
    }

    private static void Compare(RigidBodyShape owned, RigidBodyShape reference, float size)
    {
        var random = new Random(7);
        float Next(float range) => (float)((random.NextDouble() * 2) - 1) * range;
        // Rays from round the shape towards points of its bounds, so that most of them hit.
        reference.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var bounds);
        var centre = (bounds.Min + bounds.Max) * 0.5f;
        var extent = (bounds.Max - bounds.Min) * 0.5f;
        var hits = 0;
        for (var i = 0; i < 4000; i++)
        {
            var origin = centre + new JVector(Next(3 * size), Next(3 * size), Next(3 * size));
            var aim = centre + new JVector(Next(extent.X), Next(extent.Y), Next(extent.Z));
            var direction = (aim - origin) * (0.2f + (float)random.NextDouble() * 3f);
            var expected = reference.LocalRayCast(origin, direction, out var expectedNormal, out var expectedLambda);
            var actual = owned.LocalRayCast(origin, direction, out var normal, out var lambda);
            var length = direction.Length();
            if (expected != actual)
            {
                // Only a ray grazing the surface may be judged differently by the iterative cast.
                Assert.True(Graze(reference, origin, direction), $"ray {i}: expected hit {expected}, got {actual}");
                continue;
            }

            if (!actual)
            {
                continue;
            }

            hits++;
            // The general cast stops within a small distance of the surface, which along a glancing ray is longer.
            var glance = expectedNormal.LengthSquared() > 0 ? MathF.Abs(JVector.Dot(expectedNormal, direction)) / length : 1f;
            Assert.True(MathF.Abs((expectedLambda - lambda) * length) < 1e-3f / MathF.Max(glance, 0.05f),
                $"ray {i}: {lambda * length} against {expectedLambda * length} at a glance of {glance}");
            if (expectedNormal.LengthSquared() > 0)
            {
                Assert.True(JVector.Dot(expectedNormal, normal) > 0.99f, $"ray {i}: normal {normal} against {expectedNormal}");
            }
            else
            {
                Assert.Equal(JVector.Zero, normal);
            }
        }

        Assert.InRange(hits, 1500, 4000);
    }

    /// <summary>Whether a ray moved 1 mm sideways either way changes the general cast's answer.</summary>
    private static bool Graze(RigidBodyShape shape, JVector origin, JVector direction)
    {
        var side = JVector.Normalize(JVector.Cross(direction, Math.Abs(direction.Y) < 0.9f * direction.Length() ? JVector.UnitY : JVector.UnitX));
        var up = JVector.Normalize(JVector.Cross(direction, side));
        var hit = shape.LocalRayCast(origin, direction, out _, out _);
        foreach (var shift in new[] { side, -side, up, -up })
        {
            if (shape.LocalRayCast(origin + (shift * 1e-3f), direction, out _, out _) != hit)
            {
                return true;
            }
        }

        return false;
    }
}
