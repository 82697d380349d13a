namespace Korvane.Engine;

/// <summary>Settings for the game's few particle effects; each sets up an emitter and returns it.</summary>
public static class ParticlePresets
{
    /// <summary>A low puff of earth-coloured dust (landing, footfall on dry ground). Point the emitter up.</summary>
    public static ParticleEmitter Dust(ParticleEmitter e)
    {
        ArgumentNullException.ThrowIfNull(e);
        Reset(e, 14, 0.5f, 1.1f, 0.4f, 1.2f, 80f);
        e.gravity = -0.05f;
        e.drag = 2.5f;
        e.startRadius = 0.2f;
        e.fadeIn = 0.1f;
        e.startSize = 0.18f;
        e.endSize = 0.45f;
        e.startColor = Color.Lerp(WorldPalette.Earth, WorldPalette.Sand, 0.4f).WithAlpha(0.6f);
        e.endColor = WorldPalette.Sand.WithAlpha(0f);
        return e;
    }

    /// <summary>A quick bright flash with a few embers at a muzzle. Point the emitter along the barrel.</summary>
    public static ParticleEmitter MuzzleFlash(ParticleEmitter e)
    {
        ArgumentNullException.ThrowIfNull(e);
        Reset(e, 6, 0.04f, 0.08f, 2f, 6f, 12f);
        e.blend = ParticleBlend.Additive;
        e.gravity = 0;
        e.startSize = 0.22f;
        e.endSize = 0.08f;
        e.startColor = new Color(1f, 0.92f, 0.6f);
        e.endColor = new Color(1f, 0.55f, 0.15f, 0f);
        return e;
    }

    /// <summary>Hot sparks that fly and fall (bullet hits on metal and rock). Point the emitter along the surface normal.</summary>
    public static ParticleEmitter Sparks(ParticleEmitter e)
    {
        ArgumentNullException.ThrowIfNull(e);
        Reset(e, 10, 0.2f, 0.45f, 3f, 7f, 55f);
        e.gravity = 1f;
        e.shape = ParticleShape.Cube;
        e.startSize = 0.05f;
        e.endSize = 0.02f;
        e.startColor = new Color(1f, 0.85f, 0.4f);
        e.endColor = new Color(1f, 0.35f, 0.05f, 0.6f);
        return e;
    }

    /// <summary>A splash of water drops thrown up and falling back. Point the emitter up.</summary>
    public static ParticleEmitter Splash(ParticleEmitter e)
    {
        ArgumentNullException.ThrowIfNull(e);
        Reset(e, 18, 0.5f, 0.9f, 2f, 4.5f, 35f);
        e.gravity = 1f;
        e.startRadius = 0.15f;
        e.startSize = 0.12f;
        e.endSize = 0.06f;
        e.startColor = Color.Lerp(WorldPalette.Water, Color.White, 0.6f).WithAlpha(0.8f);
        e.endColor = Color.Lerp(WorldPalette.Water, Color.White, 0.8f).WithAlpha(0f);
        return e;
    }

    /// <summary>Bubbles rising slowly and steadily (under water). Point the emitter up.</summary>
    public static ParticleEmitter Bubbles(ParticleEmitter e)
    {
        ArgumentNullException.ThrowIfNull(e);
        Reset(e, 0, 1.5f, 2.5f, 0.3f, 0.7f, 20f);
        e.emissionRate = 8f;
        e.duration = 1f;
        e.loop = true;
        e.gravity = -0.03f;
        e.startRadius = 0.6f;
        e.startSize = 0.05f;
        e.endSize = 0.09f;
        e.startColor = new Color(0.85f, 0.95f, 1f, 0.7f);
        e.endColor = new Color(0.85f, 0.95f, 1f, 0f);
        return e;
    }

    /// <summary>
    /// A rising plume of grey smoke that swells as it climbs (fires, burning cars, smoke signals), emitted
    /// steadily and looping. Point the emitter up; tune the rate, sizes and colours to the fire.
    /// </summary>
    public static ParticleEmitter Smoke(ParticleEmitter e)
    {
        ArgumentNullException.ThrowIfNull(e);
        Reset(e, 0, 2.5f, 4f, 0.5f, 1.2f, 12f);
        e.emissionRate = 8f;
        e.duration = 1f;
        e.loop = true;
        e.maxParticles = 80;
        e.startRadius = 0.15f;
        e.fadeIn = 0.15f;
        e.gravity = -0.05f;
        e.drag = 0.3f;
        e.startSize = 0.4f;
        e.endSize = 1.6f;
        e.startColor = Color.FromHex("#8E8C88").WithAlpha(0.35f);
        e.endColor = Color.FromHex("#6A6A68").WithAlpha(0f);
        return e;
    }

    /// <summary>Flames licking upward, yellow at the base and red as they die, emitted steadily and looping. Point the emitter up.</summary>
    public static ParticleEmitter Flame(ParticleEmitter e)
    {
        ArgumentNullException.ThrowIfNull(e);
        Reset(e, 0, 0.35f, 0.7f, 0.8f, 2f, 13f);
        e.emissionRate = 45f;
        e.duration = 1f;
        e.loop = true;
        e.maxParticles = 80;
        e.blend = ParticleBlend.Additive;
        e.fadeIn = 0.1f;
        e.startRadius = 0.25f;
        e.gravity = -0.2f;
        e.startSize = 0.5f;
        e.endSize = 0.08f;
        e.startColor = Color.FromHex("#FFC24A").WithAlpha(0.95f);
        e.endColor = Color.FromHex("#D8401C").WithAlpha(0f);
        return e;
    }

    /// <summary>A ball of fire thrown every way at once, fading from yellow to red (blasts, a car going up).</summary>
    public static ParticleEmitter Fireball(ParticleEmitter e)
    {
        ArgumentNullException.ThrowIfNull(e);
        Reset(e, 40, 0.25f, 0.6f, 2f, 7f, 180f);
        e.blend = ParticleBlend.Additive;
        e.maxParticles = 60;
        e.gravity = 0.1f;
        e.drag = 2f;
        e.startSize = 0.9f;
        e.endSize = 0.3f;
        e.startColor = Color.FromHex("#FFD36A");
        e.endColor = Color.FromHex("#C2361A").WithAlpha(0f);
        return e;
    }

    private static void Reset(ParticleEmitter e, int burst, float minLife, float maxLife, float minSpeed, float maxSpeed, float spread)
    {
        e.emitCount = burst;
        e.emissionRate = 0;
        e.duration = 0.1f;
        e.loop = false;
        e.minLifetime = minLife;
        e.maxLifetime = maxLife;
        e.minSpeed = minSpeed;
        e.maxSpeed = maxSpeed;
        e.spreadAngle = spread;
        e.startRadius = 0;
        e.drag = 0;
        e.fadeIn = 0;
        e.shape = ParticleShape.Billboard;
        e.blend = ParticleBlend.Alpha;
    }
}
