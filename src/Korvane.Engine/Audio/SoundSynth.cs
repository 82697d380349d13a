namespace Korvane.Engine;

/// <summary>What a footstep lands on.</summary>
public enum FootstepSurface
{
    Grass,
    Ground,
}

/// <summary>
/// The game's sounds, made from sine waves and filtered noise (the same samples every time). Loops
/// (<see cref="EngineHum"/>, <see cref="Wind"/>, <see cref="Water"/>, <see cref="Underwater"/>) join end to start without a click:
/// their noise is filtered round the loop and every modulation fits a whole number of times.
/// Make each once and keep the clip.
/// </summary>
public static partial class SoundSynth
{
    public const int SampleRate = 44100;

    public static AudioClip UiClick()
    {
        var s = Buffer(0.06f);
        var n = new Noise(11);
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            s[i] = (MathF.Sin(MathF.Tau * 1900f * t) * MathF.Exp(-t / 0.007f)) + (t < 0.002f ? n.Next() * 0.5f : 0f);
        }

        return Finish("ui-click", s, 0.6f);
    }

    public static AudioClip Gunshot()
    {
        var s = Buffer(0.8f);
        var n = new Noise(23);
        var low = 0f;
        var tail = 0f;
        var phase = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            var white = n.Next();
            low += 0.08f * (white - low);
            tail += 0.02f * (white - tail);
            phase += MathF.Tau * (45f + (70f * MathF.Exp(-t / 0.05f))) / SampleRate;
            var crack = white * MathF.Exp(-t / 0.01f);
            var boom = low * 3f * MathF.Exp(-t / 0.11f);
            var thump = MathF.Sin(phase) * 0.9f * MathF.Exp(-t / 0.08f);
            var rumble = tail * 6f * MathF.Exp(-t / 0.3f);
            s[i] = crack + boom + thump + rumble;
        }

        return Finish("gunshot", s, 0.95f);
    }

    /// <summary>One step; <paramref name="variant"/> changes the grain so repeated steps do not sound the same.</summary>
    public static AudioClip Footstep(FootstepSurface surface, int variant = 0)
    {
        var s = Buffer(0.22f);
        var n = new Noise(101 + (variant * 7919) + ((int)surface * 31));
        var lp = 0f;
        var lp2 = 0f;
        var shift = 1f + (((variant % 5) - 2) * 0.04f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i) * shift;
            var white = n.Next();
            if (surface == FootstepSurface.Grass)
            {
                // Rustle: noise above a few kHz in two brushes as the foot rolls.
                lp += 0.35f * (white - lp);
                var band = white - lp;
                var env = Burst(t, 0f, 0.004f, 0.035f) + (0.7f * Burst(t, 0.055f, 0.006f, 0.05f));
                s[i] = band * env;
            }
            else
            {
                // Thud of the heel and a crunch of grit.
                lp += 0.05f * (white - lp);
                lp2 += 0.25f * (white - lp2);
                var thud = MathF.Sin(MathF.Tau * 85f * t) * Burst(t, 0f, 0.003f, 0.03f);
                var crunch = (lp2 - lp) * Burst(t, 0.01f, 0.004f, 0.05f) * 1.4f;
                s[i] = (thud * 0.8f) + crunch + (lp * 2f * Burst(t, 0f, 0.002f, 0.04f));
            }
        }

        return Finish($"footstep-{surface.ToString().ToLowerInvariant()}-{variant}", s, 0.7f);
    }

    /// <summary>A one-second loop of a car's engine at idle; raise the source's pitch with the revs.</summary>
    public static AudioClip EngineHum()
    {
        var s = Buffer(1f);
        var noise = LoopNoise(s.Length, 37, 0.02f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            var f = 55f;
            var tone = (0.6f * MathF.Sin(MathF.Tau * f * t))
                + (0.35f * MathF.Sin(MathF.Tau * 2 * f * t))
                + (0.2f * MathF.Sin(MathF.Tau * 3 * f * t))
                + (0.1f * MathF.Sin(MathF.Tau * 5 * f * t));
            var firing = 0.75f + (0.25f * MathF.Sin(MathF.Tau * 28f * t));
            s[i] = (tone * firing) + (noise[i] * 2.5f);
        }

        return Finish("engine-hum", s, 0.7f);
    }

    /// <summary>A four-second loop of wind that swells and eases.</summary>
    public static AudioClip Wind()
    {
        var len = 4f;
        var s = Buffer(len);
        var n = new Noise(53);
        var white = new float[s.Length];
        for (var i = 0; i < white.Length; i++)
        {
            white[i] = n.Next();
        }

        // Two passes round the loop so the filter's state at the start is the state at the end.
        var lp = 0f;
        var lp2 = 0f;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < s.Length; i++)
            {
                var u = (float)i / s.Length;
                var gust = 0.5f + (0.3f * MathF.Sin(MathF.Tau * u)) + (0.2f * MathF.Sin((MathF.Tau * 3 * u) + 1.3f));
                var cut = 0.004f + (0.012f * gust);
                lp += cut * (white[i] - lp);
                lp2 += cut * (lp - lp2);
                s[i] = lp2 * (0.4f + gust);
            }
        }

        return Finish("wind", s, 0.6f);
    }

    /// <summary>A three-second loop of a stream: a wash of noise and small bubbling chirps.</summary>
    public static AudioClip Water()
    {
        var s = Buffer(3f);
        var wash = LoopNoise(s.Length, 71, 0.12f);
        var under = LoopNoise(s.Length, 73, 0.02f);
        for (var i = 0; i < s.Length; i++)
        {
            var u = (float)i / s.Length;
            var swell = 0.8f + (0.2f * MathF.Sin(MathF.Tau * 2 * u));
            s[i] = ((wash[i] - under[i]) * 0.8f * swell) + (under[i] * 0.6f);
        }

        // Bubbles: rising chirps at scattered places, written round the loop.
        var n = new Noise(79);
        var bubbles = 40;
        for (var b = 0; b < bubbles; b++)
        {
            var start = (int)(((n.Next() * 0.5f) + 0.5f) * s.Length);
            var f0 = 350f + (((n.Next() * 0.5f) + 0.5f) * 500f);
            var dur = 0.03f + (((n.Next() * 0.5f) + 0.5f) * 0.04f);
            var amp = 0.15f + (((n.Next() * 0.5f) + 0.5f) * 0.2f);
            var count = (int)(dur * SampleRate);
            var phase = 0f;
            for (var k = 0; k < count; k++)
            {
                var t = (float)k / SampleRate;
                phase += MathF.Tau * f0 * (1f + (2.5f * t / dur)) / SampleRate;
                var env = MathF.Sin(MathF.PI * k / count);
                s[(start + k) % s.Length] += MathF.Sin(phase) * env * amp;
            }
        }

        return Finish("water", s, 0.55f);
    }

    /// <summary>A blow landing: a dull thump with a short slap.</summary>
    public static AudioClip Hit()
    {
        var s = Buffer(0.3f);
        var n = new Noise(97);
        var lp = 0f;
        var phase = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            lp += 0.2f * (n.Next() - lp);
            phase += MathF.Tau * (70f + (90f * MathF.Exp(-t / 0.03f))) / SampleRate;
            s[i] = (MathF.Sin(phase) * MathF.Exp(-t / 0.06f)) + (lp * 2.5f * MathF.Exp(-t / 0.012f));
        }

        return Finish("hit", s, 0.85f);
    }

    /// <summary>Two bright rising notes.</summary>
    public static AudioClip Pickup()
    {
        var s = Buffer(0.35f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            var first = Note(t, 0f, 0.14f, 660f);
            var second = Note(t, 0.09f, 0.26f, 990f);
            s[i] = first + second;
        }

        return Finish("pickup", s, 0.6f);
    }

    /// <summary>
    /// A four-second loop of being under water: a deep, slowly breathing rumble with the world's sound gone
    /// dull, and now and then a few soft, low bubbles.
    /// </summary>
    public static AudioClip Underwater()
    {
        var s = Buffer(4f);
        var deep = LoopNoise(s.Length, 89, 0.004f);
        var murk = LoopNoise(s.Length, 83, 0.02f);
        for (var i = 0; i < s.Length; i++)
        {
            var u = (float)i / s.Length;
            var breathe = 0.75f + (0.25f * MathF.Sin(MathF.Tau * u)) + (0.1f * MathF.Sin((MathF.Tau * 3 * u) + 0.7f));
            s[i] = ((deep[i] * 9f) + (murk[i] * 1.5f)) * breathe;
        }

        var n = new Noise(61);
        for (var b = 0; b < 9; b++)
        {
            var start = (int)(((n.Next() * 0.5f) + 0.5f) * s.Length);
            var f0 = 140f + (((n.Next() * 0.5f) + 0.5f) * 160f);
            var count = (int)((0.05f + (((n.Next() * 0.5f) + 0.5f) * 0.05f)) * SampleRate);
            var phase = 0f;
            for (var k = 0; k < count; k++)
            {
                phase += MathF.Tau * f0 * (1f + (1.5f * k / count)) / SampleRate;
                s[(start + k) % s.Length] += MathF.Sin(phase) * MathF.Sin(MathF.PI * k / count) * 0.06f;
            }
        }

        return Finish("underwater", s, 0.5f);
    }

    /// <summary>Something hard landing on the ground: a short hollow knock; <paramref name="variant"/> changes its pitch.</summary>
    public static AudioClip Knock(int variant = 0)
    {
        var s = Buffer(0.25f);
        var n = new Noise(131 + (variant * 17));
        var lp = 0f;
        var f = 180f * (1f + (((variant % 4) - 1.5f) * 0.08f));
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            lp += 0.3f * (n.Next() - lp);
            var body = (MathF.Sin(MathF.Tau * f * t) + (0.4f * MathF.Sin(MathF.Tau * 2.7f * f * t))) * MathF.Exp(-t / 0.035f);
            s[i] = body + (lp * 1.8f * MathF.Exp(-t / 0.006f));
        }

        return Finish($"knock-{variant}", s, 0.75f);
    }

    private static float[] Buffer(float seconds) => new float[(int)MathF.Round(seconds * SampleRate)];

    private static float T(int i) => (float)i / SampleRate;

    private static float Burst(float t, float start, float attack, float decay)
    {
        var x = t - start;
        if (x < 0)
        {
            return 0;
        }

        return x < attack ? x / attack : MathF.Exp(-(x - attack) / decay);
    }

    private static float Note(float t, float start, float length, float frequency)
    {
        var x = t - start;
        if (x < 0 || x > length)
        {
            return 0;
        }

        var env = MathF.Min(1f, x / 0.005f) * MathF.Exp(-x / (length * 0.45f)) * MathF.Min(1f, (length - x) / 0.01f);
        return env * ((MathF.Sin(MathF.Tau * frequency * x) * 0.8f) + (MathF.Sin(MathF.Tau * 2f * frequency * x) * 0.2f));
    }

    /// <summary>Low-passed noise that repeats seamlessly over its length.</summary>
    private static float[] LoopNoise(int length, int seed, float cutoff)
    {
        var n = new Noise(seed);
        var white = new float[length];
        for (var i = 0; i < length; i++)
        {
            white[i] = n.Next();
        }

        var outp = new float[length];
        var lp = 0f;
        for (var pass = 0; pass < 3; pass++)
        {
            for (var i = 0; i < length; i++)
            {
                lp += cutoff * (white[i] - lp);
                outp[i] = lp;
            }
        }

        return outp;
    }

    /// <summary>Scales the samples to a peak, softens the last 3 ms of one-shots, and makes the clip.</summary>
    private static AudioClip Finish(string name, float[] s, float peak)
    {
        var isLoop = name is "engine-hum" or "wind" or "water" or "underwater";
        if (!isLoop)
        {
            var fade = Math.Min(s.Length, (int)(0.003f * SampleRate));
            for (var k = 0; k < fade; k++)
            {
                s[s.Length - 1 - k] *= (float)k / fade;
            }
        }

        var max = 0f;
        foreach (var v in s)
        {
            max = MathF.Max(max, MathF.Abs(v));
        }

        if (max > 1e-9f)
        {
            var k = peak / max;
            for (var i = 0; i < s.Length; i++)
            {
                s[i] *= k;
            }
        }

        return new AudioClip(name, s, SampleRate);
    }

    /// <summary>White noise from -1 to 1 (xorshift), the same for a seed.</summary>
    private struct Noise(int seed)
    {
        private uint state = (uint)seed * 2654435761u | 1u;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state / (float)uint.MaxValue * 2f) - 1f;
        }
    }
}
