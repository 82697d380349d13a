namespace Korvane.Game;

/// <summary>
/// The attack side of the ray tester: seeded pellets that deliver "OnHit" (or the visual-only "OnHitTest") to
/// every body they pass through up to their penetration, and sweeps that reach every body in front of the
/// attacker within a radius. Pellets and sweeps leave out the attacker's own parts, colliders whose tag is in
/// <see cref="IgnoreTag"/>, trigger volumes and characters' movement capsules (the hit zones inside them are
/// what a shot meets).
/// </summary>
public partial class FPSRayActive
{
    /// <summary>The most hits one pellet's ray collects, nearest first.</summary>
    public const int MaxHitsPerRay = 32;

    /// <summary>Where a pellet meets something that is not a body: a puff of dust and a mark that fades. May be absent.</summary>
    public SceneObject? ImpactFX;

    /// <summary>How long an impact puff stays before it is removed.</summary>
    public float ImpactLifeTime = 6f;

    private readonly RaycastHit[] rayHits = new RaycastHit[MaxHitsPerRay];
    private readonly Collider[] sweepHits = new Collider[64];

    /// <summary>A seeded multi-pellet attack: "OnHit" to every qualified hit; whether any pellet hit.</summary>
    public bool ShootRay(Vector3 origin, Vector3 direction, byte num, byte spread, byte seed, byte damage, float size, byte hitmax, int id, byte team) =>
        Pellets(origin, direction, num, spread, seed, damage, size, hitmax, id, team, "OnHit");

    /// <summary>The same pellets as <see cref="ShootRay"/>, telling what they meet "OnHitTest" (no damage).</summary>
    public bool ShootRayTest(Vector3 origin, Vector3 direction, byte num, byte spread, byte seed, byte damage, float size, byte hitmax, int id, byte team) =>
        Pellets(origin, direction, num, spread, seed, damage, size, hitmax, id, team, "OnHitTest");

    /// <summary>Pellets that each stop at their first hit.</summary>
    public bool ShootSingleRay(Vector3 origin, Vector3 direction, byte num, byte spread, byte seed, byte damage, float size, int id, byte team) =>
        Pellets(origin, direction, num, spread, seed, damage, size, 1, id, team, "OnHit");

    /// <summary>Visual-only pellets that each stop at their first hit.</summary>
    public bool ShootSingleRayTest(Vector3 origin, Vector3 direction, byte num, byte spread, byte seed, byte damage, float size, int id, byte team) =>
        Pellets(origin, direction, num, spread, seed, damage, size, 1, id, team, "OnHitTest");

    /// <summary>One ray whose first qualified hit gets "OnHit".</summary>
    public void ShootRayOnce(Vector3 origin, Vector3 direction, int id, byte team) =>
        Pellets(origin, direction, 1, 0, 0, character?.Damage ?? 1, RayCastDistance(), 1, id, team, "OnHit");

    /// <summary>How far a character's shots look: 50 m with a first-person controller, else 20 m.</summary>
    public float RayCastDistance() => GetComponent<FPSController>() is not null ? 50f : 20f;

    /// <summary>A sweep in front of the attacker: "OnHit" to every collider within <paramref name="size"/> that lies within the cone.</summary>
    public bool Overlap(Vector3 origin, Vector3 forward, byte damage, float size, float dot, int id, byte team) =>
        Sweep(origin, forward, damage, size, dot, id, team, deliver: true);

    /// <summary>Whether the same sweep as <see cref="Overlap"/> would reach anything; nothing is sent.</summary>
    public bool OverlapTest(Vector3 origin, Vector3 forward, byte damage, float size, float dot, int id, byte team) =>
        Sweep(origin, forward, damage, size, dot, id, team, deliver: false);

    private bool Pellets(Vector3 origin, Vector3 direction, byte num, byte spread, byte seed, byte damage, float size, byte hitmax, int id, byte team, string message)
    {
        if (!IsFinite(origin) || !IsFinite(direction) || !(size > 0) || !float.IsFinite(size))
        {
            return false;
        }

        var pattern = new PelletPattern(direction, spread, seed);
        var self = transform.Root;
        var any = false;
        for (var p = 0; p < num; p++)
        {
            var d = pattern.Next();
            var count = Physics.RaycastNonAlloc(origin, d, rayHits, size, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
            var hits = 0;
            for (var i = 0; i < count && hits < hitmax; i++)
            {
                var hit = rayHits[i];
                var target = hit.collider.sceneObject;
                if (!Qualifies(hit.collider, target, self))
                {
                    continue;
                }

                hits++;
                any = true;
                var pack = new DamagePackage { Position = hit.point, Direction = d, Normal = hit.normal, Damage = damage, ID = id, Team = team };
                if (target.GetComponent<HitMark>() is null)
                {
                    ShowImpact(hit.point, hit.normal);
                }

                target.SendMessage(message, pack);
                if (IsDestroyer(target))
                {
                    break;
                }
            }
        }

        return any;
    }

    private bool Sweep(Vector3 origin, Vector3 forward, byte damage, float size, float dot, int id, byte team, bool deliver)
    {
        if (!IsFinite(origin) || !IsFinite(forward) || !(size > 0) || !float.IsFinite(size))
        {
            return false;
        }

        var own = sceneObject;
        var count = Physics.OverlapSphereNonAlloc(origin, size, sweepHits, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        var any = false;
        for (var i = 0; i < count; i++)
        {
            var c = sweepHits[i];
            var target = c.sceneObject;
            if (target == own || target.Transform.Root == own.Transform || c is CharacterCollider)
            {
                continue;
            }

            var position = target.Transform.Position;
            var d = MathUtil.NormalizeSafe(position - origin);
            if (Vector3.Dot(d, forward) < dot)
            {
                continue;
            }

            any = true;
            if (deliver)
            {
                Context.Log.Info($"Sweep reaches {target.Transform.Root.Name}");
                target.SendMessage("OnHit", new DamagePackage { Position = position, Direction = d, Damage = damage, ID = id, Team = team });
            }
        }

        return any;
    }

    private bool Qualifies(Collider collider, SceneObject target, Transform self)
    {
        if (collider is CharacterCollider || target == sceneObject || target.Transform.Root == self)
        {
            return false;
        }

        foreach (var tag in IgnoreTag)
        {
            if (target.CompareTag(tag))
            {
                return false;
            }
        }

        return true;
    }

    private bool IsDestroyer(SceneObject target)
    {
        foreach (var tag in DestroyerTag)
        {
            if (target.CompareTag(tag))
            {
                return true;
            }
        }

        return false;
    }

    private void ShowImpact(Vector3 point, Vector3 normal)
    {
        if (ImpactFX is not { IsAlive: true } template || Context.Headless)
        {
            return;
        }

        var facing = normal == Vector3.Zero ? Vector3.UnitY : normal;
        var fx = SceneObject.Clone(template, point + (facing * 0.01f), MathUtil.LookRotation(facing));
        SceneObject.Destroy(fx, ImpactLifeTime);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
