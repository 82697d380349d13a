using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Plays a clip at its object's position. The state (playing, paused, time into the clip) is kept the same
/// with or without a sound device: a non-looping clip stops once its length has passed (faster with a
/// higher pitch), a looping one wraps. One-shots play over the clip and count as playing until they end.
/// <see cref="spatialBlend"/> 0 is heard the same everywhere, 1 fades with distance from the listener and
/// pans to its side.
/// </summary>
public sealed class AudioSource : Component
{
    [Serialized]
    private AudioClip? clipValue;

    [Serialized]
    private float volumeValue = 1f;

    [Serialized]
    private float pitchValue = 1f;

    private readonly List<OneShot> oneShots = [];
    private bool clipPlaying;
    private bool paused;
    private float timeValue;
    private int startFrame = -1;
    private bool awakePending;

    public bool loop;

    /// <summary>Play the clip at the end of the frame in which the source is enabled (unless played or stopped before).</summary>
    public bool playOnAwake = true;

    public bool mute;

    /// <summary>0: heard the same everywhere; 1: fully placed in the world.</summary>
    public float spatialBlend;

    /// <summary>Within this distance a placed sound plays at full volume.</summary>
    public float minDistance = 1f;

    /// <summary>Beyond this distance a placed sound is not heard.</summary>
    public float maxDistance = 500f;

    /// <summary>The clip; assigning another clip stops the source.</summary>
    public AudioClip? clip
    {
        get => clipValue;
        set
        {
            if (ReferenceEquals(value, clipValue))
            {
                return;
            }

            if (clipPlaying || paused)
            {
                Stop();
            }

            clipValue = value;
        }
    }

    public float volume
    {
        get => volumeValue;
        set => volumeValue = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed: 2 plays an octave higher in half the time (0.05 to 3).</summary>
    public float pitch
    {
        get => pitchValue;
        set => pitchValue = Math.Clamp(value, 0.05f, 3f);
    }

    /// <summary>True while the clip plays or a one-shot is still sounding (false while paused).</summary>
    public bool isPlaying => !paused && ((clipPlaying && clipValue is not null) || oneShots.Count > 0);

    /// <summary>True between <see cref="Pause"/> and <see cref="UnPause"/> (or a stop or play).</summary>
    public bool isPaused => paused;

    /// <summary>Seconds into the clip.</summary>
    public float time
    {
        get => timeValue;
        set
        {
            var len = clipValue?.Length ?? 0f;
            timeValue = len <= 0 ? 0 : Math.Clamp(value, 0f, MathF.Max(0, len - 1e-4f));
            SeekSerial++;
        }
    }

    /// <summary>One-shots still sounding.</summary>
    public int oneShotCount => oneShots.Count;

    internal int PlaySerial { get; private set; }

    internal int SeekSerial { get; private set; }

    internal bool IsClipPlaying => clipPlaying && clipValue is not null;

    internal IReadOnlyList<OneShot> OneShots => oneShots;

    internal List<OneShot> NewOneShots { get; } = [];

    /// <summary>Plays a clip once at a world position from a temporary object that removes itself.</summary>
    public static AudioSource PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var o = new SceneObject("One shot audio");
        o.Transform.Position = position;
        var s = o.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = clip;
        s.spatialBlend = 1f;
        s.volume = volume;
        s.Play();
        SceneObject.Destroy(o, clip.Length + 0.1f);
        return s;
    }

    /// <summary>Plays the clip from the start.</summary>
    public void Play()
    {
        if (clipValue is null)
        {
            return;
        }

        awakePending = false;
        clipPlaying = true;
        paused = false;
        timeValue = 0;
        PlaySerial++;
        startFrame = CurrentFrame;
    }

    /// <summary>Holds the clip and the one-shots where they are until <see cref="UnPause"/>.</summary>
    public void Pause()
    {
        if (clipPlaying || oneShots.Count > 0)
        {
            paused = true;
        }
    }

    public void UnPause() => paused = false;

    /// <summary>Stops the clip and any one-shots; the time goes back to 0.</summary>
    public void Stop()
    {
        awakePending = false;
        clipPlaying = false;
        paused = false;
        timeValue = 0;
        oneShots.Clear();
        NewOneShots.Clear();
    }

    /// <summary>Plays a clip once over whatever the source plays, scaled by <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!isActiveAndEnabled)
        {
            return;
        }

        var shot = new OneShot(clip, Math.Clamp(volumeScale, 0f, 1f), CurrentFrame);
        oneShots.Add(shot);
        NewOneShots.Add(shot);
    }

    /// <summary>How loud the source is heard by a listener at a position (volume, mute and distance; not the master volume).</summary>
    public float GainAt(Vector3 listener)
    {
        if (mute)
        {
            return 0;
        }

        var d = Vector3.Distance(listener, transform.Position);
        var placed = d >= maxDistance ? 0f : Math.Clamp(minDistance / MathF.Max(d, minDistance), 0f, 1f);
        return volumeValue * MathUtil.LerpUnclamped(1f, placed, Math.Clamp(spatialBlend, 0f, 1f));
    }

    /// <summary>-1 fully left to 1 fully right of a listener (0 when not placed).</summary>
    public float PanFrom(Vector3 listener, Vector3 listenerRight)
    {
        var to = transform.Position - listener;
        var len = to.Length();
        if (len < 1e-4f)
        {
            return 0;
        }

        return Math.Clamp(Vector3.Dot(to / len, listenerRight), -1f, 1f) * Math.Clamp(spatialBlend, 0f, 1f);
    }

    /// <summary>Moves the clip and the one-shots on by real time (the audio system calls this every frame).</summary>
    internal void Advance(float dt, int frame)
    {
        if (awakePending)
        {
            awakePending = false;
            if (playOnAwake && clipValue is not null)
            {
                Play();
            }
        }

        if (paused)
        {
            return;
        }

        var step = dt * pitchValue;
        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            var s = oneShots[i];
            if (s.StartFrame == frame)
            {
                continue;
            }

            s.Time += step;
            if (s.Time >= s.Clip.Length)
            {
                oneShots.RemoveAt(i);
            }
        }

        if (!clipPlaying || clipValue is null || startFrame == frame)
        {
            return;
        }

        var len = clipValue.Length;
        timeValue += step;
        if (timeValue < len)
        {
            return;
        }

        if (loop && len > 0)
        {
            timeValue %= len;
        }
        else
        {
            clipPlaying = false;
            timeValue = 0;
        }
    }

    protected internal override void OnEnable()
    {
        AudioSystem.For(Context).Add(this);
        awakePending = true;
    }

    protected internal override void OnDisable()
    {
        Stop();
        AudioSystem.For(Context).Remove(this);
    }

    protected internal override void OnDestroy() => AudioSystem.For(Context).Remove(this);

    private int CurrentFrame => owner is null ? 0 : Context.Time.FrameCount;

    /// <summary>A clip sounding once over the source.</summary>
    internal sealed class OneShot(AudioClip clip, float volumeScale, int startFrame)
    {
        public AudioClip Clip { get; } = clip;

        public float VolumeScale { get; } = volumeScale;

        public int StartFrame { get; } = startFrame;

        public float Time { get; set; }
    }
}
