/*
 * Checks emission, ageing, seeding, colour over life, the soft sprite texture and back-to-front
 * ordering. The simulation tests build an EngineContext, wrap it in a HeadlessHost with a fixed
 * frame time, enter the context, configure an emitter and step frames before reading its particles
 * back. That frame time turns frame counts into seconds, so the two have to change together with
 * the lifetimes and rates they are weighed against. The colour curve, texture and ordering tests
 * call their target directly and step no frames.
 */
using System.Numerics;

namespace Korvane.Engine.Tests.Rendering;

public class ParticleEmitterTests
{
    [Fact]
    public void Burst_LivesItsLifetime_FallsAndFades()
    {
        using var ctx = new EngineContext(new EngineOptions { Name = "t" });
        var host = new HeadlessHost(ctx, 0.05f);
        using (ctx.Enter())
        {
            var e = new SceneObject("Sparks").AddComponent<ParticleEmitter>();
            ParticlePresets.Sparks(e);
            e.emitCount = 20;
            e.minLifetime = 0.3f;
            e.maxLifetime = 0.5f;
            e.transform.Rotation = MathUtil.Euler(-90, 0, 0);
            // Adding the component and applying the preset emits nothing yet. The burst comes with
            // the first step, so the overrides above are in place when it happens.
            Assert.Equal(0, e.particleCount);

            host.Step();

            Assert.Equal(20, e.particleCount);
            // Five frames of 0.05 s make 0.25 s, still under the 0.3 s minimum lifetime, so the
            // loop below has particles to look at.
            host.RunFrames(4);
            Assert.InRange(e.particleCount, 1, 20);
            foreach (var p in e.Particles)
            {
                Assert.True(p.Color.A < e.startColor.A || p.Size < e.startSize, "Particles change over their life.");
            }

            // Thirteen frames make 0.65 s, past the longest lifetime of 0.5 s. The emitter stops
            // playing once its burst has died out.
            host.RunFrames(8);
            Assert.Equal(0, e.particleCount);
            Assert.False(e.isPlaying);
        }
    }

    [Fact]
    public void Rate_EmitsOverTheDuration_UpToTheCap()
    {
        using var ctx = new EngineContext(new EngineOptions { Name = "t" });
        var host = new HeadlessHost(ctx, 0.1f);
        using (ctx.Enter())
        {
            var e = new SceneObject("Bubbles").AddComponent<ParticleEmitter>();
            // Starting by hand keeps the emitter idle until the rate, duration and cap are all
            // set. With emitCount at 0 the rate is the sole source of particles.
            e.playOnAwake = false;
            e.emitCount = 0;
            e.emissionRate = 20;
            e.duration = 1f;
            // Ten seconds outlasts the 1.5 s run, so no particle dies and the count equals the
            // number emitted.
            e.minLifetime = e.maxLifetime = 10f;
            e.maxParticles = 15;

            e.Play();
            host.RunFrames(5);
            // 5 frames × 0.1 s × 20 per second = 10 particles, below the cap and halfway through
            // the duration.
            Assert.Equal(10, e.particleCount);
            Assert.True(e.isEmitting);

            host.RunFrames(10);
            // By 1.5 s the one-second duration is over. It would have given 20 particles, but the
            // cap holds the count at 15.
            Assert.Equal(15, e.particleCount);
            Assert.False(e.isEmitting);
        }
    }

    [Fact]
    public void Gravity_PullsParticlesDown_AndTheSameSeedRepeats()
    {
        // Each run gets its own context, host and emitter, so the seed is what ties the two
        // results together. Positions are copied into an array before the context is disposed.
        Vector3[] Run()
        {
            using var ctx = new EngineContext(new EngineOptions { Name = "t" });
            var host = new HeadlessHost(ctx, 0.05f);
            using (ctx.Enter())
            {
                var e = new SceneObject("Splash").AddComponent<ParticleEmitter>();
                ParticlePresets.Splash(e);
                e.randomSeed = 42;
                e.minSpeed = e.maxSpeed = 0f;
                e.minLifetime = e.maxLifetime = 5f;
                // Clear and Play follow the settings, so the measured emission begins with this
                // seed and zero speed.
                e.Clear();
                e.Play();
                host.RunFrames(10);
                return e.Particles.ToArray().Select(p => p.Position).ToArray();
            }
        }

        var a = Run();
        Assert.All(a, p => Assert.True(p.Y < -1f, "Half a second of gravity drops a resting drop more than a metre."));
        // Positions are compared without a tolerance, so any source of randomness outside the seed
        // would fail here.
        Assert.Equal(a, Run());
    }

    [Fact]
    public void DestroyWhenDone_RemovesTheEffectObject()
    {
        using var ctx = new EngineContext(new EngineOptions { Name = "t" });
        var host = new HeadlessHost(ctx, 0.1f);
        using (ctx.Enter())
        {
            var e = new SceneObject("Flash").AddComponent<ParticleEmitter>();
            ParticlePresets.MuzzleFlash(e);
            e.destroyWhenDone = true;

            // Half a second leaves time for the flash to end and for the removal that follows. The
            // whole object goes, not just its emitter.
            host.RunFrames(5);

            Assert.False(e.sceneObject.IsAlive);
        }
    }

    /// <summary>
    /// Expected alpha is the straight blend from 0.8 to 0 multiplied by t / 0.2, with that factor
    /// held at 1 after the fade-in. At t = 0.1 this is 0.72 × 0.5 = 0.36, and at t = 0.6 it is 0.8
    /// × 0.4 = 0.32. Red ignores the fade-in and follows the plain blend.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)] // born clear, not popping in at full strength
    [InlineData(0.1f, 0.36f)] // half-way through the fade-in: half of the colour's 0.72
    [InlineData(0.2f, 0.64f)] // faded in: the colour's own alpha from here on
    [InlineData(0.6f, 0.32f)]
    [InlineData(1f, 0f)] // gone at the end
    public void Alpha_FadesInThenOutOverTheLife(float t, float alpha)
    {
        using var ctx = new EngineContext(new EngineOptions { Name = "t" });
        using (ctx.Enter())
        {
            var e = new SceneObject("Smoke").AddComponent<ParticleEmitter>();
            e.startColor = new Color(0.2f, 0.2f, 0.2f, 0.8f);
            e.endColor = new Color(0.6f, 0.6f, 0.6f, 0f);
            e.fadeIn = 0.2f;

            var c = e.ColorAt(t);

            Assert.Equal(alpha, c.A, 3);
            Assert.Equal(0.2f + (0.4f * t), c.R, 3);
        }
    }

    [Fact]
    public void Particles_CarryTheirColourOverLife_WhileSimulated()
    {
        using var ctx = new EngineContext(new EngineOptions { Name = "t" });
        var host = new HeadlessHost(ctx, 0.05f);
        using (ctx.Enter())
        {
            var e = ParticlePresets.Smoke(new SceneObject("Smoke").AddComponent<ParticleEmitter>());
            e.minLifetime = e.maxLifetime = 2f;
            host.Step();
            // Emitting after the step leaves the new particle at age zero, where the fade-in makes
            // it fully clear.
            e.Emit(1);

            Assert.Equal(0f, e.Particles[0].Color.A);
            host.RunFrames(4);
            // The colour stored during simulation must agree with one worked out afresh from the
            // particle's age, so the two paths cannot drift apart.
            Assert.Equal(e.ColorAt(e.Particles[^1].NormalizedAge).A, e.Particles[^1].Color.A, 4);
            Assert.InRange(e.Particles[^1].Color.A, 0.01f, e.startColor.A);
            Assert.True(e.Particles[^1].Size > e.startSize, "Smoke swells as it rises.");
        }
    }

    [Fact]
    public void SoftSpot_IsRoundAndFadesToNothingAtItsRim()
    {
        var t = Texture.SoftSpot(32);

        Assert.True(t.GetPixel(16, 16).A > 0.95f, "Opaque in the middle.");
        foreach (var (x, y) in new[] { (0, 0), (31, 0), (0, 31), (31, 31), (0, 16), (16, 31) })
        {
            Assert.True(t.GetPixel(x, y).A < 0.01f, $"Clear at ({x}, {y}): no square edge shows.");
        }

        // Walks from the centre to the right rim. Equal neighbours are allowed, but a rise in
        // alpha would show as a ring.
        for (var x = 17; x < 32; x++)
        {
            Assert.True(t.GetPixel(x, 16).A <= t.GetPixel(x - 1, 16).A, "Falls off steadily from the middle.");
        }

        // These two pixels have the same offset from the middle along different axes, so equal
        // alpha means the spot is not stretched.
        Assert.Equal(t.GetPixel(16, 4).A, t.GetPixel(4, 16).A, 4);
    }

    [Fact]
    public void BackToFront_OrdersTheFarthestFirst()
    {
        Particle At(float z) => new() { Position = new Vector3(0, 0, z) };
        Particle[] ps = [At(3), At(-10), At(7), At(1)];
        var order = new int[4];
        var keys = new float[4];

        Korvane.Engine.Rendering.EffectDrawer.BackToFront(ps, Vector3.Zero, order, keys);

        // The result holds indices into ps, which stays in its own order. Distances from the
        // origin are 3, 10, 7 and 1, giving 1, 2, 0, 3. The particle at z = -10 comes first
        // because distance counts, not signed depth.
        Assert.Equal([1, 2, 0, 3], order);
    }
}
