using System.Numerics;
using Korvane.Engine.Audio;

namespace Korvane.Engine;

/// <summary>
/// One context's sound: the enabled sources and listeners, the master volume, and the sound device when
/// there is one. At the end of every frame it moves every source on by the frame's real time, so their
/// state is the same with or without a device; with a device (<see cref="OpenDevice"/> in a window) it then
/// makes Raylib play what the sources say. Nothing here throws for want of a device.
/// </summary>
public sealed class AudioSystem : IEngineSystem, IDisposable
{
    private readonly List<AudioSource> sources = [];
    private readonly List<AudioListener> listeners = [];
    private readonly EngineContext context;
    private RaylibAudioDevice? device;
    private float masterVolume = 1f;

    public AudioSystem(EngineContext context) => this.context = context;

    public static AudioSystem Current => For(EngineContext.Current);

    public int Order => 0;

    /// <summary>Multiplies every source, 0 to 1.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
    }

    /// <summary>Holds every source where it is.</summary>
    public bool Paused { get; set; }

    /// <summary>True when sound reaches a device.</summary>
    public bool HasDevice => device is not null;

    public IReadOnlyList<AudioSource> Sources => sources;

    /// <summary>The first enabled listener; null without one.</summary>
    public AudioListener? Listener => listeners.Count > 0 ? listeners[0] : null;

    public static AudioSystem For(EngineContext context) => context.GetOrAddService(static c => new AudioSystem(c));

    /// <summary>
    /// Opens the sound device (a window must be open). False, with a warning in the log, when there is none:
    /// the sources then stay silent but keep their state.
    /// </summary>
    public bool OpenDevice()
    {
        if (device is not null)
        {
            return true;
        }

        if (context.Headless)
        {
            return false;
        }

        device = RaylibAudioDevice.TryOpen(context.Log);
        return device is not null;
    }

    public void CloseDevice()
    {
        device?.Dispose();
        device = null;
    }

    public void Run(FramePhase phase, EngineContext ctx)
    {
        if (phase != FramePhase.EndOfFrame)
        {
            return;
        }

        if (!Paused)
        {
            var frame = ctx.Time.FrameCount;
            var dt = ctx.Time.UnscaledDeltaTime;
            for (var i = 0; i < sources.Count; i++)
            {
                sources[i].Advance(dt, frame);
            }
        }

        if (device is not null)
        {
            var (position, right) = Ears();
            device.Sync(sources, position, right, masterVolume, Paused);
        }
        else
        {
            foreach (var s in sources)
            {
                s.NewOneShots.Clear();
            }
        }
    }

    public void Dispose() => CloseDevice();

    internal void Add(AudioSource s)
    {
        if (!sources.Contains(s))
        {
            sources.Add(s);
        }
    }

    internal void Remove(AudioSource s) => sources.Remove(s);

    internal void Add(AudioListener l)
    {
        if (!listeners.Contains(l))
        {
            listeners.Add(l);
        }
    }

    internal void Remove(AudioListener l) => listeners.Remove(l);

    /// <summary>Where the listener is and which way is its right: the listener, else the main camera, else the origin.</summary>
    internal (Vector3 Position, Vector3 Right) Ears()
    {
        if (Listener is { } l)
        {
            return (l.transform.Position, l.transform.Right);
        }

        var cam = RenderWorld.For(context).MainCamera;
        return cam is null ? (Vector3.Zero, Vector3.UnitX) : (cam.transform.Position, cam.transform.Right);
    }
}
