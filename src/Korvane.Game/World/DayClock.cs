namespace Korvane.Game;

/// <summary>
/// Keeps every peer's sky at the host's time of day. The host reads its level's <see cref="DayNightCycle"/>
/// and sends the phase, the length of a day and whether the day stands still: to a client as it joins,
/// again every <see cref="SyncInterval"/> seconds so that clocks cannot drift apart, and at once when the
/// host's day jumps (a time set by hand) or changes pace. A client shows what it receives on its own cycle,
/// which runs on by itself in between; a client's own choice of start time is overruled. It lives on the
/// session's gameplay object, so it outlasts the level's loading: a phase that comes before the client's
/// level has its cycle waits for it.
/// </summary>
public sealed class DayClock : NetComponent
{
    private const int LevelBase = NetComponent.SyncCount;

    public new const int SyncCount = LevelBase + 1;

    public const ulong DayBit = 1UL << LevelBase;

    /// <summary>Seconds between the host's regular reports.</summary>
    public const float SyncInterval = 5f;

    /// <summary>A day shorter than this, or longer than <see cref="LongestDay"/>, is a bad message.</summary>
    public const float ShortestDay = 0.1f;

    public const float LongestDay = 1e6f;

    /// <summary>A client that is off by less than this share of a day keeps its own phase (no needless nudges).</summary>
    public const float Tolerance = 0.0005f;

    /// <summary>A host phase this far from where it was expected counts as a jump and is sent at once.</summary>
    private const float JumpShare = 0.002f;

    private DayState state;
    private DayNightCycle? cycle;
    private double lastSent = double.NegativeInfinity;
    private bool pending;

    /// <summary>What the host last sent (a day length of 0 while its level has no day).</summary>
    public DayState State
    {
        get => state;
        private set => SetSynced(ref state, value, DayBit, (_, _) => pending = true);
    }

    protected override void OnStartServer() => Report(force: true);

    protected override void OnStartClient() => pending = true;

    protected override void OnUpdate()
    {
        if (IsServer)
        {
            Report(force: false);
        }
        else if (pending && IsClient && Cycle() is { } day && state.DayLength > 0)
        {
            pending = false;
            Show(day, state);
        }
    }

    /// <summary>Puts the host's day on a client's cycle (also used by tests to apply a state directly).</summary>
    internal static void Show(DayNightCycle day, DayState s)
    {
        day.TimePerDay = s.DayLength;
        day.Freeze = s.Frozen;
        var off = s.Phase - day.Timer;
        off -= MathF.Round(off);
        if (MathF.Abs(off) >= Tolerance)
        {
            day.ShowPhase(s.Phase);
        }
    }

    private DayNightCycle? Cycle()
    {
        if (!SceneObject.Exists(cycle))
        {
            cycle = SceneObject.FindFirst<DayNightCycle>();
        }

        return cycle;
    }

    private void Report(bool force)
    {
        if (Cycle() is not { } day || day.TimePerDay <= 0)
        {
            return;
        }

        var now = Context.Time.Time;
        var phase = day.Timer - MathF.Floor(day.Timer);
        var due = force || now - lastSent >= SyncInterval || day.TimePerDay != state.DayLength || day.Freeze != state.Frozen;
        if (!due)
        {
            // Where the last report's phase should be by now; far from it, the host's day was set by hand.
            var expected = state.Frozen ? state.Phase : state.Phase + (float)((now - lastSent) / state.DayLength);
            var off = phase - expected;
            off -= MathF.Round(off);
            due = MathF.Abs(off) > JumpShare;
        }

        if (due)
        {
            lastSent = now;
            State = new DayState(phase, Math.Clamp(day.TimePerDay, ShortestDay, LongestDay), day.Freeze);
        }
    }

    protected override void Serialize(NetWriter writer, bool initial)
    {
        base.Serialize(writer, initial);
        var mask = WriteLevelMask(writer, initial, LevelBase, 1);
        if ((mask & 1) != 0)
        {
            Write(writer, state);
        }
    }

    protected override void Deserialize(NetReader reader, bool initial)
    {
        base.Deserialize(reader, initial);
        var mask = ReadLevelMask(reader, initial, 1);
        if (!initial)
        {
            NetValues.CheckMask(mask, 1, nameof(DayClock));
        }

        if ((mask & 1) != 0)
        {
            var s = Read(reader);
            if (initial)
            {
                state = s;
                pending = true;
            }
            else
            {
                ApplySynced(ref state, s, (_, _) => pending = true);
            }
        }
    }

    /// <summary>The state as it goes on the wire: phase, day length, frozen.</summary>
    internal static void Write(NetWriter writer, DayState s)
    {
        writer.WriteSingle(s.Phase);
        writer.WriteSingle(s.DayLength);
        writer.WriteBool(s.Frozen);
    }

    /// <summary>Reads a state; a phase outside the day or a day of no sensible length is a bad message.</summary>
    internal static DayState Read(NetReader reader)
    {
        var phase = reader.ReadSingle();
        var length = reader.ReadSingle();
        var frozen = reader.ReadBool();
        if (phase is < 0f or > 1f)
        {
            throw new NetFormatException($"A day phase of {phase} is outside the day.");
        }

        if (length != 0f && length is < ShortestDay or > LongestDay)
        {
            throw new NetFormatException($"A day of {length} seconds is not a day.");
        }

        return new DayState(phase, length, frozen);
    }
}

/// <summary>The host's time of day as sent: the phase (0 sunrise to 1), seconds a day (0: no day in the level) and whether it stands still.</summary>
public readonly record struct DayState(float Phase, float DayLength, bool Frozen);
