namespace Korvane.Game;

/// <summary>
/// An anti-roll bar over one axle: the more one wheel's spring is compressed than the other's, the harder the
/// body is pushed down on the compressed side and lifted on the other, so the car leans less in bends.
/// </summary>
public sealed class AntiRoll : Component
{
    public WheelCollider? WheelL;

    public WheelCollider? WheelR;

    /// <summary>Force per unit of travel difference (N).</summary>
    public float antiRoll = 5000f;

    private Rigidbody? body;

    protected override void OnStart() => body = GetComponentInParent<Rigidbody>();

    protected override void OnPhysicsStep()
    {
        if (WheelL is null || WheelR is null || body is null || body.isKinematic)
        {
            return;
        }

        var groundedL = WheelL.GetGroundHit(out var hitL);
        var groundedR = WheelR.GetGroundHit(out var hitR);
        var travelL = groundedL ? Travel(WheelL, hitL) : 1f;
        var travelR = groundedR ? Travel(WheelR, hitR) : 1f;
        var force = (travelL - travelR) * antiRoll;
        if (groundedL)
        {
            body.AddForceAtPosition(WheelL.transform.Up * -force, WheelL.transform.Position);
        }

        if (groundedR)
        {
            body.AddForceAtPosition(WheelR.transform.Up * force, WheelR.transform.Position);
        }
    }

    /// <summary>How far the wheel hangs down its travel: 0 fully compressed, 1 fully extended.</summary>
    public static float Travel(WheelCollider wheel, in WheelHit hit)
    {
        var local = wheel.transform.InverseTransformPoint(hit.point);
        return wheel.suspensionDistance > 0 ? (-local.Y - wheel.radius) / wheel.suspensionDistance : 1f;
    }
}
