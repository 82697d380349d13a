/*
 * Builds an animal call in one pass over the samples: the voice picks length, name and noise seed,
 * then three harmonics are mixed with low-passed noise under an envelope. Finish fades the end and
 * scales the peak to 0.7. Fixed seeds give the same samples on every call.
 */
namespace Korvane.Engine;

/// <summary>The animals' voices.</summary>
public enum AnimalVoice
{
    /// <summary>A rising and falling howl.</summary>
    Howl,

    /// <summary>A short, rough growl.</summary>
    Growl,

    /// <summary>A deer's high, thin bleat.</summary>
    Bleat,

    /// <summary>A boar's grunts.</summary>
    Grunt,
}

public static partial class SoundSynth
{
    /// <summary>An animal's call: a voiced tone with a moving pitch and some breath noise.</summary>
    public static AudioClip Animal(AnimalVoice voice)
    {
        var (length, name) = voice switch
        {
            AnimalVoice.Howl => (1.6f, "howl"),
            AnimalVoice.Growl => (0.6f, "growl"),
            AnimalVoice.Bleat => (0.45f, "bleat"),
            _ => (0.5f, "grunt"),
        };
        var s = Buffer(length);
        var n = new Noise(voice switch { AnimalVoice.Howl => 11, AnimalVoice.Growl => 12, AnimalVoice.Bleat => 13, _ => 14 });
        var phase = 0f;
        var lp = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            var u = t / length;
            // The grunt's 3 Hz sine, cut off below zero, opens twice in 0.5 s (0 to 0.17 s and
            // 0.33 to 0.5 s), so two grunts sound with silence between.
            var (pitch, rough, envelope) = voice switch
            {
                AnimalVoice.Howl => (380f + (220f * MathF.Sin(MathF.PI * u)), 0.1f, MathF.Sin(MathF.PI * u)),
                AnimalVoice.Growl => (95f + (10f * MathF.Sin(MathF.Tau * 6f * t)), 0.6f, MathF.Min(1f, t / 0.05f) * (1f - u)),
                AnimalVoice.Bleat => (720f + (60f * MathF.Sin(MathF.Tau * 18f * t)), 0.2f, MathF.Sin(MathF.PI * u)),
                _ => (120f - (40f * u), 0.5f, MathF.Max(0, MathF.Sin(MathF.Tau * 3f * t)) * (1f - (0.5f * u))),
            };
            // Summed step by step because the pitch moves; sin(Tau * pitch * t) would drift away
            // from the intended frequency.
            phase += MathF.Tau * pitch / SampleRate;
            lp += (n.Next() - lp) * 0.2f;
            var tone = MathF.Sin(phase) + (0.4f * MathF.Sin(2f * phase)) + (0.2f * MathF.Sin(3f * phase));
            s[i] = ((tone * (1f - rough)) + (lp * rough * 3f)) * envelope;
        }

        return Finish(name, s, 0.7f);
    }
}
