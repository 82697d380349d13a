/*
 * Each frame moves the object along its own axes, then adds mouse input to yaw and pitch totals
 * kept in degrees and rebuilds the local rotation from them.
 */
namespace Korvane.Game;

/// <summary>A free-flying camera: the move axes fly it (twice as fast with Left Shift), the mouse turns it.</summary>
public sealed class FPSFlyCamera : Component
{
    public float Speed = 10f;

    public float sensitivityX = 15f, sensitivityY = 15f;

    public float minimumX = -360f, maximumX = 360f;

    public float minimumY = -60f, maximumY = 60f;

    public float rotationX, rotationY;

    public Quaternion originalRotation = Quaternion.Identity;

    public float speedmult = 1f;

    protected override void OnStart() => originalRotation = transform.LocalRotation;

    protected override void OnUpdate()
    {
        // Uses the multiplier left by the previous frame, so Left Shift changes the speed one
        // frame later; at 0.02 s a full axis moves 0.2, or 0.4 with Shift.
        var step = Speed * speedmult * Time.deltaTime;
        transform.Position += (transform.Forward * Input.GetAxis("Vertical") * step) + (transform.Right * Input.GetAxis("Horizontal") * step);
        rotationX += Input.GetAxis("Mouse X") * sensitivityX;
        rotationY += Input.GetAxis("Mouse Y") * sensitivityY;
        speedmult = Input.GetKey(KeyCode.LeftShift) ? 2f : 1f;
        if (rotationX >= 360 || rotationX <= -360)
        {
            rotationX = 0;
        }

        rotationX = FPSController.ClampAngle(rotationX, minimumX, maximumX);
        rotationY = FPSController.ClampAngle(rotationY, minimumY, maximumY);
        // Pitch applies first and yaw then turns about the parent's Y, which keeps the horizon
        // level; the negated X axis makes positive rotationY look up.
        transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rotationX * MathUtil.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(-Vector3.UnitX, rotationY * MathUtil.Deg2Rad);
    }
}
