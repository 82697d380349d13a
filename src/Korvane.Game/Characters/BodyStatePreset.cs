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

    /// <summary>Degrees added to the camera pitch to bend the upper chest.</summary>
    public float UpperChestOffset;
}
