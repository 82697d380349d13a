namespace Korvane.Game;

/// <summary>
/// Puts a visible wheel where its physics wheel is: on the ground under the suspension (hanging at full
/// travel in the air), steered and rolled by the wheel's rpm; a wheel that slides sideways leaves the skid
/// effect at its contact point.
/// </summary>
public sealed class WheelAlignment : Component
{
    /// <summary>Sideways sliding (m/s) above which a wheel skids.</summary>
    public const float DefaultSlipThreshold = 2.5f;

    public WheelCollider? CorrespondingCollider;

    /// <summary>The skid effect cloned where the wheel slides; may be absent.</summary>
    public SceneObject? SlipTemplate;

    /// <summary>The roll of the wheel in degrees.</summary>
    public float RotationValue;

    /// <summary>Sideways sliding (m/s) above which the wheel skids.</summary>
    public float SlipThreshold = DefaultSlipThreshold;

    /// <summary>Seconds between two skid effects of one wheel.</summary>
    public float SlipInterval = 0.08f;

    private static readonly RaycastHit[] Hits = new RaycastHit[8];

    private float lastSlip = float.NegativeInfinity;

    protected override void OnUpdate()
    {
        if (CorrespondingCollider is not { } wheel)
        {
            return;
        }

        var t = wheel.transform;
        var centre = t.TransformPoint(wheel.center);
        var up = t.Up;
        transform.Position = Ground(wheel, centre, up, out var ground)
            ? ground + (up * wheel.radius)
            : centre - (up * wheel.suspensionDistance);

        transform.Rotation = t.Rotation * MathUtil.Euler(RotationValue, wheel.steerAngle, 0);
        RotationValue = (RotationValue + (wheel.rpm * 6f * Time.deltaTime)) % 360f;

        if (SlipTemplate is not null && wheel.GetGroundHit(out var contact) && MathF.Abs(contact.sidewaysSlip) > SlipThreshold
            && Time.time - lastSlip >= SlipInterval)
        {
            lastSlip = Time.time;
            SceneObject.Clone(SlipTemplate, contact.point, Quaternion.Identity);
        }
    }

    /// <summary>The nearest ground under the wheel, its own vehicle and people in it left out.</summary>
    private static bool Ground(WheelCollider wheel, Vector3 centre, Vector3 up, out Vector3 point)
    {
        point = default;
        var n = Physics.RaycastNonAlloc(centre, -up, Hits, wheel.suspensionDistance + wheel.radius, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        var best = float.MaxValue;
        for (var i = 0; i < n; i++)
        {
            var hit = Hits[i];
            if (hit.distance < best && !IsOwnVehicle(hit.collider, wheel))
            {
                best = hit.distance;
                point = hit.point;
            }
        }

        return best < float.MaxValue;
    }

    private static bool IsOwnVehicle(Collider? c, WheelCollider wheel) =>
        c is null || (wheel.attachedRigidbody is { } body && c.attachedRigidbody == body) || (c.GetComponentInParent<Vehicle>() is { } v && v == wheel.GetComponentInParent<Vehicle>());
}
