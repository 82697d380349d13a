namespace Korvane.Engine;

/// <summary>The voice of a firearm for <see cref="SoundSynth.Shot"/>.</summary>
/// <param name="Name">The clip's name.</param>
/// <param name="Pitch">The thump's base frequency in Hz (lower is heavier).</param>
/// <param name="Crack">How long the sharp crack rings, in seconds.</param>
/// <param name="Boom">How long the body of the shot lasts, in seconds.</param>
/// <param name="Tail">How long the echo rolls on, in seconds.</param>
/// <param name="Brightness">0 to 1: how much of the noise is left unfiltered.</param>
/// <param name="Seed">The grain of the noise.</param>
public readonly record struct ShotVoice(string Name, float Pitch, float Crack, float Boom, float Tail, float Brightness, int Seed);

public static partial class SoundSynth
{
    /// <summary>A shot in a weapon's own voice: crack, thump, body and echo shaped by <paramref name="voice"/>.</summary>
    public static AudioClip Shot(ShotVoice voice)
    {
        var s = Buffer(MathF.Min(2f, 0.15f + (voice.Tail * 3f)));
        var n = new Noise(voice.Seed);
        var low = 0f;
        var tail = 0f;
        var phase = 0f;
        var bright = Math.Clamp(voice.Brightness, 0f, 1f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            var white = n.Next();
            low += (0.03f + (0.12f * bright)) * (white - low);
            tail += 0.02f * (white - tail);
            phase += MathF.Tau * (voice.Pitch + (voice.Pitch * 1.5f * MathF.Exp(-t / 0.04f))) / SampleRate;
            var crack = white * MathF.Exp(-t / MathF.Max(0.001f, voice.Crack)) * (0.4f + bright);
            var boom = low * 3f * MathF.Exp(-t / MathF.Max(0.01f, voice.Boom));
            var thump = MathF.Sin(phase) * 0.9f * MathF.Exp(-t / MathF.Max(0.01f, voice.Boom * 0.7f));
            var rumble = tail * 5f * MathF.Exp(-t / MathF.Max(0.01f, voice.Tail));
            s[i] = crack + boom + thump + rumble;
        }

        return Finish(voice.Name, s, 0.95f);
    }

    /// <summary>A blade or club cutting the air: a band of noise that rises and falls.</summary>
    public static AudioClip Swish()
    {
        var s = Buffer(0.28f);
        var n = new Noise(41);
        var a = 0f;
        var b = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            var cutoff = 0.05f + (0.25f * MathF.Sin(MathF.PI * MathF.Min(1f, t / 0.22f)));
            a += cutoff * (n.Next() - a);
            b += cutoff * (a - b);
            s[i] = (a - b) * MathF.Sin(MathF.PI * MathF.Min(1f, t / 0.26f));
        }

        return Finish("swish", s, 0.6f);
    }

    /// <summary>A reload: a metallic click and a slide.</summary>
    public static AudioClip ReloadClick(bool complete)
    {
        var s = Buffer(complete ? 0.18f : 0.3f);
        var n = new Noise(complete ? 53 : 59);
        var lp = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            lp += 0.35f * (n.Next() - lp);
            var click = (MathF.Sin(MathF.Tau * (complete ? 2400f : 1700f) * t) * MathF.Exp(-t / 0.006f)) + (n.Next() * MathF.Exp(-t / 0.002f));
            var slide = complete ? 0f : lp * 0.6f * Burst(t, 0.08f, 0.03f, 0.06f);
            var second = complete ? MathF.Sin(MathF.Tau * 3100f * (t - 0.07f)) * Burst(t, 0.07f, 0.001f, 0.005f) : 0f;
            s[i] = click + slide + second;
        }

        return Finish(complete ? "reload-done" : "reload", s, 0.55f);
    }

    /// <summary>A blast: a deep thump, a roar of noise and a long low rumble.</summary>
    public static AudioClip Explosion()
    {
        var s = Buffer(2.2f);
        var n = new Noise(71);
        var low = 0f;
        var lower = 0f;
        var phase = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            var white = n.Next();
            low += 0.05f * (white - low);
            lower += 0.01f * (white - lower);
            phase += MathF.Tau * (30f + (60f * MathF.Exp(-t / 0.08f))) / SampleRate;
            var crack = white * 0.6f * MathF.Exp(-t / 0.02f);
            var roar = low * 3f * Burst(t, 0f, 0.01f, 0.35f);
            var thump = MathF.Sin(phase) * Burst(t, 0f, 0.004f, 0.25f);
            var rumble = lower * 9f * Burst(t, 0.05f, 0.1f, 0.7f);
            s[i] = crack + roar + thump + rumble;
        }

        return Finish("explosion", s, 0.98f);
    }

    /// <summary>The short, dry tick a shooter hears when a shot lands.</summary>
    public static AudioClip HitTick()
    {
        var s = Buffer(0.07f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            s[i] = (MathF.Sin(MathF.Tau * 2900f * t) * 0.6f + (MathF.Sin(MathF.Tau * 1450f * t) * 0.4f)) * MathF.Exp(-t / 0.012f);
        }

        return Finish("hit-tick", s, 0.5f);
    }

    /// <summary>A low and a high note together: a kill.</summary>
    public static AudioClip KillChime()
    {
        var s = Buffer(0.5f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            s[i] = Note(t, 0f, 0.45f, 523f) + Note(t, 0.06f, 0.42f, 784f) + (Note(t, 0.12f, 0.36f, 1046f) * 0.6f);
        }

        return Finish("kill-chime", s, 0.6f);
    }

    /// <summary>An object leaving the hand: a soft whoosh.</summary>
    public static AudioClip Throw()
    {
        var s = Buffer(0.35f);
        var n = new Noise(83);
        var lp = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            lp += 0.06f * (n.Next() - lp);
            s[i] = lp * MathF.Sin(MathF.PI * MathF.Min(1f, t / 0.34f));
        }

        return Finish("throw", s, 0.45f);
    }
}
