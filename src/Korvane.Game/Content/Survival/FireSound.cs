namespace Korvane.Game;

/// <summary>
/// The crackle of a wood fire: a soft roar of low noise with small pops at random moments, a loop of four seconds
/// whose two ends meet without a click. The same samples every time; made once per context.
/// </summary>
public static class FireSound
{
    private const int Rate = 44100;

    private static readonly ContextLocal<AudioClip> Made = new(Make);

    public static AudioClip Crackle => Made.Value;

    private static AudioClip Make()
    {
        var samples = new float[Rate * 4];
        var seed = 0x2545F491u;
        float Next()
        {
            seed ^= seed << 13;
            seed ^= seed >> 17;
            seed ^= seed << 5;
            return (seed / (float)uint.MaxValue * 2f) - 1f;
        }

        // The roar: noise through a low-pass, run twice round the loop so its ends agree.
        var white = new float[samples.Length];
        for (var i = 0; i < white.Length; i++)
        {
            white[i] = Next();
        }

        var lp = 0f;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < samples.Length; i++)
            {
                lp += 0.02f * (white[i] - lp);
                samples[i] = lp * 0.9f;
            }
        }

        // The pops: short bright bursts that die in a few milliseconds, kept clear of the loop's ends.
        for (var k = 0; k < 70; k++)
        {
            var at = (int)(((Next() * 0.5f) + 0.5f) * (samples.Length - 2000));
            var loud = 0.25f + (0.5f * MathF.Abs(Next()));
            var length = 200 + (int)(MathF.Abs(Next()) * 700);
            for (var j = 0; j < length && at + j < samples.Length; j++)
            {
                samples[at + j] += Next() * loud * MathF.Exp(-j / (length * 0.25f));
            }
        }

        var peak = samples.Max(MathF.Abs);
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = samples[i] / peak * 0.7f;
        }

        return new AudioClip("fire-crackle", samples, Rate);
    }
}
