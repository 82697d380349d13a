namespace Korvane.Game;

/// <summary>
/// The host's check of the poses an owner sends for its character. The host keeps the last pose it
/// accepted and three allowances of distance (across, up and down) that fill with time at the fastest
/// the character can go that way and hold at most <see cref="BurstSeconds"/> of it, plus
/// <see cref="SlackMetres"/>. A pose that needs more than is saved up, or that solid, static geometry
/// cuts off from the last pose on every simple path, is refused; the owner is then put back where the
/// host has it.
/// <para>Across: the fastest stance speed (or the motor's own limit) times <see cref="MaxBoost"/>. Up: the
/// jump's take-off speed, at least <see cref="MinClimbSpeed"/> for ladders and platforms. Down: the motor's
/// fall cap. An honest owner uses at most half of what fills (the boost is rarely on), and what is saved
/// up covers bunched packets; a link that loses packets only sends fewer poses, each further apart in
/// time, so its allowance grows with them.</para>
/// <para>Moves the host cannot foresee are let through once: after a respawn, a pose at a spawn marker;
/// after <see cref="AllowTeleport"/> (the later aeroplane exit), a pose anywhere. Until such a move
/// comes, poses are checked as ever, so ones still in flight from before do not use the permission up.</para>
/// </summary>
public sealed class MoveCheck
{
    /// <summary>How many seconds of movement can be saved up, for latency and bunched packets.</summary>
    public const float BurstSeconds = 0.5f;

    /// <summary>Metres always allowed on top (push-outs, steps, rounding).</summary>
    public const float SlackMetres = 1f;

    /// <summary>The largest speed boost an owner may have on its side (food and pills fade back to 1).</summary>
    public const float MaxBoost = 2f;

    /// <summary>The least upward speed allowed, for ladders and lifts.</summary>
    public const float MinClimbSpeed = 6f;

    /// <summary>How near a spawn marker a pose after a respawn must be.</summary>
    public const float SpawnRadius = 4f;

    /// <summary>Seconds after a respawn or <see cref="AllowTeleport"/> in which the free move may come.</summary>
    public const float FreeMoveWindow = 10f;

    /// <summary>The least time between two corrections of one owner: poses sent before it heard the first are dropped quietly.</summary>
    public const float CorrectionInterval = 0.5f;

    private Vector3 accepted;
    private bool started;
    private double filledAt;
    private float across;
    private float up;
    private float down;
    private double respawnUntil = double.NegativeInfinity;
    private double teleportUntil = double.NegativeInfinity;
    private double lastCorrection = double.NegativeInfinity;

    /// <summary>Why a pose was refused; null when it was accepted.</summary>
    public string? LastRefusal { get; private set; }

    /// <summary>The pose the host holds for the character.</summary>
    public Vector3 Accepted => accepted;

    /// <summary>Corrections sent so far.</summary>
    public int Corrections { get; private set; }

    /// <summary>Starts again from a pose the host placed the character at (spawn, correction).</summary>
    public void Reset(Vector3 position, double now)
    {
        accepted = position;
        started = true;
        filledAt = now;
        across = up = down = float.PositiveInfinity;
    }

    /// <summary>The next pose may lie anywhere (once, within <see cref="FreeMoveWindow"/> seconds).</summary>
    public void AllowTeleport(double now) => teleportUntil = now + FreeMoveWindow;

    /// <summary>The next pose may lie at a spawn marker (once, within <see cref="FreeMoveWindow"/> seconds).</summary>
    public void AllowRespawn(double now) => respawnUntil = now + FreeMoveWindow;

    /// <summary>Whether the pose at <paramref name="position"/> is accepted; if so it becomes the held pose.</summary>
    public bool Check(CharacterSystem character, Vector3 position, double now)
    {
        LastRefusal = null;
        if (!started)
        {
            Reset(character.transform.Position, now);
        }

        var (acrossSpeed, upSpeed, downSpeed) = Speeds(character);
        var elapsed = (float)Math.Max(0, now - filledAt);
        filledAt = now;
        across = Fill(across, acrossSpeed, elapsed);
        up = Fill(up, upSpeed, elapsed);
        down = Fill(down, downSpeed, elapsed);

        var move = position - accepted;
        var flat = new Vector2(move.X, move.Z).Length();
        var rise = MathF.Max(move.Y, 0);
        var fall = MathF.Max(-move.Y, 0);
        string? refusal = null;
        if (flat > across || rise > up || fall > down)
        {
            refusal = $"a move of {flat:0.#} m across, {move.Y:0.#} m up in {elapsed:0.##} s is faster than it can go";
        }
        else if (Blocked(character, accepted, position))
        {
            refusal = "the move goes through solid geometry";
        }

        if (refusal is not null)
        {
            if (now <= teleportUntil || (now <= respawnUntil && NearASpawnMarker(position)))
            {
                // The move the host allowed: it starts the track again.
                teleportUntil = respawnUntil = double.NegativeInfinity;
                Reset(position, now);
                return true;
            }

            LastRefusal = refusal;
            return false;
        }

        across -= flat;
        up -= rise;
        down -= fall;
        accepted = position;
        return true;
    }

    /// <summary>Whether a correction may go out now (then counted as sent).</summary>
    public bool TakeCorrection(double now)
    {
        if (now - lastCorrection < CorrectionInterval)
        {
            return false;
        }

        lastCorrection = now;
        Corrections++;
        return true;
    }

    private static float Fill(float saved, float speed, float elapsed) =>
        MathF.Min(float.IsPositiveInfinity(saved) ? float.MaxValue : saved + (speed * elapsed), (speed * BurstSeconds) + SlackMetres);

    /// <summary>The fastest the character can go across, up and down, from its stances and its motor.</summary>
    public static (float Across, float Up, float Down) Speeds(CharacterSystem character)
    {
        var fastest = 0f;
        foreach (var preset in character.MovementPreset)
        {
            if (preset is not null)
            {
                fastest = MathF.Max(fastest, MathF.Max(preset.MoveSpeed, preset.MoveSpeedMax));
            }
        }

        var motor = character.Motor;
        if (motor is not null)
        {
            fastest = MathF.Max(fastest, MathF.Max(motor.maxForwardSpeed, MathF.Max(motor.maxSidewaysSpeed, motor.maxBackwardsSpeed)));
        }

        var across = fastest * MaxBoost;
        var upward = MinClimbSpeed;
        var downward = 20f;
        if (motor is not null)
        {
            var jumpHeight = motor.jumping.baseHeight + motor.jumping.extraHeight;
            upward = MathF.Max(upward, MathF.Sqrt(2f * MathF.Max(motor.gravity, 0) * MathF.Max(jumpHeight, 0)));
            downward = MathF.Max(motor.maxFallSpeed, 1f);
        }

        return (across, upward, downward);
    }

    /// <summary>
    /// Whether every simple path between two poses, at waist height, crosses a static, solid collider
    /// (terrain aside): the straight one and the two that turn once, along X then Z or Z then X. Poses of a
    /// player who walks round a tree or a corner between two updates always leave one of them open; a step
    /// through a wall leaves none.
    /// </summary>
    private static bool Blocked(CharacterSystem character, Vector3 from, Vector3 to)
    {
        if (!SegmentBlocked(character, from, to))
        {
            return false;
        }

        var viaX = new Vector3(to.X, MathF.Max(from.Y, to.Y), from.Z);
        var viaZ = new Vector3(from.X, MathF.Max(from.Y, to.Y), to.Z);
        return (SegmentBlocked(character, from, viaX) || SegmentBlocked(character, viaX, to))
            && (SegmentBlocked(character, from, viaZ) || SegmentBlocked(character, viaZ, to));
    }

    private static bool SegmentBlocked(CharacterSystem character, Vector3 from, Vector3 to)
    {
        var lift = new Vector3(0, 0.9f, 0);
        var a = from + lift;
        var b = to + lift;
        var length = Vector3.Distance(a, b);
        if (length < 0.05f)
        {
            return false;
        }

        foreach (var hit in Physics.RaycastAll(a, (b - a) / length, length))
        {
            var collider = hit.collider;
            if (collider is null || collider.isTrigger || collider.attachedRigidbody is not null || collider is TerrainCollider
                || collider.GetComponentInParent<CharacterSystem>() is not null || collider.transform.IsChildOf(character.transform))
            {
                continue;
            }

            return true;
        }

        return false;
    }

    private static bool NearASpawnMarker(Vector3 position)
    {
        foreach (var marker in SceneObject.FindAll<PlayerSpawner>())
        {
            if (Vector3.Distance(marker.transform.Position, position) <= SpawnRadius)
            {
                return true;
            }
        }

        return false;
    }
}
