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
            Assert.Equal(0, e.particleCount);

            host.Step();

            Assert.Equal(20, e.particleCount);
            host.RunFrames(4);
            Assert.InRange(e.particleCount, 1, 20);
            foreach (var p in e.Particles)
            {
                Assert.True(p.Color.A < e.startColor.A || p.Size < e.startSize, "Particles change over their life.");
            }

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
            e.playOnAwake = false;
            e.emitCount = 0;
            e.emissionRate = 20;
            e.duration = 1f;
            e.minLifetime = e.maxLifetime = 10f;
            e.maxParticles = 15;

            e.Play();
            host.RunFrames(5);
            Assert.Equal(10, e.particleCount);
            Assert.True(e.isEmitting);

            host.RunFrames(10);
            Assert.Equal(15, e.particleCount);
            Assert.False(e.isEmitting);
        }
    }

    [Fact]
    public void Gravity_PullsParticlesDown_AndTheSameSeedRepeats()
    {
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
                e.Clear();
                e.Play();
                host.RunFrames(10);
                return e.Particles.ToArray().Select(p => p.Position).ToArray();
            }
        }

        var a = Run();
        Assert.All(a, p => Assert.True(p.Y < -1f, "Half a second of gravity drops a resting drop more than a metre."));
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

            host.RunFrames(5);

            Assert.False(e.sceneObject.IsAlive);
        }
    }
}
