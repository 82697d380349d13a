namespace Korvane.Game;

/// <summary>
/// Where a hand closes on a held model, in the model's own space: the centre of the fist, the axis of what it
/// closes round (the fingers curl about it), and the direction from the fist toward the wrist.
/// </summary>
public readonly record struct HandGrip(Vector3 Point, Vector3 Axis, Vector3 Toward)
{
    /// <summary>The hand's rotation in the model's space: its Y along the axis, its Z away from the wrist.</summary>
    public Quaternion Rotation
    {
        get
        {
            var axis = MathUtil.NormalizeSafe(Axis);
            var back = Toward - (axis * Vector3.Dot(Toward, axis));
            return MathUtil.LookRotation(MathUtil.NormalizeSafe(-back), axis);
        }
    }
}
