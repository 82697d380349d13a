namespace Korvane.Game;

/// <summary>
/// The free-view camera: orbits its target at a distance, turned by the look input. It keeps out of the ground,
/// walls and roofs, coming in toward a point <see cref="PivotHeight"/> above the target, never closer than
/// <see cref="distanceMin"/>.
/// </summary>
public sealed class OrbitCamera : Component
{
    public SceneObject? Target;

    public float distance = 5f;

    public float xSpeed = 120f, ySpeed = 120f;

    public float yMinLimit = -20f, yMaxLimit = 80f;

    /// <summary>The closest the camera comes to its pivot when something is in the way.</summary>
    public float distanceMin = 0.5f;

    /// <summary>Not used.</summary>
    public float distanceMax = 15f;

    /// <summary>Height above the target's origin (its feet) of the point the camera keeps a clear line to.</summary>
    public float PivotHeight = 1f;

    /// <summary>How far above the target the orbit is centred (a parachute's canopy lifts it).</summary>
    public float CentreHeight;

    public readonly CameraClearance Clearance = new();

    /// <summary>Current yaw and pitch (degrees).</summary>
    public float x, y;

    protected override void OnStart()
    {
        var euler = transform.EulerAngles;
        x = euler.Y;
        y = euler.X;
    }

    /// <summary>Look input: turns about the target (faster the farther away) and tilts.</summary>
    public void Aim(Vector2 d)
    {
        x += d.X * xSpeed * distance * 0.02f;
        y -= d.Y * ySpeed * 0.02f;
    }

    protected override void OnLateUpdate()
    {
        if (!SceneObject.Exists(Target))
        {
            return;
        }

        y = Math.Clamp(FPSController.ClampAngle(y, -360f, 360f), yMinLimit, yMaxLimit);
        var rotation = MathUtil.Euler(y, x, 0);
        transform.Rotation = rotation;
        var target = Target!.Transform;
        var centre = target.Position + (Vector3.UnitY * CentreHeight);
        var wanted = Vector3.Transform(new Vector3(0, 0, -distance), rotation) + centre;
        Clearance.MinDistance = distanceMin;
        transform.Position = Clearance.Fit(centre + (Vector3.UnitY * PivotHeight), wanted, Time.deltaTime, target.Root);
    }
}
