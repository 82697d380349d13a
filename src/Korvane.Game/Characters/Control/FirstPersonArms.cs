namespace Korvane.Game;

/// <summary>
/// The local player's arms in front of the eyes (a child of the head rig; the <see cref="PlayerView"/> shows
/// them only through the eyes of the local player's own character). Each hand closes on the held model where
/// its <see cref="HeldGrips"/> say, so it follows every kick, swing, reload and bob of the model; the arm
/// bends to it from the shoulder with the elbow down and out. A hand the item leaves free waits at a ready
/// place low at its side, breathing a little, bobbing with the steps and dropping while sprinting. The arms
/// hide with the model (a scope view) and ease from one hold to the next instead of jumping.
/// </summary>
public sealed class FirstPersonArms : Component
{
    /// <summary>The wrist in a hand's own space (see <see cref="HandGrip"/>), for the right hand; the left mirrors X.</summary>
    public static readonly Vector3 WristOffset = new(0.012f, -0.01f, -0.075f);

    /// <summary>Shoulder to elbow and elbow to wrist (m), a little long: the view's wide angle shortens what is near.</summary>
    public float UpperLength = 0.3f, ForearmLength = 0.3f;

    /// <summary>The right shoulder below and behind the eyes, in the rig's space; the left mirrors X.</summary>
    public Vector3 Shoulder = new(0.19f, -0.25f, -0.08f);

    /// <summary>A free right hand's ready place in the rig's space; the left mirrors X.</summary>
    public Vector3 ReadyPlace = new(0.21f, -0.2f, 0.36f);

    /// <summary>The hands' size against the figure's (the view's wide angle makes near things look big).</summary>
    public float HandScale = 0.82f;

    /// <summary>Metres walked per bob cycle of a free hand.</summary>
    public float BobLength = 1.6f;

    /// <summary>How fast a hand eases to a new hold (per second).</summary>
    public float Ease = 14f;

    public Transform? UpperR, ForearmR, HandR, UpperL, ForearmL, HandL;

    private CharacterSystem? character;
    private Side right = new(1f, null, null, null), left = new(-1f, null, null, null);
    private float phase, move, sprint, time;
    private bool shown = true;

    // The held view and what of it the hands read, looked up again only when the view changes.
    private FPSItemEquipment? heldView;
    private Transform? model;
    private HeldGrips? grips;
    private Renderer? modelRenderer;
    private WeaponModelMotion? motion;

    /// <summary>The right hand's place and rotation in the rig's space after the last frame.</summary>
    public (Vector3 Position, Quaternion Rotation) RightHand => (right.Position, right.Rotation);

    /// <summary>The left hand's place and rotation in the rig's space after the last frame.</summary>
    public (Vector3 Position, Quaternion Rotation) LeftHand => (left.Position, left.Rotation);

    /// <summary>Whether the right and the left hand are on the held model this frame.</summary>
    public (bool Right, bool Left) Holding { get; private set; }

    protected override void OnStart()
    {
        character = sceneObject.GetComponentInParent<CharacterSystem>();
        right = new Side(1f, UpperR, ForearmR, HandR);
        left = new Side(-1f, UpperL, ForearmL, HandL);
        (right.Position, right.Rotation) = Ready(1f);
        (left.Position, left.Rotation) = Ready(-1f);
    }

    protected override void OnLateUpdate()
    {
        var dt = Time.deltaTime;
        if (dt <= 0)
        {
            return;
        }

        time += dt;
        var velocity = character?.MoveVelocity ?? Vector3.Zero;
        var speed = new Vector2(velocity.X, velocity.Z).Length();
        var grounded = character?.Motor is not { } motor || motor.grounded;
        var e = 1f - MathF.Exp(-8f * dt);
        move += ((grounded ? MathUtil.Clamp01(speed / 3f) : 0f) - move) * e;
        sprint += ((character is { Sprint: true } && speed > 3.5f ? 1f : 0f) - sprint) * e;
        phase = (phase + (speed * dt / BobLength)) % 1f;

        var view = character?.inventory?.FPSEquipment;
        if (!ReferenceEquals(view, heldView) || (view is not null && !SceneObject.Exists(view)))
        {
            heldView = view is not null && SceneObject.Exists(view) ? view : null;
            model = heldView is null ? null : heldView.transform.Find("Model") ?? heldView.transform;
            grips = heldView?.GetComponent<HeldGrips>();
            modelRenderer = model?.GetComponent<Renderer>();
            motion = model?.GetComponent<WeaponModelMotion>();
        }

        var visible = modelRenderer is not { enabled: false };
        Show(visible);
        if (!visible)
        {
            return;
        }

        var reloading = motion is not null ? MathF.Sin(motion.Progress.Reload * MathF.PI) : 0f;
        var rightGrip = grips?.Right;
        var leftGrip = grips?.Left;
        if (reloading > 0.25f && grips?.Reload is { } reload)
        {
            leftGrip = reload;
        }

        Holding = (model is not null && grips is not null, model is not null && leftGrip is not null);
        var k = 1f - MathF.Exp(-Ease * dt);
        Place(right, model, rightGrip, k);
        Place(left, model, leftGrip, k);
    }

    /// <summary>Eases a hand toward its grip on the model (or its ready place) and bends its arm to it.</summary>
    private void Place(Side side, Transform? model, HandGrip? grip, float k)
    {
        Vector3 position;
        Quaternion rotation;
        if (model is not null && grip is { } g && model.LossyScale.LengthSquared() > 1e-6f)
        {
            var hold = model.Rotation * g.Rotation;
            position = transform.InverseTransformPoint(model.TransformPoint(g.Point));
            rotation = Quaternion.Normalize(Quaternion.Inverse(transform.Rotation) * hold);
        }
        else
        {
            (position, rotation) = Ready(side.Sign);
        }

        side.Position = Vector3.Lerp(side.Position, position, k);
        side.Rotation = Quaternion.Slerp(side.Rotation, rotation, k);
        Bend(side);
    }

    /// <summary>A free hand's place: low at its side, bobbing with the steps, breathing, dropping and turning in while sprinting.</summary>
    private (Vector3, Quaternion) Ready(float sign)
    {
        var wave = MathF.Tau * (phase + (sign > 0 ? 0f : 0.5f));
        var breath = MathF.Sin(time * MathF.Tau * 0.25f) * 0.003f * (1f - move);
        var bob = new Vector3(MathF.Cos(wave) * 0.01f, (-MathF.Abs(MathF.Sin(wave)) * 0.016f) + breath, 0) * MathF.Max(move, 0.15f);
        var place = new Vector3(ReadyPlace.X * sign, ReadyPlace.Y, ReadyPlace.Z) + bob + new Vector3(-0.03f * sign, -0.09f, -0.05f) * sprint;
        // A loose fist, knuckles up and the fingers toward the middle, the wrist behind it.
        var grip = new HandGrip(Vector3.Zero, new Vector3(-sign, 0.3f, 0.2f), new Vector3(0.3f * sign, -0.6f, -1f));
        return (place, MathUtil.Euler(0, 0, -20f * sign * sprint) * grip.Rotation);
    }

    /// <summary>Two-bone reach from the shoulder to the hand's wrist, the elbow down and out; the shoulder comes forward when it is too far.</summary>
    private void Bend(Side side)
    {
        if (side.Hand is null)
        {
            return;
        }

        side.Hand.LocalPosition = side.Position;
        side.Hand.LocalRotation = side.Rotation;
        side.Hand.LocalScale = new Vector3(HandScale);
        var wrist = side.Position + Vector3.Transform(WristOffset with { X = WristOffset.X * side.Sign } * HandScale, side.Rotation);
        var shoulder = Shoulder with { X = Shoulder.X * side.Sign };
        var reach = (UpperLength + ForearmLength) * 0.995f;
        var toWrist = wrist - shoulder;
        var distance = toWrist.Length();
        var along = distance > 1e-5f ? toWrist / distance : -Vector3.UnitY;
        if (distance > reach)
        {
            shoulder = wrist - (along * reach);
            distance = reach;
        }

        var cos = Math.Clamp(((UpperLength * UpperLength) + (distance * distance) - (ForearmLength * ForearmLength)) / (2f * UpperLength * MathF.Max(distance, 1e-4f)), -1f, 1f);
        var pole = new Vector3(0.7f * side.Sign, -1f, -0.1f);
        var across = MathUtil.NormalizeSafe(pole - (along * Vector3.Dot(pole, along)));
        var elbow = shoulder + (along * (UpperLength * cos)) + (across * (UpperLength * MathF.Sqrt(1f - (cos * cos))));
        Segment(side.Upper, shoulder, elbow);
        Segment(side.Forearm, elbow, wrist);
    }

    /// <summary>A one-metre segment hanging along -Y, set from <paramref name="from"/> to <paramref name="to"/>.</summary>
    private static void Segment(Transform? part, Vector3 from, Vector3 to)
    {
        if (part is null)
        {
            return;
        }

        var span = to - from;
        var length = span.Length();
        part.LocalPosition = from;
        part.LocalRotation = MathUtil.FromToRotation(-Vector3.UnitY, length > 1e-5f ? span / length : -Vector3.UnitY);
        part.LocalScale = new Vector3(1f, MathF.Max(length, 0.01f), 1f);
    }

    private void Show(bool visible)
    {
        if (visible == shown)
        {
            return;
        }

        shown = visible;
        foreach (var r in GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            r.enabled = visible;
        }
    }

    /// <summary>One arm: its parts and its hand's eased place and rotation in the rig's space.</summary>
    private sealed class Side(float sign, Transform? upper, Transform? forearm, Transform? hand)
    {
        public readonly float Sign = sign;
        public readonly Transform? Upper = upper, Forearm = forearm, Hand = hand;
        public Vector3 Position;
        public Quaternion Rotation = Quaternion.Identity;
    }
}
