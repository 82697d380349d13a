namespace Korvane.Game;

/// <summary>The main menu's camera: it looks at the valley from a hillside and sways slowly, easing at the ends.</summary>
internal sealed class MainMenuCameraDrift : Component
{
    public Vector3 Eye;

    public Vector3 Target;

    /// <summary>Sideways sway of the eye, metres.</summary>
    public float Sway = 5f;

    /// <summary>Seconds of one sway there and back.</summary>
    public float Period = 48f;

    protected override void OnStart() => Place();

    protected override void OnLateUpdate() => Place();

    private void Place()
    {
        var phase = MathF.Sin((float)Time.unscaledTime * MathF.Tau / Period);
        var toTarget = Vector3.Normalize(Target - Eye);
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, toTarget));
        var eye = Eye + (side * Sway * phase) + new Vector3(0, 0.6f * phase, 0);
        transform.Position = eye;
        transform.Rotation = MathUtil.LookRotation(Target - eye, Vector3.UnitY);
    }
}
