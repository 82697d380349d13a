namespace Korvane.Game;

/// <summary>
/// The motion of a weapon model in the hands, as a child of the item view (which the camera places every
/// frame): a bob while the holder walks, a kick back and up on the animator's "shoot" trigger (a swing for a
/// hand weapon) and a dip and tilt on "reloading". It eases back to rest; the triggers are consumed.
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

    /// <summary>Progress of the kick, swing and reload (1 when at rest).</summary>
    public (float Kick, float Swing, float Reload) Progress => (kick, swing, reload);

    protected override void OnStart()
    {
        restPosition = transform.LocalPosition;
        restRotation = transform.LocalRotation;
        animator ??= GetComponentInParent<Animator>();
        holder = transform.Root;
        lastHolder = holder.Position;
    }

    protected override void OnLateUpdate()
    {
        var dt = Time.deltaTime;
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

        // A kick jumps out at once and eases back; a swing sweeps across and down; a reload dips and comes up.
        var k = (1f - kick) * (1f - kick);
        var s = MathF.Sin(swing * MathF.PI);
        var r = MathF.Sin(reload * MathF.PI);
        var position = restPosition + bob + new Vector3(0, -0.12f * r, -KickBack * k) + new Vector3(-0.08f * s, -0.05f * s, 0.05f * s);
        var rotation = restRotation
            * MathUtil.Euler(-KickUp * k, 0, 0)
            * MathUtil.Euler(35f * s, -50f * s, 0)
            * MathUtil.Euler(25f * r, 0, -30f * r);
        transform.LocalPosition = position;
        transform.LocalRotation = rotation;
    }
}
