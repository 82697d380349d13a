/*
 * Turns the state that audio sources keep into Raylib calls. Once TryOpen has found a working
 * device, AudioSystem calls Sync at the end of the frame, after moving the sources on. Sync
 * starts, adjusts, holds or stops a voice for a source's clip, launches its new one-shots, then
 * releases what no longer has a source. The sources decide: serial numbers copied into a voice
 * show whether its source was replayed or sought since. Converted clips are cached and shared by
 * aliases, so Dispose releases aliases and streams first, the cached sounds next and the device
 * last.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib = Raylib_cs.Raylib;

namespace Korvane.Engine.Audio;

/// <summary>
/// Makes Raylib play what the audio sources say. Each playing source gets a voice: a sound alias for a
/// clip played once, a music stream (our samples as an in-memory WAV) for a looping clip, so loops are
/// seamless. One-shots get their own short-lived aliases. Runs on the window's thread.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IDisposable
{
    /// <summary>
    /// Clips converted for the device, keyed by reference. A clip's samples do not change, so an
    /// entry cannot go stale; it stays loaded until Dispose because aliases play from its data.
    /// </summary>
    private readonly Dictionary<AudioClip, Raylib_cs.Sound> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<ShotVoice> shots = [];
    /// <summary>
    /// Scratch set refilled by each Sync; a voice or shot whose source is not in it gets released.
    /// </summary>
    private readonly HashSet<AudioSource> seen = new(ReferenceEqualityComparer.Instance);
    private bool closed;

    /// <summary>
    /// Private, so an instance exists only after TryOpen has seen the device ready.
    /// </summary>
    private RaylibAudioDevice()
    {
    }

    /// <summary>Opens the device; null (with a warning) when there is none.</summary>
    public static RaylibAudioDevice? TryOpen(DebugLog log)
    {
        if (!MayHaveSound())
        {
            // Asking the sound library would only fill the console with its own complaints.
            log.Warning("No sound card or sound server found: the game plays silently.");
            return null;
        }

        try
        {
            if (!Raylib.IsAudioDeviceReady())
            {
                Raylib.InitAudioDevice();
            }

            // InitAudioDevice returns nothing, so readiness is asked again to learn whether it
            // worked.
            if (Raylib.IsAudioDeviceReady())
            {
                return new RaylibAudioDevice();
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // A missing or unusable native library counts as having no device: control falls
            // through to the common warning and null.
            log.Warning($"The sound library could not be loaded ({e.Message}).");
        }

        log.Warning("No sound device: sound is off; audio sources keep their state.");
        return null;
    }

    /// <summary>
    /// Whether this machine may play sound: anywhere but Linux, yes; on Linux when a sound server (PulseAudio,
    /// PipeWire) listens for this user or the kernel lists a sound card.
    /// </summary>
    private static bool MayHaveSound()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")))
        {
            return true;
        }

        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
        {
            return true;
        }

        try
        {
            const string cards = "/proc/asound/cards";
            return File.Exists(cards) && !File.ReadAllText(cards).Contains("no soundcards", StringComparison.OrdinalIgnoreCase);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable card list proves nothing, so the answer is yes and opening the device
            // decides.
            return true;
        }
    }

    /// <summary>
    /// Expects the sources already advanced for this frame. Clips and new one-shots go first, so
    /// that the sweeps below also cover shots started in this call.
    /// </summary>
    public void Sync(List<AudioSource> sources, Vector3 ears, Vector3 right, float master, bool paused)
    {
        if (closed)
        {
            return;
        }

        seen.Clear();
        foreach (var s in sources)
        {
            seen.Add(s);
            SyncClip(s, ears, right, master, paused);
            foreach (var shot in s.NewOneShots)
            {
                StartShot(s, shot, ears, right, master);
            }

            // Emptied once launched, or the same shots would start again next frame.
            s.NewOneShots.Clear();
        }

        // Sources leave the list when disabled or destroyed; their voices are gathered first and
        // released after the walk over the keys.
        List<AudioSource>? gone = null;
        foreach (var s in voices.Keys)
        {
            if (!seen.Contains(s))
            {
                (gone ??= []).Add(s);
            }
        }

        if (gone is not null)
        {
            foreach (var s in gone)
            {
                voices[s].Free();
                voices.Remove(s);
            }
        }

        // Runs backwards so that RemoveAt does not make the loop skip an entry.
        for (var i = shots.Count - 1; i >= 0; i--)
        {
            var v = shots[i];
            var alive = seen.Contains(v.Source) && v.Source.OneShots.Contains(v.Shot);
            // A shot ends when its source drops it (stopped, or its time ran out) or when the
            // device has finished it. Raylib reports a paused sound as not playing, hence the
            // check on Paused.
            if (!alive || (!Raylib.IsSoundPlaying(v.Sound) && !v.Paused))
            {
                Raylib.StopSound(v.Sound);
                Raylib.UnloadSoundAlias(v.Sound);
                shots.RemoveAt(i);
                continue;
            }

            // Also catches a shot launched earlier in this same call while sound is held: it is
            // paused before Sync returns.
            var hold = paused || v.Source.isPaused;
            if (hold && !v.Paused)
            {
                Raylib.PauseSound(v.Sound);
                v.Paused = true;
            }
            else if (!hold && v.Paused)
            {
                Raylib.ResumeSound(v.Sound);
                v.Paused = false;
            }
        }
    }

    public void Dispose()
    {
        if (closed)
        {
            return;
        }

        // Set first, so a second Dispose or a later Sync returns before touching released handles.
        closed = true;
        foreach (var v in shots)
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }

        shots.Clear();
        foreach (var v in voices.Values)
        {
            v.Free();
        }

        voices.Clear();
        foreach (var s in sounds.Values)
        {
            Raylib.UnloadSound(s);
        }

        sounds.Clear();
        if (Raylib.IsAudioDeviceReady())
        {
            Raylib.CloseAudioDevice();
        }
    }

    /// <summary>Raylib's pan: 0.5 centre, 1 fully left, 0 fully right (our pan runs -1 left to 1 right).</summary>
    private static float RaylibPan(float pan) => 0.5f - (0.5f * pan);

    /// <summary>
    /// Brings one source's voice in line with it: replace a voice that no longer fits, make one if
    /// the clip plays, then start, seek, resume, hold or stop.
    /// </summary>
    private void SyncClip(AudioSource s, Vector3 ears, Vector3 right, float master, bool paused)
    {
        var clip = s.clip;
        voices.TryGetValue(s, out var v);
        // A voice is tied to its clip and to its kind, alias or stream, so a change of either
        // needs a new one. If loop is switched on at 1.5 s, the new stream starts and seeks to
        // 1.5.
        if (v is not null && (!ReferenceEquals(v.Clip, clip) || v.Looped != s.loop))
        {
            v.Free();
            voices.Remove(s);
            v = null;
        }

        if (v is null)
        {
            if (clip is null || !s.IsClipPlaying)
            {
                return;
            }

            v = s.loop ? Voice.Looping(clip) : Voice.Once(clip, SoundOf(clip));
            voices[s] = v;
        }

        var hold = paused || s.isPaused;
        if (s.IsClipPlaying && !hold)
        {
            // A new voice holds -1, which no playing source has, so it starts here. A replay is
            // tested before a seek because Start already takes the source's time; copying both
            // serials avoids a second seek next frame.
            if (v.PlaySerial != s.PlaySerial)
            {
                v.Start(s.time);
                v.PlaySerial = s.PlaySerial;
                v.SeekSerial = s.SeekSerial;
            }
            else if (v.SeekSerial != s.SeekSerial)
            {
                v.Seek(s.time);
                v.SeekSerial = s.SeekSerial;
            }
            else if (v.Paused)
            {
                v.Resume();
            }

            // Repeated each frame, since the source, the listener or the volumes may have changed.
            v.Set(s.GainAt(ears) * master, s.pitch, RaylibPan(s.PanFrom(ears, right)));
            v.Update();
        }
        else if (hold && v.Playing && !v.Paused)
        {
            v.Pause();
        }
        else if (!s.IsClipPlaying && v.Playing)
        {
            // The voice is kept, so the next Play can reuse it without loading again.
            v.Stop();
        }
    }

    /// <summary>
    /// Volume, pitch and pan are fixed at launch. With a gain of 0.5, a master of 0.8 and a scale
    /// of 0.5, the shot plays at 0.2.
    /// </summary>
    private void StartShot(AudioSource s, AudioSource.OneShot shot, Vector3 ears, Vector3 right, float master)
    {
        var alias = Raylib.LoadSoundAlias(SoundOf(shot.Clip));
        Raylib.SetSoundVolume(alias, s.GainAt(ears) * master * shot.VolumeScale);
        Raylib.SetSoundPitch(alias, s.pitch);
        Raylib.SetSoundPan(alias, RaylibPan(s.PanFrom(ears, right)));
        Raylib.PlaySound(alias);
        shots.Add(new ShotVoice(alias, s, shot));
    }

    private Raylib_cs.Sound SoundOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var sound))
        {
            return sound;
        }

        var n = clip.SampleCount;
        // At least one element, so an empty clip still gets a real block.
        var data = (short*)NativeMemory.Alloc((nuint)Math.Max(n, 1), sizeof(short));
        try
        {
            var src = clip.Samples;
            for (var i = 0; i < n; i++)
            {
                data[i] = ToPcm(src[i]);
            }

            var wave = new Raylib_cs.Wave { SampleCount = (uint)n, SampleRate = (uint)clip.Frequency, SampleSize = 16, Channels = 1, Data = data };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        finally
        {
            // Raylib has copied the samples into its own buffer by now, so the block can go, even
            // after an exception.
            NativeMemory.Free(data);
        }

        sounds[clip] = sound;
        return sound;
    }

    /// <summary>
    /// Clamping keeps loud samples from overflowing: 1.5 and 1 both give 32767, -1 gives -32767.
    /// </summary>
    private static short ToPcm(float s) => (short)MathF.Round(Math.Clamp(s, -1f, 1f) * 32767f);

    /// <summary>Our samples as a 16-bit mono WAV file in native memory (a music stream reads it while it plays).</summary>
    private static (nint Data, int Size) WavFile(AudioClip clip)
    {
        var n = clip.SampleCount;
        // A 44-byte header, then two bytes a sample: 100 samples make 244 bytes, with 236 in the
        // RIFF size field and 200 in the data size field. The caller owns the block and must free
        // it.
        var size = 44 + (n * 2);
        var p = (byte*)NativeMemory.Alloc((nuint)size);
        var span = new Span<byte>(p, size);
        "RIFF"u8.CopyTo(span);
        BitConverter.TryWriteBytes(span[4..], size - 8);
        "WAVEfmt "u8.CopyTo(span[8..]);
        // Format block: 16 bytes long, PCM, one channel, sample rate, bytes a second (44100 Hz
        // gives 88200), bytes a frame, bits a sample.
        BitConverter.TryWriteBytes(span[16..], 16);
        BitConverter.TryWriteBytes(span[20..], (short)1);
        BitConverter.TryWriteBytes(span[22..], (short)1);
        BitConverter.TryWriteBytes(span[24..], clip.Frequency);
        BitConverter.TryWriteBytes(span[28..], clip.Frequency * 2);
        BitConverter.TryWriteBytes(span[32..], (short)2);
        BitConverter.TryWriteBytes(span[34..], (short)16);
        "data"u8.CopyTo(span[36..]);
        BitConverter.TryWriteBytes(span[40..], n * 2);
        var src = clip.Samples;
        for (var i = 0; i < n; i++)
        {
            BitConverter.TryWriteBytes(span[(44 + (i * 2))..], ToPcm(src[i]));
        }

        return ((nint)p, size);
    }

    /// <summary>What plays a source's clip on the device.</summary>
    private sealed class Voice
    {
        private Raylib_cs.Sound sound;
        private Raylib_cs.Music music;
        /// <summary>
        /// Memory the stream reads from, owned by the voice; stays zero for an alias.
        /// </summary>
        private nint wav;

        private Voice(AudioClip clip, bool looped)
        {
            Clip = clip;
            Looped = looped;
        }

        public AudioClip Clip { get; }

        public bool Looped { get; }

        public int PlaySerial { get; set; } = -1;

        public int SeekSerial { get; set; }

        /// <summary>
        /// What the voice was last told, not what the device reports; it stays true through a
        /// pause.
        /// </summary>
        public bool Playing { get; private set; }

        public bool Paused { get; private set; }

        /// <summary>
        /// An alias shares the cached samples but has its own playback state, so several sources
        /// can play one clip independently.
        /// </summary>
        public static Voice Once(AudioClip clip, Raylib_cs.Sound source) => new(clip, false) { sound = Raylib.LoadSoundAlias(source) };

        public static Voice Looping(AudioClip clip)
        {
            var (data, size) = WavFile(clip);
            // Zero-terminated file type, from which Raylib picks the decoder.
            var ext = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
            var music = Raylib.LoadMusicStreamFromMemory(ext, (byte*)data, size);
            music.Looping = true;
            return new Voice(clip, true) { music = music, wav = data };
        }

        public void Start(float at)
        {
            if (Looped)
            {
                // Stopping rewinds the stream, so a replay begins at 0 unless a later time is
                // asked for.
                Raylib.StopMusicStream(music);
                Raylib.PlayMusicStream(music);
                if (at > 0)
                {
                    Raylib.SeekMusicStream(music, at);
                }
            }
            else
            {
                Raylib.StopSound(sound);
                Raylib.PlaySound(sound);
            }

            Playing = true;
            Paused = false;
        }

        public void Seek(float at)
        {
            if (Looped)
            {
                Raylib.SeekMusicStream(music, at);
            }
        }

        public void Pause()
        {
            if (Looped)
            {
                Raylib.PauseMusicStream(music);
            }
            else
            {
                Raylib.PauseSound(sound);
            }

            Paused = true;
        }

        public void Resume()
        {
            if (Looped)
            {
                Raylib.ResumeMusicStream(music);
            }
            else
            {
                Raylib.ResumeSound(sound);
            }

            Paused = false;
        }

        public void Stop()
        {
            if (Looped)
            {
                Raylib.StopMusicStream(music);
            }
            else
            {
                Raylib.StopSound(sound);
            }

            Playing = false;
            Paused = false;
        }

        public void Set(float volume, float pitch, float pan)
        {
            if (Looped)
            {
                Raylib.SetMusicVolume(music, volume);
                Raylib.SetMusicPitch(music, pitch);
                Raylib.SetMusicPan(music, pan);
            }
            else
            {
                Raylib.SetSoundVolume(sound, volume);
                Raylib.SetSoundPitch(sound, pitch);
                Raylib.SetSoundPan(sound, pan);
            }
        }

        public void Update()
        {
            // A stream's buffers need refilling while it plays; an alias has its samples in memory
            // already.
            if (Looped)
            {
                Raylib.UpdateMusicStream(music);
            }
        }

        public void Free()
        {
            Stop();
            if (Looped)
            {
                // The stream is unloaded before its memory is freed, because it reads from that
                // block until then.
                Raylib.UnloadMusicStream(music);
                NativeMemory.Free((void*)wav);
                wav = 0;
            }
            else
            {
                Raylib.UnloadSoundAlias(sound);
            }
        }
    }

    private sealed class ShotVoice(Raylib_cs.Sound sound, AudioSource source, AudioSource.OneShot shot)
    {
        public Raylib_cs.Sound Sound { get; } = sound;

        public AudioSource Source { get; } = source;

        public AudioSource.OneShot Shot { get; } = shot;

        /// <summary>
        /// Whether Sync has paused this shot, so that pause and resume are sent only on a change.
        /// </summary>
        public bool Paused { get; set; }
    }
}
