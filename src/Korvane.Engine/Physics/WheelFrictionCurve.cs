namespace Korvane.Engine;

/// <summary>
/// The grip of a tyre as a function of slip: it rises linearly from zero to <see cref="extremumValue"/> at
/// <see cref="extremumSlip"/>, falls to <see cref="asymptoteValue"/> at <see cref="asymptoteSlip"/> and stays
/// there. The value is a friction coefficient (force = value × stiffness × load).
/// </summary>
[Serialized]
public sealed class WheelFrictionCurve
{
    /// <summary>Slip (m/s of sliding) where grip peaks.</summary>
    public float extremumSlip = 0.4f;

    public float extremumValue = 1f;

    /// <summary>Slip beyond which grip stays at <see cref="asymptoteValue"/>.</summary>
    public float asymptoteSlip = 0.8f;

    public float asymptoteValue = 0.5f;

    /// <summary>Multiplies the curve (lower for ice, wet ground).</summary>
    public float stiffness = 1f;

    /// <summary>The friction coefficient at a slip (sign ignored).</summary>
    public float Evaluate(float slip)
    {
        var s = MathF.Abs(slip);
        float v;
        if (s <= extremumSlip)
        {
            v = extremumSlip > 0 ? extremumValue * (s / extremumSlip) : extremumValue;
        }
        else if (s < asymptoteSlip)
        {
            var t = (s - extremumSlip) / (asymptoteSlip - extremumSlip);
            v = extremumValue + ((asymptoteValue - extremumValue) * t);
        }
        else
        {
            v = asymptoteValue;
        }

        return v * stiffness;
    }

    /// <summary>The largest coefficient the curve reaches.</summary>
    internal float Peak => MathF.Max(extremumValue, asymptoteValue) * stiffness;
}
