/*
 * Checks the synthesized clips for name, length, sample rate, loudness and clean ends, and checks
 * that footsteps are repeatable. Clips supplies the names and expectations, and Make turns each
 * name into a call to SoundSynth.
 */
namespace Korvane.Engine.Tests.Audio;

public class SoundSynthTests
{
    /// <summary>
    /// The flag selects the ending check: a smooth seam for loops, silence for the rest. A new name
    /// also needs an arm in Make.
    /// </summary>
    public static TheoryData<string, float, bool> Clips => new()
    {
        { "ui-click", 0.06f, false },
        { "gunshot", 0.8f, false },
        { "footstep-grass-0", 0.22f, false },
        { "footstep-ground-3", 0.22f, false },
        { "engine-hum", 1f, true },
        { "wind", 4f, true },
        { "water", 3f, true },
        { "hit", 0.3f, false },
        { "pickup", 0.35f, false },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clips_HaveTheirLength_AreAudible_AndDoNotClip(string name, float seconds, bool loops)
    {
        var clip = Make(name);

        Assert.Equal(name, clip.Name);
        Assert.Equal(seconds, clip.Length, 3);
        Assert.Equal(SoundSynth.SampleRate, clip.Frequency);
        // Peak catches clips that are too quiet or exceed full scale; RMS below also catches one
        // that is silent but for a brief spike.
        Assert.InRange(clip.Peak, 0.3f, 1f);
        Assert.True(clip.Rms > 0.02f, $"{name} is nearly silent (RMS {clip.Rms}).");
        var s = clip.Samples;
        var seam = MathF.Abs(s[^1] - s[0]);
        if (loops)
        {
            // The join from the end back to the start is no bigger a step than the clip makes anyway.
            var largestStep = 0f;
            // Starts at 1 because each step is measured from the sample before it.
            for (var i = 1; i < s.Length; i++)
            {
                largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
            }

            Assert.True(seam <= largestStep, $"{name} clicks at the loop point ({seam} > {largestStep}).");
        }
        else
        {
            Assert.True(MathF.Abs(s[^1]) < 1e-3f, $"{name} does not end in silence.");
        }
    }

    [Fact]
    public void Footsteps_DifferBySurfaceAndVariant_AndRepeatExactly()
    {
        // Copied to arrays so that the assertions compare sample values; any unseeded randomness
        // in the synthesis would break the equality.
        var a = SoundSynth.Footstep(FootstepSurface.Grass, 1).Samples.ToArray();

        Assert.Equal(a, SoundSynth.Footstep(FootstepSurface.Grass, 1).Samples.ToArray());
        Assert.NotEqual(a, SoundSynth.Footstep(FootstepSurface.Grass, 2).Samples.ToArray());
        Assert.NotEqual(a, SoundSynth.Footstep(FootstepSurface.Ground, 1).Samples.ToArray());
    }

    /// <summary>
    /// An unlisted name falls through to Pickup, and the name assertion in the theory then fails.
    /// </summary>
    private static AudioClip Make(string name) => name switch
    {
        "ui-click" => SoundSynth.UiClick(),
        "gunshot" => SoundSynth.Gunshot(),
        "footstep-grass-0" => SoundSynth.Footstep(FootstepSurface.Grass, 0),
        "footstep-ground-3" => SoundSynth.Footstep(FootstepSurface.Ground, 3),
        "engine-hum" => SoundSynth.EngineHum(),
        "wind" => SoundSynth.Wind(),
        "water" => SoundSynth.Water(),
        "hit" => SoundSynth.Hit(),
        _ => SoundSynth.Pickup(),
    };
}
