using System.Numerics;

namespace Korvane.Engine;

/// <summary>The ground contact of a <see cref="WheelCollider"/> during the last fixed step.</summary>
public struct WheelHit
{
    /// <summary>The collider under the wheel.</summary>
    public Collider collider;

    /// <summary>Where the tyre touches the ground, in world space.</summary>
    public Vector3 point;

    /// <summary>The ground normal at the point.</summary>
    public Vector3 normal;

    /// <summary>The rolling direction of the tyre along the ground (unit length).</summary>
    public Vector3 forwardDir;

    /// <summary>The sideways direction of the tyre along the ground (unit length).</summary>
    public Vector3 sidewaysDir;

    /// <summary>The suspension force pushing the vehicle up, in newtons.</summary>
    public float force;

    /// <summary>Longitudinal slip: tyre surface speed minus ground speed along <see cref="forwardDir"/> (m/s); zero while it grips.</summary>
    public float forwardSlip;

    /// <summary>Lateral slip: ground speed along <see cref="sidewaysDir"/> (m/s).</summary>
    public float sidewaysSlip;
}
