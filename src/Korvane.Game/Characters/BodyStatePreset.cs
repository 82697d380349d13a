namespace Korvane.Game;

/// <summary>Speeds and view limits of one body stance (0 standing, 1 crouching, 2 prone).</summary>
[Serialized]
public sealed class BodyStatePreset
{
    /// <summary>Walking speed (m/s).</summary>
    public float MoveSpeed = 3f;

    /// <summary>Sprint speed (m/s).</summary>
    public float MoveSpeedMax = 5f;

    /// <summary>Lowest first-person camera pitch (degrees).</summary>
    public float FPSCameraMinY = -45f;

    /// <summary>Highest first-person camera pitch (degrees).</summary>
    public float FPSCameraMaxY = 45f;

    /// <summary>
    /// Degrees added to the camera pitch to bend the upper chest: -90 suits a chest bone that lies along its
    /// parent's side; the game's own figures, whose chest bone stands upright, use 0.
    /// </summary>
    public float UpperChestOffset = -90f;
}
