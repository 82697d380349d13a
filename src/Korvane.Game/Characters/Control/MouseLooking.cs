namespace Korvane.Game;

/// <summary>
/// A free-standing mouse look with a delay, an optional breathing drift (held breath calms it) and a stun that
/// throws the view up and fades.
/// </summary>
public sealed class MouseLooking : Component
{
    public float sensitivityX = 15f, sensitivityY = 15f;

    public float minimumX = -360f, maximumX = 360f;

    public float minimumY = -60f, maximumY = 60f;

    /// <summary>The angles close 1/delayMouse of the gap to their targets every frame.</summary>
    public float delayMouse = 3f;

    public float noiseX = 0.1f, noiseY = 0.1f;

    public bool Noise;

    public float rotationX, rotationY, rotationXtemp, rotationYtemp;

    public Quaternion originalRotation = Quaternion.Identity;

    public float noisedeltaX, noisedeltaY;

    public float stunY;

    public float breathHolderValtarget = 1f, breathHolderVal = 1f;

    protected override void OnStart() => originalRotation = transform.LocalRotation;

    /// <summary>Sets the breath factor the drift approaches (below 1 calms it).</summary>
    public void Holdbreath(float val) => breathHolderValtarget = val;

    public void Stun(float val) => stunY = val;

    protected override void OnUpdate()
    {
        sensitivityY = sensitivityX;
        stunY -= stunY / 20f;
        if (Noise)
        {
            var t = Time.time;
            noisedeltaX += ((noiseX * MathF.Cos(t) * GameRandom.Range(-10, 10) / 5f) - noisedeltaX) / 100f;
            noisedeltaY += ((noiseY * MathF.Sin(t) * GameRandom.Range(-10, 10) / 5f) - noisedeltaY) / 100f;
        }
        else
        {
            noisedeltaX = noisedeltaY = 0;
        }

        rotationXtemp += (Input.GetAxis("Mouse X") * sensitivityX) + (noisedeltaX * breathHolderVal);
        rotationYtemp += (Input.GetAxis("Mouse Y") * sensitivityY) + (noisedeltaY * breathHolderVal);
        var delay = delayMouse > 0 ? delayMouse : 1f;
        rotationX += (rotationXtemp - rotationX) / delay;
        rotationY += (rotationYtemp - rotationY) / delay;
        if (rotationX >= 360 || rotationX <= -360)
        {
            rotationX = rotationXtemp = 0;
        }

        rotationX = FPSController.ClampAngle(rotationX, minimumX, maximumX);
        rotationY = FPSController.ClampAngle(rotationY, minimumY, maximumY);
        rotationYtemp = FPSController.ClampAngle(rotationYtemp, minimumY, maximumY);
        transform.LocalRotation = originalRotation
            * Quaternion.CreateFromAxisAngle(Vector3.UnitY, rotationX * MathUtil.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(-Vector3.UnitX, (rotationY + stunY) * MathUtil.Deg2Rad);
        breathHolderVal += (breathHolderValtarget - breathHolderVal) / 10f;
    }
}
