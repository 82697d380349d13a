using System.Numerics;

namespace Korvane.Engine;

/// <summary>How particles are drawn.</summary>
public enum ParticleShape
{
    /// <summary>Quads that face the camera.</summary>
    Billboard,

    /// <summary>Small cubes (debris, sparks that read as solid).</summary>
    Cube,
}

/// <summary>How particles mix with what is behind them.</summary>
public enum ParticleBlend
{
    /// <summary>Laid over the scene by their alpha, drawn from the farthest to the nearest (smoke, dust, drops).</summary>
    Alpha,

    /// <summary>Their light is added to the scene, so overlaps glow and order does not matter (fire, flashes).</summary>
    Additive,
}

/// <summary>One particle; its age runs from 0 to its lifetime.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color Color;

    /// <summary>Age as a fraction of the lifetime.</summary>
    public readonly float NormalizedAge => Lifetime > 0 ? Age / Lifetime : 1f;
}

/// <summary>
/// Short bursts of particles (dust, muzzle flash, sparks, splash): <see cref="Play"/> emits
/// <see cref="emitCount"/> at once and then <see cref="emissionRate"/> a second for <see cref="duration"/>
/// (again and again with <see cref="loop"/>). Particles leave from the object's position within a cone of
/// <see cref="spreadAngle"/> around its forward axis, fall with gravity, slow with drag, and change size and
/// colour over their life; <see cref="fadeIn"/> lets each one appear gradually instead of popping in.
/// Billboards are drawn as soft round puffs, alpha-blended back to front or added as light (<see cref="blend"/>).
/// They are simulated every frame, also headless, so their state can be read.
/// </summary>
public sealed class ParticleEmitter : Renderer
{
    private Particle[] particles = [];
    private int count;
    private float emitClock;
    private float emitCarry;
    private bool emitting;
    private bool awakePending;
    private RandomSource? random;

    /// <summary>Particles emitted at once by <see cref="Play"/>.</summary>
    public int emitCount = 12;

    /// <summary>Particles a second while emitting (0: the burst only).</summary>
    public float emissionRate;

    /// <summary>Seconds the emission lasts after <see cref="Play"/>.</summary>
    public float duration = 0.1f;

    /// <summary>Start over when the duration ends, until <see cref="Stop"/>.</summary>
    public bool loop;

    /// <summary>Play at the first update after the emitter is enabled.</summary>
    public bool playOnAwake = true;

    /// <summary>Destroy the object once a non-looping play has ended and its particles are gone.</summary>
    public bool destroyWhenDone;

    public int maxParticles = 100;

    public float minLifetime = 0.4f;

    public float maxLifetime = 0.8f;

    public float minSpeed = 1f;

    public float maxSpeed = 3f;

    /// <summary>Half-angle in degrees of the cone around forward that particles leave in (180: every way).</summary>
    public float spreadAngle = 30f;

    /// <summary>Particles start within this distance of the emitter.</summary>
    public float startRadius;

    /// <summary>Multiplies 9.81 m/s² of downward pull.</summary>
    public float gravity = 1f;

    /// <summary>Fraction of speed lost per second.</summary>
    public float drag;

    public float startSize = 0.1f;

    public float endSize = 0.05f;

    public Color startColor = Color.White;

    public Color endColor = Color.White.WithAlpha(0f);

    public ParticleShape shape = ParticleShape.Billboard;

    public ParticleBlend blend = ParticleBlend.Alpha;

    /// <summary>Share of each particle's life (0 to 1) over which its alpha rises from nothing to the colour's.</summary>
    public float fadeIn;

    /// <summary>Seed of this emitter's own random numbers (0: a seed per emitter in creation order).</summary>
    public int randomSeed;

    public int particleCount => count;

    /// <summary>True while emitting or while particles are alive.</summary>
    public bool isPlaying => emitting || count > 0;

    public bool isEmitting => emitting;

    /// <summary>The living particles.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    public override Bounds bounds
    {
        get
        {
            if (count == 0)
            {
                return new Bounds(transform.Position, Vector3.Zero);
            }

            var b = new Bounds(particles[0].Position, Vector3.Zero);
            for (var i = 1; i < count; i++)
            {
                b.Encapsulate(particles[i].Position);
            }

            b.Expand(MathF.Max(startSize, endSize));
            return b;
        }
    }

    /// <summary>
    /// The colour of a particle at <paramref name="t"/> of its life (0 to 1): the start colour running to the end
    /// colour, its alpha scaled up from 0 over the first <see cref="fadeIn"/> of the life.
    /// </summary>
    public Color ColorAt(float t)
    {
        var c = Color.LerpUnclamped(startColor, endColor, t);
        return fadeIn > 0 && t < fadeIn ? c.WithAlpha(c.A * MathF.Max(0, t) / fadeIn) : c;
    }

    /// <summary>Emits the burst and starts the timed emission.</summary>
    public void Play()
    {
        awakePending = false;
        emitting = true;
        emitClock = 0;
        emitCarry = 0;
        Emit(emitCount);
    }

    /// <summary>Stops emitting; the living particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        awakePending = false;
        emitting = false;
        if (clear)
        {
            Clear();
        }
    }

    public void Clear() => count = 0;

    /// <summary>Emits particles now (beyond <see cref="maxParticles"/> the oldest make room).</summary>
    public void Emit(int n)
    {
        var cap = Math.Max(1, maxParticles);
        if (particles.Length < cap)
        {
            Array.Resize(ref particles, cap);
        }

        var rng = Random;
        var origin = transform.Position;
        var rotation = transform.Rotation;
        for (var k = 0; k < n; k++)
        {
            if (count >= cap)
            {
                RemoveOldest();
            }

            var dir = Vector3.Transform(RandomDirectionInCone(rng, spreadAngle), rotation);
            var offset = startRadius > 0 ? rng.InsideUnitSphere() * startRadius : Vector3.Zero;
            particles[count++] = new Particle
            {
                Position = origin + offset,
                Velocity = dir * rng.Range(minSpeed, maxSpeed),
                Age = 0,
                Lifetime = MathF.Max(1e-3f, rng.Range(minLifetime, maxLifetime)),
                Size = startSize,
                Color = ColorAt(0),
            };
        }
    }

    /// <summary>Advances the particles and the emission by a time step (called every frame with the frame time).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0)
        {
            return;
        }

        var pull = new Vector3(0, -9.81f * gravity, 0);
        var keep = drag > 0 ? MathF.Max(0, 1f - (drag * dt)) : 1f;
        for (var i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }

            p.Velocity = (p.Velocity + (pull * dt)) * keep;
            p.Position += p.Velocity * dt;
            var t = p.Age / p.Lifetime;
            p.Size = startSize + ((endSize - startSize) * t);
            p.Color = ColorAt(t);
            i++;
        }

        if (!emitting)
        {
            return;
        }

        var span = MathF.Min(dt, MathF.Max(0, duration - emitClock));
        emitClock += dt;
        if (emissionRate > 0 && span > 0)
        {
            emitCarry += emissionRate * span;
            var n = (int)emitCarry;
            emitCarry -= n;
            Emit(n);
        }

        if (emitClock >= duration)
        {
            if (loop)
            {
                emitClock -= MathF.Max(duration, 1e-3f);
                Emit(emitCount);
            }
            else
            {
                emitting = false;
            }
        }
    }

    protected internal override void OnUpdate()
    {
        if (awakePending)
        {
            // Played at the first update after enabling, so settings made right after creation apply.
            awakePending = false;
            if (playOnAwake)
            {
                Play();
                return;
            }
        }

        Simulate(Time.deltaTime);
        if (destroyWhenDone && !loop && !isPlaying)
        {
            SceneObject.Destroy(sceneObject);
        }
    }

    private protected override void OnRendererEnabled()
    {
        awakePending = true;
    }

    private protected override void OnRendererDisabled()
    {
        awakePending = false;
        emitting = false;
        count = 0;
    }

    private RandomSource Random => random ??= new RandomSource(randomSeed != 0 ? randomSeed : 7919 * RenderWorld.For(Context).NextEmitterSeed());

    private static Vector3 RandomDirectionInCone(RandomSource rng, float halfAngleDegrees)
    {
        var cosMax = MathF.Cos(Math.Clamp(halfAngleDegrees, 0f, 180f) * MathUtil.Deg2Rad);
        var cos = 1f - (rng.Value * (1f - cosMax));
        var sin = MathF.Sqrt(MathF.Max(0, 1f - (cos * cos)));
        var phi = rng.Value * MathF.Tau;
        return new Vector3(sin * MathF.Cos(phi), sin * MathF.Sin(phi), cos);
    }

    private void RemoveOldest()
    {
        var oldest = 0;
        for (var i = 1; i < count; i++)
        {
            if (particles[i].Age > particles[oldest].Age)
            {
                oldest = i;
            }
        }

        particles[oldest] = particles[--count];
    }
}
