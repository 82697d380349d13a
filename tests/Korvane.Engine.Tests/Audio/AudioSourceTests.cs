/*
 * Checks AudioSource playback, looping, pausing, one-shots, play on awake and placement in space.
 * Each test creates its own EngineContext and works inside ctx.Enter(). Playback tests advance
 * time by stepping a HeadlessHost, so positions follow from frame counts at 60 a second; the
 * placement test needs no host and queries gain and pan directly.
 */
using System.Numerics;

namespace Korvane.Engine.Tests.Audio;

public class AudioSourceTests
{
    // Half a second at 60 frames a second is 30 frames.
    private static AudioClip HalfSecond() => new("tone", new float[22050], 44100);

    /// <summary>
    /// The clip should last 30 / pitch frames, that is 30, 15 and 60; each pair of bounds lies two
    /// frames either side.
    /// </summary>
    [Theory]
    [InlineData(1f, 28, 32)]
    [InlineData(2f, 13, 17)]
    [InlineData(0.5f, 58, 62)]
    public void Play_StopsWhenTheClipHasPlayed_SoonerAtAHigherPitch(float pitch, int stillPlayingAfter, int stoppedAfter)
    {
        using var ctx = new EngineContext(new EngineOptions { Name = "t" });
        var host = new HeadlessHost(ctx);
        using (ctx.Enter())
        {
            var s = NewSource(HalfSecond());
            s.pitch = pitch;
            s.Play();

            host.RunFrames(stillPlayingAfter);
            Assert.True(s.isPlaying);
            // The time is a position in the clip, so it scales with pitch: 13 frames at pitch 2
            // give 13 / 60 * 2, about 0.433 s.
            Assert.Equal(stillPlayingAfter / 60f * pitch, s.time, 3);

            host.RunFrames(stoppedAfter - stillPlayingAfter);
            Assert.False(s.isPlaying);
            Assert.Equal(0f, s.time);
            Assert.False(AudioSystem.Current.HasDevice);
        }
    }

    [Fact]
    public void Loop_WrapsAndKeepsPlaying()
    {
        using var ctx = new EngineContext(new EngineOptions { Name = "t" });
        var host = new HeadlessHost(ctx);
        using (ctx.Enter())
        {
            var s = NewSource(HalfSecond());
            s.loop = true;
            s.Play();

            host.RunFrames(45);

            Assert.True(s.isPlaying);
            // 45 frames are 0.75 s; less one pass of 0.5 s, that leaves 0.25 s.
            Assert.Equal(0.25f, s.time, 3);
        }
    }

    [Fact]
    public void PauseHoldsTheTime_UnPauseGoesOn_StopRewinds()
    {
        using var ctx = new EngineContext(new EngineOptions { Name = "t" });
        var host = new HeadlessHost(ctx);
        using (ctx.Enter())
        {
            var s = NewSource(HalfSecond());
            s.Play();
            host.RunFrames(6);

            s.Pause();
            // A pause twice as long as the clip: a source that kept running would have ended by
            // now.
            host.RunFrames(60);
            Assert.False(s.isPlaying);
            Assert.True(s.isPaused);
            Assert.Equal(0.1f, s.time, 3);

            s.UnPause();
            host.RunFrames(6);
            Assert.True(s.isPlaying);
            Assert.Equal(0.2f, s.time, 3);

            s.Stop();
            Assert.False(s.isPlaying);
            Assert.Equal(0f, s.time);
        }
    }

    [Fact]
    public void PlayOneShot_CountsAsPlayingUntilItEnds()
    {
        using var ctx = new EngineContext(new EngineOptions { Name = "t" });
        var host = new HeadlessHost(ctx);
        using (ctx.Enter())
        {
            // With no clip of its own, only the one-shots can make the source report that it is
            // playing.
            var s = NewSource(null);

            s.PlayOneShot(HalfSecond());
            s.PlayOneShot(HalfSecond(), 0.5f);
            host.RunFrames(20);
            Assert.True(s.isPlaying);
            Assert.Equal(2, s.oneShotCount);

            // The first 20 frames reach 0.33 s of the 0.5 s clips; these take it to 0.67 s, past
            // the end of both.
            host.RunFrames(20);
            Assert.False(s.isPlaying);
            Assert.Equal(0, s.oneShotCount);
        }
    }

    [Fact]
    public void PlayOnAwake_PlaysTheClipSetAfterCreation_AndDisablingStops()
    {
        using var ctx = new EngineContext(new EngineOptions { Name = "t" });
        var host = new HeadlessHost(ctx);
        using (ctx.Enter())
        {
            // Built without NewSource, which would turn playOnAwake off; the test relies on it
            // being on by default.
            var s = new SceneObject("Wind").AddComponent<AudioSource>();
            s.clip = HalfSecond();
            s.loop = true;

            host.Step();
            Assert.True(s.isPlaying);

            s.enabled = false;
            Assert.False(s.isPlaying);

            // Swapped while disabled, so the next step must start the new clip; swapping during
            // playback, as below, stops the source.
            s.clip = SoundSynth.UiClick();
            s.enabled = true;
            host.Step();
            Assert.True(s.isPlaying);

            s.clip = HalfSecond();
            Assert.False(s.isPlaying);
        }
    }

    [Fact]
    public void Placed_FadesWithDistanceAndPansToTheSide()
    {
        using var ctx = new EngineContext(new EngineOptions { Name = "t" });
        using (ctx.Enter())
        {
            var s = NewSource(HalfSecond());
            s.transform.Position = new Vector3(8, 0, 0);
            s.volume = 0.5f;

            // Until spatialBlend is raised, distance and direction have no effect.
            Assert.Equal(0.5f, s.GainAt(Vector3.Zero), 5);
            Assert.Equal(0f, s.PanFrom(Vector3.Zero, Vector3.UnitX));

            s.spatialBlend = 1f;
            // Gain falls as volume over distance, here 0.5 / 8 = 0.0625. At 0.5 units it stays at
            // the volume and is not boosted, and at 608 units it is zero.
            Assert.Equal(0.5f / 8f, s.GainAt(Vector3.Zero), 5);
            Assert.Equal(0.5f, s.GainAt(new Vector3(7.5f, 0, 0)), 5);
            Assert.Equal(0f, s.GainAt(new Vector3(-600, 0, 0)));
            // The second argument is the listener's right: a source on that side pans to 1, and
            // flipping the axis gives -1.
            Assert.Equal(1f, s.PanFrom(Vector3.Zero, Vector3.UnitX), 5);
            Assert.Equal(-1f, s.PanFrom(Vector3.Zero, -Vector3.UnitX), 5);

            // The listener's volume is capped at 1.
            AudioListener.volume = 3f;
            Assert.Equal(1f, AudioListener.volume);
        }
    }

    /// <summary>
    /// Turns playOnAwake off so that playback starts only when a test asks for it.
    /// </summary>
    private static AudioSource NewSource(AudioClip? clip)
    {
        var s = new SceneObject("Source").AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = clip;
        return s;
    }
}
