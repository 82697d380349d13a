namespace Korvane.Game;

/// <summary>
/// Keeps a camera that sits away from what it looks at out of the ground, walls and roofs. A sphere the size of
/// the camera's near part is swept from a pivot (the eyes, or a point above the followed thing) toward where
/// the camera wants to be; when something solid is in the way the camera comes in along that ray at once, never
/// closer than <see cref="MinDistance"/>, and it eases back out once the way is clear. Colliders of the
/// followed thing itself (its hit zones, its body) do not count. At the closest distance, with the camera
/// still under a surface (a slope rising behind a player lying down), the camera is lifted onto it.
/// </summary>
public sealed class CameraClearance
{
    /// <summary>Radius of the swept sphere: how close the camera may come to a surface.</summary>
    public float Radius = 0.2f;

    /// <summary>The camera comes no closer to the pivot than this.</summary>
    public float MinDistance = 0.5f;

    /// <summary>How fast the camera eases back out: the share of the remaining way per second, as a rate.</summary>
    public float EaseOutRate = 4f;

    /// <summary>Most colliders of the followed thing skipped along one sweep.</summary>
    private const int MaxSkips = 4;

    /// <summary>How far in from the wanted position the camera is held now (0 while nothing is in the way).</summary>
    public float Pulled { get; private set; }

    /// <summary>Forgets the last pull, as when the camera jumps to a new place.</summary>
    public void Reset() => Pulled = 0;

    /// <summary>
    /// Where the camera goes this frame, given where it wants to be. <paramref name="own"/> is the root of the
    /// followed thing, whose colliders are passed through.
    /// </summary>
    public Vector3 Fit(Vector3 pivot, Vector3 wanted, float dt, Transform? own)
    {
        var offset = wanted - pivot;
        var length = offset.Length();
        if (length <= MinDistance || length < 1e-4f)
        {
            Pulled = 0;
            return wanted;
        }

        var direction = offset / length;
        var free = FreeDistance(pivot, direction, length, own);
        var need = length - free;
        if (need >= Pulled)
        {
            Pulled = need;
        }
        else
        {
            Pulled += (need - Pulled) * MathUtil.Clamp01(1f - MathF.Exp(-EaseOutRate * dt));
        }

        var distance = MathF.Max(MinDistance, length - Pulled);
        var at = pivot + (direction * distance);
        return free < MinDistance ? Lift(at, pivot, own) : at;
    }

    /// <summary>How far the sphere gets from the pivot toward the camera before it touches something solid.</summary>
    private float FreeDistance(Vector3 pivot, Vector3 direction, float length, Transform? own)
    {
        var origin = pivot;
        var travelled = 0f;
        for (var i = 0; i <= MaxSkips; i++)
        {
            var left = length - travelled;
            if (left <= 0 || !Physics.SphereCast(origin, Radius, direction, out var hit, left, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
            {
                return length;
            }

            if (!IsOwn(hit.collider, own))
            {
                return MathF.Max(0, travelled + hit.distance);
            }

            // Start again just past the touch: what the sphere overlaps at its start is not hit.
            var step = hit.distance + 0.01f;
            origin += direction * step;
            travelled += step;
        }

        return travelled;
    }

    /// <summary>Lifts a camera held at the closest distance onto the surface above it, within a metre over the pivot.</summary>
    private Vector3 Lift(Vector3 at, Vector3 pivot, Transform? own)
    {
        var top = MathF.Max(at.Y, pivot.Y) + 1f;
        var from = new Vector3(at.X, top, at.Z);
        var hits = Physics.RaycastAll(from, -Vector3.UnitY, top - at.Y + Radius, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        foreach (var hit in hits)
        {
            if (!IsOwn(hit.collider, own))
            {
                return new Vector3(at.X, MathF.Max(at.Y, hit.point.Y + Radius), at.Z);
            }
        }

        return at;
    }

    private static bool IsOwn(Collider? collider, Transform? own) =>
        collider is not null && own is not null && collider.transform.IsChildOf(own);
}
