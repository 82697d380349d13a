namespace Korvane.Game;

/// <summary>
/// The motion of a weapon model in the hands, as a child of the item view (which the camera places every
/// frame): a slow breathing sway when still, a bob while the holder walks, lowered and turned in while it
/// sprints, a kick back and up on the animator's "shoot" trigger (a wind-up, slash and recovery for a hand
/// weapon) and on "reloading" a tilt to the side with the magazine dropping out of the way and coming back.
/// It eases back to rest; the triggers are consumed. It runs in the update so the hands, placed late in the
/// frame, grip the model where it is drawn.
/// </summary>
public sealed class WeaponModelMotion : Component
{
    /// <summary>The animator whose triggers drive the motion (the item view's).</summary>
    public Animator? animator;

    /// <summary>A hand weapon swings on "shoot" instead of kicking.</summary>
    public bool Swing;

    /// <summary>Metres back and degrees up of a full kick.</summary>
    public float KickBack = 0.06f, KickUp = 7f;

    /// <summary>How long a kick, a swing and a reload dip last.</summary>
    public float KickTime = 0.16f, SwingTime = 0.45f, ReloadTime = 1.2f;

    /// <summary>Metres of the walking bob.</summary>
    public float BobSize = 0.012f;

    private Vector3 restPosition;
    private Quaternion restRotation = Quaternion.Identity;
    private float kick = 1f;
    private float swing = 1f;
    private float reload = 1f;
    private float bobPhase;
    private Vector3 lastHolder;
    private Transform? holder;
    private CharacterSystem? character;
    private float time, lowered;

    /// <summary>Progress of the kick, swing and reload (1 when at rest).</summary>
    public (float Kick, float Swing, float Reload) Progress => (kick, swing, reload);

    protected override void OnStart()
    {
        restPosition = transform.LocalPosition;
        restRotation = transform.LocalRotation;
        animator ??= GetComponentInParent<Animator>();
        holder = transform.Root;
        lastHolder = holder.Position;
        character = GetComponentInParent<CharacterSystem>();
    }

    protected override void OnUpdate()
    {
        var dt = Time.deltaTime;
        time += dt;
        if (animator is not null)
        {
            if (animator.GetBool("shoot"))
            {
                animator.ResetTrigger("shoot");
                if (Swing)
                {
                    swing = 0f;
                }
                else
                {
                    kick = 0f;
                }
            }

            if (animator.GetBool("reloading"))
            {
                animator.ResetTrigger("reloading");
                reload = 0f;
            }
        }

        kick = MathF.Min(1f, kick + (dt / KickTime));
        swing = MathF.Min(1f, swing + (dt / SwingTime));
        reload = MathF.Min(1f, reload + (dt / ReloadTime));

        var speed = 0f;
        if (holder is not null && dt > 0)
        {
            var moved = holder.Position - lastHolder;
            moved.Y = 0;
            speed = moved.Length() / dt;
            lastHolder = holder.Position;
        }

        bobPhase += dt * MathF.Min(speed, 6f) * 2.2f;
        var bobAmount = MathF.Min(1f, speed / 3f) * BobSize;
        var bob = new Vector3(MathF.Sin(bobPhase) * bobAmount, -MathF.Abs(MathF.Cos(bobPhase)) * bobAmount, 0);
        var still = 1f - MathF.Min(1f, speed / 1.5f);
        var breath = new Vector3(MathF.Sin(time * 0.9f) * 0.0025f, MathF.Sin(time * MathF.Tau * 0.25f) * 0.003f, 0) * still;
        var sprinting = character is { Sprint: true } && speed > 3.5f && swing >= 1f && reload >= 1f;
        lowered += ((sprinting ? 1f : 0f) - lowered) * (1f - MathF.Exp(-7f * dt));

        // A kick jumps out at once and eases back. A swing draws back up and out for its first fifth, slashes
        // across and down fast, then comes back; a reload tilts the weapon over and dips it, then lifts it.
        var k = (1f - kick) * (1f - kick);
        var (swingAt, swingTurn) = SwingPose(swing);
        var r = MathF.Sin(reload * MathF.PI);
        var r2 = MathF.Sin(reload * MathF.Tau) * (1f - reload);
        var position = restPosition + bob + breath + new Vector3(0, -0.12f * r, -KickBack * k) + swingAt
            + (new Vector3(-0.06f, -0.1f, -0.06f) * lowered) + new Vector3(0, 0.02f * r2, 0);
        var rotation = restRotation
            * MathUtil.Euler(-KickUp * k, 0, 0)
            * swingTurn
            * MathUtil.Euler(-25f * lowered, -35f * lowered, 20f * lowered)
            * MathUtil.Euler(20f * r, 10f * r, -40f * r);
        transform.LocalPosition = position;
        transform.LocalRotation = rotation;
    }

    /// <summary>The swing's offset and turn at progress <paramref name="t"/> (1 at rest): wind-up, slash, recovery.</summary>
    private static (Vector3 Offset, Quaternion Turn) SwingPose(float t)
    {
        if (t >= 1f)
        {
            return (Vector3.Zero, Quaternion.Identity);
        }

        // Wound up: back, up and out to the right, the tip raised; struck through: forward, low and across to the left.
        var wound = (Offset: new Vector3(0.06f, 0.07f, -0.05f), Pitch: -40f, Yaw: 35f, Roll: -25f);
        var struck = (Offset: new Vector3(-0.16f, -0.08f, 0.1f), Pitch: 45f, Yaw: -60f, Roll: 20f);
        float a, b;
        if (t < 0.2f)
        {
            (a, b) = (Smooth(t / 0.2f), 0f);
        }
        else if (t < 0.4f)
        {
            (a, b) = (1f - Smooth((t - 0.2f) / 0.2f), Smooth((t - 0.2f) / 0.2f));
        }
        else
        {
            (a, b) = (0f, 1f - Smooth((t - 0.4f) / 0.6f));
        }

        var offset = (wound.Offset * a) + (struck.Offset * b);
        var turn = MathUtil.Euler((wound.Pitch * a) + (struck.Pitch * b), (wound.Yaw * a) + (struck.Yaw * b), (wound.Roll * a) + (struck.Roll * b));
        return (offset, turn);
    }

    private static float Smooth(float x) => x * x * (3f - (2f * x));
}
