/*
 * Builds scene templates in code, from particle presets, simple meshes, lights and timers, and
 * hands them out through static properties. The first property read in a context runs Build, which
 * makes the whole set at once; later reads there return the same objects. Character templates take
 * BodyHit for their hit zones and Impact for their interaction ray, so building a character also
 * builds this set. The blast and the thrown grenade both draw their figures from
 * WeaponTable.Grenade, and the grenade holds a reference to the blast template.
 */
namespace Korvane.Game;

/// <summary>
/// The templates of the fight's effects, built once per context: the muzzle flash, the tracer, the impact puff
/// with its fading mark, the grenade's blast (flash, fireball, smoke, sound and the damage pass) and the thrown
/// grenade itself (networked, so the host spawns it and every peer sees it fly).
/// </summary>
public static class CombatEffects
{
    public const string MuzzleName = "FX.Muzzle", TracerName = "FX.Tracer", ImpactName = "FX.Impact", BodyHitName = "FX.BodyHit", BlastName = "FX.Blast";

    /// <summary>The thrown grenade's template name (it must be the same on every peer).</summary>
    public const string ThrownPrefix = "Thrown.";

    /// <summary>
    /// Held per context rather than in a plain static, so contexts in one process do not share
    /// scene objects. The properties below hand out the stored templates themselves, so a change
    /// made to one shows to every later reader in that context.
    /// </summary>
    private static readonly ContextLocal<Set> Built = new(Build);

    public static SceneObject Muzzle => Built.Value.Muzzle;

    public static SceneObject Tracer => Built.Value.Tracer;

    public static SceneObject Impact => Built.Value.Impact;

    public static SceneObject Blast => Built.Value.Blast;

    /// <summary>A hit on a body: a small dark-red spray.</summary>
    public static SceneObject BodyHit => Built.Value.BodyHit;

    /// <summary>The networked grenade that the host spawns for a throw.</summary>
    public static SceneObject ThrownGrenade => Built.Value.Grenade;

    private static Set Build()
    {
        // Made first because the grenade needs it, and passed as an argument: reading the Blast
        // property here would ask Built for its value while that value is still being made.
        var blast = MakeBlast();
        // The arguments follow the order of Set's parameters. All six have the same type, so a
        // swapped pair would still compile and show the wrong effect.
        return new(MakeMuzzle(), MakeTracer(), MakeImpact(), MakeBodyHit(), blast, MakeGrenade(blast));
    }

    private static SceneObject MakeBodyHit()
    {
        var root = SceneObject.CreateTemplate(BodyHitName);
        root.AddComponent<WeaponEffect>();
        var spray = ParticlePresets.Sparks(root.AddComponent<ParticleEmitter>());
        // The overrides come after the preset call, since the preset would otherwise write over
        // them.
        spray.emitCount = 8;
        spray.shape = ParticleShape.Billboard;
        spray.minSpeed = 0.8f;
        spray.maxSpeed = 2.2f;
        spray.startSize = 0.06f;
        spray.endSize = 0.02f;
        spray.startColor = new Color(0.55f, 0.06f, 0.05f, 0.95f);
        // Zero alpha at the end lets the drops fade out instead of vanishing at full strength.
        spray.endColor = new Color(0.35f, 0.03f, 0.03f, 0f);
        return root;
    }

    private static SceneObject MakeMuzzle()
    {
        var root = SceneObject.CreateTemplate(MuzzleName);
        root.AddComponent<WeaponEffect>();
        var sparks = ParticlePresets.MuzzleFlash(root.AddComponent<ParticleEmitter>());
        sparks.startSize = 0.05f;
        sparks.endSize = 0.015f;
        var flash = new SceneObject("Flash", root.Transform);
        // Stretches the ball along Z, the line of fire: a radius of 0.045 becomes a half-length of
        // 0.081.
        flash.Transform.LocalScale = new Vector3(1f, 1f, 1.8f);
        flash.AddComponent<MeshRenderer>().Set(MeshFactory.Sphere(0.045f, 8, 6), Glow(new Color(1f, 0.85f, 0.45f, 0.9f), "MuzzleFlash"));
        var light = root.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = new Color(1f, 0.75f, 0.4f);
        light.intensity = 2f;
        light.range = 4f;
        root.AddComponent<BriefFlash>().Visible = 0.05f;
        return root;
    }

    private static SceneObject MakeTracer()
    {
        var root = SceneObject.CreateTemplate(TracerName);
        root.AddComponent<WeaponEffect>();
        var move = root.AddComponent<ProjectileMove>();
        move.Speed = 160f;
        move.lifeTime = 0.5f;
        var streak = new SceneObject("Streak", root.Transform);
        // The streak is 3 long and centred 1.5 behind the root, so it spans Z -3 to 0 and its
        // front end sits at the moving root.
        streak.Transform.LocalPosition = new Vector3(0, 0, -1.5f);
        streak.AddComponent<MeshRenderer>().Set(MeshFactory.Box(new Vector3(0.035f, 0.035f, 3f)), Glow(new Color(1f, 0.9f, 0.55f, 0.9f), "Tracer"));
        return root;
    }

    private static SceneObject MakeImpact()
    {
        var root = SceneObject.CreateTemplate(ImpactName);
        root.AddComponent<WeaponEffect>();
        var dust = ParticlePresets.Dust(root.AddComponent<ParticleEmitter>());
        dust.emitCount = 8;
        dust.spreadAngle = 35f;
        dust.minSpeed = 0.6f;
        dust.maxSpeed = 1.6f;
        var sparks = new SceneObject("Sparks", root.Transform);
        ParticlePresets.Sparks(sparks.AddComponent<ParticleEmitter>()).emitCount = 4;
        var mark = new SceneObject("Mark", root.Transform);
        // Thin along Z, so the mark lies flat only when the clone's Z axis runs along the surface
        // normal.
        mark.AddComponent<MeshRenderer>().Set(MeshFactory.Box(new Vector3(0.07f, 0.07f, 0.004f)), Material.CreateTransparent(new Color(0.08f, 0.07f, 0.06f, 0.85f), "Mark"));
        var fade = root.AddComponent<FadingMark>();
        // Held for 4, then faded over 2, the mark lasts 6 in all.
        fade.HoldTime = 4f;
        fade.FadeTime = 2f;
        return root;
    }

    private static SceneObject MakeBlast()
    {
        var row = WeaponTable.Grenade;
        var root = SceneObject.CreateTemplate(BlastName);
        var blast = root.AddComponent<Explosion>();
        blast.Radius = row.Radius;
        blast.Damage = row.Damage;
        blast.Force = row.Push;
        blast.Duration = 4f;
        var audio = root.AddComponent<AudioSource>();
        audio.clip = SoundSynth.Explosion();
        audio.spatialBlend = 1f;
        audio.minDistance = 4f;
        audio.maxDistance = 250f;
        audio.playOnAwake = true;
        var light = root.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = new Color(1f, 0.7f, 0.35f);
        light.intensity = 5f;
        // The light reaches past the damage radius: a radius of 6 would give a range of 15.
        light.range = row.Radius * 2.5f;
        root.AddComponent<BriefFlash>().Visible = 0.15f;

        var fire = new SceneObject("Fireball", root.Transform);
        // Turns local +Z to point straight up; the smoke gets the same turn.
        fire.Transform.LocalRotation = MathUtil.Euler(-90, 0, 0);
        ParticlePresets.Fireball(fire.AddComponent<ParticleEmitter>());

        var smoke = new SceneObject("Smoke", root.Transform);
        smoke.Transform.LocalRotation = MathUtil.Euler(-90, 0, 0);
        var puff = ParticlePresets.Smoke(smoke.AddComponent<ParticleEmitter>());
        puff.emitCount = 30;
        // With no steady rate and no loop, the smoke is a single burst of 30, which stays under
        // the cap of 40. The last puff ends by about 0.1 + 3.2 = 3.3, inside the blast's Duration
        // of 4.
        puff.emissionRate = 0;
        puff.loop = false;
        puff.duration = 0.1f;
        puff.spreadAngle = 70f;
        puff.minSpeed = 0.8f;
        puff.maxSpeed = 2.6f;
        puff.minLifetime = 1.6f;
        puff.maxLifetime = 3.2f;
        puff.drag = 2.5f;
        // Negative gravity makes the smoke drift upwards.
        puff.gravity = -0.12f;
        puff.startSize = 0.8f;
        puff.endSize = 2.6f;
        puff.startColor = new Color(0.28f, 0.26f, 0.24f, 0.75f);
        puff.endColor = new Color(0.5f, 0.48f, 0.45f, 0f);
        puff.maxParticles = 40;
        return root;
    }

    private static SceneObject MakeGrenade(SceneObject blast)
    {
        var row = WeaponTable.Grenade;
        // The name is built from the table row's key, so peers agree on it only while their weapon
        // tables do.
        var root = SceneObject.CreateTemplate(ThrownPrefix + row.Key);
        root.AddComponent<NetIdentity>().SendInterval = 0.1f;
        var body = root.AddComponent<Rigidbody>();
        body.mass = 1f;
        root.AddComponent<SphereCollider>().radius = 0.05f;
        var projectile = root.AddComponent<Projectile>();
        projectile.Duration = row.Fuse;
        // The blast template has no NetIdentity of its own; it is reached through this reference
        // on the networked grenade.
        projectile.Spawn = blast;
        var model = new SceneObject("Model", root.Transform);
        model.AddComponent<MeshRenderer>().Set(ItemMeshes.Build(ItemModel.Grenade), Material.CreateLit(Color.White, "Items"));
        return root;
    }

    /// <summary>An unlit, see-through material that fog does not dim (flashes and tracers glow).</summary>
    private static Material Glow(Color color, string name)
    {
        var m = Material.CreateTransparent(color, name);
        m.Lit = false;
        m.IgnoreFog = true;
        return m;
    }

    private sealed record Set(SceneObject Muzzle, SceneObject Tracer, SceneObject Impact, SceneObject BodyHit, SceneObject Blast, SceneObject Grenade);
}
