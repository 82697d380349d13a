namespace Korvane.Engine;

/// <summary>A sound: mono samples from -1 to 1 at a sample rate. Clips are not changed once made.</summary>
public sealed class AudioClip
{
    private readonly float[] samples;

    public AudioClip(string name, float[] samples, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1000);
        Name = name ?? string.Empty;
        this.samples = (float[])samples.Clone();
        Frequency = frequency;
    }

    public string Name { get; }

    /// <summary>Samples a second.</summary>
    public int Frequency { get; }

    public int Channels => 1;

    public int SampleCount => samples.Length;

    /// <summary>Seconds.</summary>
    public float Length => (float)samples.Length / Frequency;

    /// <summary>The samples (read-only view).</summary>
    public ReadOnlySpan<float> Samples => samples;

    /// <summary>The largest absolute sample.</summary>
    public float Peak
    {
        get
        {
            var p = 0f;
            foreach (var s in samples)
            {
                p = MathF.Max(p, MathF.Abs(s));
            }

            return p;
        }
    }

    /// <summary>Root mean square of the samples: how loud the clip is on average.</summary>
    public float Rms
    {
        get
        {
            if (samples.Length == 0)
            {
                return 0;
            }

            var sum = 0.0;
            foreach (var s in samples)
            {
                sum += s * s;
            }

            return (float)Math.Sqrt(sum / samples.Length);
        }
    }

    public override string ToString() => $"{Name} ({Length:0.###} s at {Frequency} Hz)";
}
