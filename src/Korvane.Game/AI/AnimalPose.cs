namespace Korvane.Game;

/// <summary>
/// Poses a four-legged animal's joints every frame on every peer, from its speed measured by the change of
/// position: standing (a slow breath and a swish of the tail), a walk (the four feet one after another), a trot
/// (diagonal pairs together) and a run (a bounding gallop with the back flexing), blended by speed; and the
/// animator's "Attacking" trigger, a lunge of the head and shoulders whose bite calls
/// <see cref="AnimalCharacter.DoAttack"/> at its peak.
/// </summary>
public sealed class AnimalPose : Component
{
    /// <summary>Leg joints: front left, front right, hind left, hind right; each the upper joint and the knee.</summary>
    public Transform?[] Upper = new Transform?[4], Lower = new Transform?[4];

    public Transform? Body, Neck, Tail;

    /// <summary>Speeds (m/s) at which the trot and the run are fully shown.</summary>
    public float TrotSpeed = 2.5f, RunSpeed = 5f;

    /// <summary>Ground covered by one stride at walking pace, in metres.</summary>
    public float Stride = 1.1f;

    /// <summary>Seconds of the attack lunge; the bite comes at its middle.</summary>
    public float LungeTime = 0.5f;

    private Animator? animator;
    private AnimalCharacter? animal;
    private Vector3 last;
    private float speed, phase, time, lunge = 1f;
    private bool bitten = true;

    /// <summary>The smoothed speed the pose uses.</summary>
    public float Speed => speed;

    /// <summary>The share of the attack lunge done (1 when none is under way).</summary>
    public float Lunge => lunge;

    protected override void OnStart()
    {
        animator = GetComponent<Animator>();
        animal = GetComponent<AnimalCharacter>();
        last = transform.Position;
    }

    protected override void OnUpdate()
    {
        var dt = Time.deltaTime;
        if (dt <= 0)
        {
            return;
        }

        var moved = transform.Position - last;
        last = transform.Position;
        var flat = new Vector2(moved.X, moved.Z).Length();
        var measured = flat > 2f ? 0f : flat / dt;
        speed += (measured - speed) * MathUtil.Clamp01(dt * 6f);
        time += dt;

        var trot = MathUtil.InverseLerp(1.2f, TrotSpeed, speed);
        var run = MathUtil.InverseLerp(TrotSpeed, RunSpeed, speed);
        var strideLength = Stride * (1f + trot + (run * 1.5f));
        phase = (phase + (flat > 2f ? 0f : flat / strideLength)) % 1f;
        var swing = MathUtil.Clamp01(speed / 0.6f) * (22f + (10f * trot) + (18f * run));

        // Walk: the feet in turn (hind left, front left, hind right, front right); trot: diagonal pairs; run: both fronts, then both hinds.
        float[] walk = [0.25f, 0.75f, 0f, 0.5f];
        float[] trotPairs = [0f, 0.5f, 0.5f, 0f];
        float[] gallop = [0f, 0.1f, 0.5f, 0.6f];
        for (var i = 0; i < 4; i++)
        {
            var offset = run > 0 ? Lerp(Lerp(walk[i], trotPairs[i], trot), gallop[i], run) : Lerp(walk[i], trotPairs[i], trot);
            var a = 2f * MathF.PI * (phase + offset);
            if (Upper[i] is { } u)
            {
                u.LocalRotation = MathUtil.Euler(MathF.Sin(a) * swing, 0, 0);
            }

            if (Lower[i] is { } l)
            {
                // The knee folds as the foot comes forward, the hind hock the other way.
                var fold = MathF.Max(0, MathF.Cos(a)) * swing * 1.2f;
                l.LocalRotation = MathUtil.Euler(i < 2 ? fold : -fold, 0, 0);
            }
        }

        if (animator is not null && animator.GetBool("Attacking"))
        {
            animator.ResetTrigger("Attacking");
            lunge = 0f;
            bitten = false;
        }

        var lungeWeight = 0f;
        if (lunge < 1f)
        {
            lunge = MathF.Min(1f, lunge + (dt / MathF.Max(LungeTime, 1e-3f)));
            lungeWeight = MathF.Sin(lunge * MathF.PI);
            if (!bitten && lunge >= 0.5f)
            {
                bitten = true;
                animal?.DoAttack();
            }
        }

        var breath = MathF.Sin(time * 2.2f) * 0.012f * (1f - MathUtil.Clamp01(speed));
        if (Body is not null)
        {
            var bound = MathF.Sin(2f * MathF.PI * phase * 2f) * (0.02f + (0.05f * run));
            Body.LocalPosition = new Vector3(0, BodyHeight + breath + (MathUtil.Clamp01(speed) * bound), lungeWeight * 0.25f);
            Body.LocalRotation = MathUtil.Euler((MathF.Cos(2f * MathF.PI * phase) * 6f * run) + (lungeWeight * 8f), 0, 0);
        }

        if (Neck is not null)
        {
            Neck.LocalRotation = MathUtil.Euler(NeckPitch + (lungeWeight * 30f) + (run * 12f), 0, 0);
        }

        if (Tail is not null)
        {
            Tail.LocalRotation = MathUtil.Euler(TailPitch - (run * 25f), MathF.Sin(time * (2f + (3f * speed))) * 18f, 0);
        }
    }

    /// <summary>Rest height of the body joint, the neck's rest pitch and the tail's (degrees; set by the builder).</summary>
    public float BodyHeight = 0.6f, NeckPitch = -20f, TailPitch = 30f;

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
