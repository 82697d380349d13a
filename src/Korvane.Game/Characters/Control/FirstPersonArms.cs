namespace Korvane.Game;

/// <summary>
/// The local player's forearms and hands in front of the eyes (a child of the head rig; the
/// <see cref="PlayerView"/> shows them only through the eyes of the local player's own character). They bob
/// with the steps, breathe a little when still, and lag behind turns of the head and body, easing back.
/// </summary>
public sealed class FirstPersonArms : Component
{
    /// <summary>Metres walked per bob cycle (two steps).</summary>
    public float BobLength = 1.6f;

    /// <summary>Side and up-down bob at full walking speed (m).</summary>
    public float BobSide = 0.008f, BobDrop = 0.012f;

    /// <summary>Metres of lag per degree the view turned in a frame, and its limit.</summary>
    public float SwayPerDegree = 0.0012f, SwayLimit = 0.03f;

    private CharacterSystem? character;
    private Vector3 rest;
    private Quaternion lastView = Quaternion.Identity;
    private Vector3 sway;
    private float phase, move, time;

    protected override void OnStart()
    {
        character = sceneObject.GetComponentInParent<CharacterSystem>();
        rest = transform.LocalPosition;
        lastView = transform.Parent?.Rotation ?? Quaternion.Identity;
    }

    protected override void OnLateUpdate()
    {
        var dt = Time.deltaTime;
        if (dt <= 0 || transform.Parent is not { } rig)
        {
            return;
        }

        time += dt;
        var velocity = character?.MoveVelocity ?? Vector3.Zero;
        var speed = new Vector2(velocity.X, velocity.Z).Length();
        var grounded = character?.Motor is not { } motor || motor.grounded;
        var e = 1f - MathF.Exp(-8f * dt);
        move += ((grounded ? MathUtil.Clamp01(speed / 3f) : 0f) - move) * e;
        phase = (phase + (speed * dt / BobLength)) % 1f;

        // How far the view turned this frame, as yaw and pitch degrees seen from the rig.
        var view = rig.Rotation;
        var turn = Quaternion.Inverse(view) * lastView;
        lastView = view;
        var turned = MathUtil.ToEuler(turn);
        var target = new Vector3(
            Math.Clamp(MathUtil.DeltaAngle(0, turned.Y) * SwayPerDegree, -SwayLimit, SwayLimit),
            Math.Clamp(-MathUtil.DeltaAngle(0, turned.X) * SwayPerDegree, -SwayLimit, SwayLimit),
            0);
        sway += (target - sway) * (1f - MathF.Exp(-6f * dt));

        var wave = MathF.Tau * phase;
        var breath = MathF.Sin(time * MathF.Tau * 0.25f) * 0.002f * (1f - move);
        var bob = new Vector3(MathF.Cos(wave) * BobSide, -MathF.Abs(MathF.Sin(wave)) * BobDrop, 0) * move;
        transform.LocalPosition = rest + bob + sway + new Vector3(0, breath, 0);
        transform.LocalRotation = MathUtil.Euler(-sway.Y * 60f, sway.X * 60f, -bob.X * 120f);
    }
}
