namespace Korvane.Game;

/// <summary>
/// The cars' sounds, made from sine waves and noise (the same samples every time): the engine note (a loop
/// whose pitch follows the revs), the tyres' squeal (a loop), a clash of metal and the boom of a wreck.
/// </summary>
public static class CarSounds
{
    private const int Rate = SoundSynth.SampleRate;

    /// <summary>A one-second loop of an engine at idle firing at <paramref name="baseHz"/>; lower is a bigger engine.</summary>
    public static AudioClip EngineNote(float baseHz)
    {
        var f = 2f * MathF.Round(baseHz / 2f);
        var s = new float[Rate];
        var noise = new Noise(7);
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / Rate;
            var tone = (0.55f * MathF.Sin(MathF.Tau * f * t)) + (0.3f * MathF.Sin(MathF.Tau * 2 * f * t))
                + (0.18f * Saw(3 * f * t)) + (0.08f * MathF.Sin(MathF.Tau * 4 * f * t));
            var firing = 0.7f + (0.3f * MathF.Abs(MathF.Sin(MathF.PI * (f / 2f) * t)));
            s[i] = (tone * firing) + (0.05f * noise.Next());
        }

        return Finish($"engine-{f}", s, 0.6f);
    }

    /// <summary>A half-second loop of tyres sliding: a wavering high whine over hiss.</summary>
    public static AudioClip Skid()
    {
        var s = new float[Rate / 2];
        var noise = new Noise(11);
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / Rate;
            var whine = MathF.Sin(MathF.Tau * ((900f * t) + (6f * MathF.Sin(MathF.Tau * 8f * t))));
            s[i] = (0.5f * whine) + (0.35f * noise.Next());
        }

        return Finish("skid", s, 0.5f);
    }

    /// <summary>A short crunch of metal.</summary>
    public static AudioClip Clash()
    {
        var s = new float[Rate * 3 / 10];
        var noise = new Noise(23);
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / Rate;
            var decay = MathF.Exp(-14f * t);
            s[i] = decay * ((0.6f * noise.Next()) + (0.4f * MathF.Sin(MathF.Tau * 180f * t)) + (0.25f * MathF.Sin(MathF.Tau * 433f * t)));
        }

        return Finish("clash", s, 0.9f);
    }

    /// <summary>The deep boom of a car blowing up.</summary>
    public static AudioClip Boom()
    {
        var s = new float[Rate * 3 / 2];
        var noise = new Noise(31);
        var low = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / Rate;
            low += (noise.Next() - low) * 0.04f;
            var decay = MathF.Exp(-3.2f * t);
            s[i] = decay * ((3f * low) + (0.5f * MathF.Sin(MathF.Tau * (48f - (20f * t)) * t)) + (0.2f * noise.Next() * MathF.Exp(-20f * t)));
        }

        return Finish("boom", s, 1f);
    }

    private static float Saw(float phase) => 2f * (phase - MathF.Floor(phase + 0.5f));

    private static AudioClip Finish(string name, float[] samples, float peak)
    {
        var max = 1e-6f;
        foreach (var v in samples)
        {
            max = MathF.Max(max, MathF.Abs(v));
        }

        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] *= peak / max;
        }

        return new AudioClip(name, samples, Rate);
    }

    /// <summary>White noise in [-1, 1] from a fixed seed.</summary>
    private struct Noise(uint seed)
    {
        private uint state = seed * 2654435761u + 1u;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state / (float)uint.MaxValue * 2f) - 1f;
        }
    }
}
