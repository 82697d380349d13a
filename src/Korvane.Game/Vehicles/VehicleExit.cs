namespace Korvane.Game;

/// <summary>
/// Where a character stands after getting out of a vehicle: on free ground beside it, never inside a wall, a
/// building or another car and never under the ground. Places are tried left of the seat, right of it, behind,
/// in front and finally on the roof; each must be reachable from the seat without passing through a solid, have
/// ground under it within reach, and have room for a standing person.
/// </summary>
public static class VehicleExit
{
    /// <summary>How far beyond the vehicle's side the character stands.</summary>
    public const float Clearance = 0.7f;

    private const float PersonRadius = 0.3f, PersonHeight = 1.8f, GroundSearch = 3f;

    /// <summary>The place to stand; the seat's own position when nothing better is free.</summary>
    public static Vector3 Find(Vehicle vehicle, Vector3 seatPosition)
    {
        var t = vehicle.transform;
        var extents = HalfSize(vehicle, out var centre);
        var right = Flat(t.Right);
        var forward = Flat(t.Forward);
        var sideways = extents.X + Clearance + PersonRadius;
        var along = extents.Z + Clearance + PersonRadius;
        var local = Vector3.Transform(seatPosition - centre, Quaternion.Inverse(t.Rotation));
        var seatSide = local.X <= 0 ? -1f : 1f;
        Span<Vector3> tries =
        [
            centre + (right * (sideways * seatSide)) + (forward * Math.Clamp(local.Z, -extents.Z, extents.Z)),
            centre - (right * (sideways * seatSide)) + (forward * Math.Clamp(local.Z, -extents.Z, extents.Z)),
            centre - (forward * along),
            centre + (forward * along),
        ];
        foreach (var place in tries)
        {
            if (Stand(vehicle, seatPosition, place, out var feet))
            {
                return feet;
            }
        }

        // Hemmed in on every side: on the roof.
        var roof = centre + (Vector3.UnitY * (extents.Y + 0.05f));
        return Physics.Raycast(roof + (Vector3.UnitY * PersonHeight), -Vector3.UnitY, out var top, PersonHeight + extents.Y * 2f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
            ? top.point
            : roof;
    }

    /// <summary>Whether a person fits at <paramref name="place"/>: reachable from the seat, ground under it, room above.</summary>
    private static bool Stand(Vehicle vehicle, Vector3 seat, Vector3 place, out Vector3 feet)
    {
        feet = default;
        var eye = new Vector3(place.X, seat.Y + 0.6f, place.Z);
        if (Blocked(vehicle, seat + (Vector3.UnitY * 0.6f), eye))
        {
            return false;
        }

        var from = eye + (Vector3.UnitY * 0.5f);
        if (!Physics.Raycast(from, -Vector3.UnitY, out var ground, GroundSearch + 1.1f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
            || IsPart(vehicle, ground.collider) || ground.normal.Y < 0.6f)
        {
            return false;
        }

        feet = ground.point + (Vector3.UnitY * 0.02f);
        for (var y = PersonRadius + 0.05f; y < PersonHeight; y += PersonRadius * 1.5f)
        {
            foreach (var c in Physics.OverlapSphere(feet + (Vector3.UnitY * y), PersonRadius, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
            {
                if (!IsPart(vehicle, c) && c is not CharacterCollider)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>A solid other than the vehicle and its people lies on the line.</summary>
    private static bool Blocked(Vehicle vehicle, Vector3 from, Vector3 to)
    {
        var d = to - from;
        var length = d.Length();
        if (length < 1e-4f)
        {
            return false;
        }

        foreach (var hit in Physics.RaycastAll(from, d / length, length, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
        {
            if (!IsPart(vehicle, hit.collider))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsPart(Vehicle vehicle, Collider? c) =>
        c is null || c.GetComponentInParent<Vehicle>() == vehicle || c.GetComponentInParent<CharacterDriver>() is not null;

    /// <summary>Half the size of the vehicle's solid parts in its own axes, and their centre in the world.</summary>
    private static Vector3 HalfSize(Vehicle vehicle, out Vector3 centre)
    {
        var t = vehicle.transform;
        var inverse = Quaternion.Inverse(t.Rotation);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var c in vehicle.GetComponentsInChildren<BoxCollider>())
        {
            if (c.isTrigger)
            {
                continue;
            }

            var h = c.size * 0.5f;
            for (var i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
                var local = Vector3.Transform(c.transform.TransformPoint(c.center + corner) - t.Position, inverse);
                min = Vector3.Min(min, local);
                max = Vector3.Max(max, local);
            }
        }

        if (min.X > max.X)
        {
            centre = t.Position;
            return new Vector3(1f, 0.8f, 2f);
        }

        centre = t.Position + Vector3.Transform((min + max) * 0.5f, t.Rotation);
        return (max - min) * 0.5f;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        return MathUtil.NormalizeSafe(v);
    }
}
