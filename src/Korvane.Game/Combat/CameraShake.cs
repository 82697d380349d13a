namespace Korvane.Game;

/// <summary>
/// Shakes the camera it sits on for a moment (an explosion nearby): a small random offset and roll that die
/// away. The first-person and orbit cameras set their own pose every frame, so the shake is added after them.
/// </summary>
[DrawingOnly]
public sealed class CameraShake : Component
{
    /// <summary>How long a full shake lasts.</summary>
    public const float Length = 0.6f;

    /// <summary>Metres and degrees of the strongest shake.</summary>
    public const float MaxOffset = 0.12f, MaxRoll = 3f;

    private readonly RandomSource random = new(7);
    private float strength;
    private Vector3 applied;
    private Quaternion appliedRoll = Quaternion.Identity;

    /// <summary>How strong the shake is now (0 to 1).</summary>
    public float Strength => strength;

    /// <summary>Shakes the main camera when it is within <paramref name="reach"/> of <paramref name="point"/>, harder the nearer.</summary>
    public static void Near(Vector3 point, float reach, float strength)
    {
        if (Camera.main is not { } camera || !(reach > 0))
        {
            return;
        }

        var near = 1f - (Vector3.Distance(camera.transform.Position, point) / reach);
        if (near > 0)
        {
            var shake = camera.GetComponent<CameraShake>() ?? camera.sceneObject.AddComponent<CameraShake>();
            shake.Add(near * strength);
        }
    }

    public void Add(float amount) => strength = MathUtil.Clamp01(MathF.Max(strength, amount));

    protected override void OnLateUpdate()
    {
        // Take back last frame's shake first, in case nothing else set the pose.
        transform.LocalPosition -= applied;
        transform.LocalRotation *= Quaternion.Inverse(appliedRoll);
        applied = Vector3.Zero;
        appliedRoll = Quaternion.Identity;
        if (strength <= 0)
        {
            return;
        }

        var s = strength * strength;
        applied = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), 0) * (MaxOffset * s);
        appliedRoll = MathUtil.Euler(0, 0, random.Range(-1f, 1f) * MaxRoll * s);
        transform.LocalPosition += applied;
        transform.LocalRotation *= appliedRoll;
        strength = MathF.Max(0, strength - (Time.deltaTime / Length));
    }
}
