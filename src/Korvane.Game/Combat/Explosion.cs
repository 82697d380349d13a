namespace Korvane.Game;

/// <summary>
/// A blast, run on every peer when it first becomes active: every collider within <see cref="Radius"/> is
/// reached by a ray from the centre, and everything that ray crosses (walls do not shield) is pushed and told
/// "OnHit" with the full <see cref="Damage"/>, credited to the owner; only the host's copy changes health. With
/// <see cref="IgnoreTag"/> the blast carries the owner's team, sparing its team mates. The object goes after
/// <see cref="Duration"/>.
/// </summary>
public class Explosion : DamageBase
{
    /// <summary>Carry the owner's team, so its team mates are spared.</summary>
    public bool IgnoreTag;

    /// <summary>Seconds the explosion object stays.</summary>
    public float Duration = 3f;

    /// <summary>The push given to bodies.</summary>
    public float Force = 100f;

    public float Radius = 30f;

    public byte Damage = 100;

    /// <summary>Not used by the damage pass.</summary>
    public string[] BlockerTag = ["Scene"];

    /// <summary>The strongest shake of a camera at the centre; it fades to nothing at twice the radius.</summary>
    public float Shake = 1f;

    private bool done;

    protected override void OnStart()
    {
        if (!done)
        {
            done = true;
            Blast();
            CameraShake.Near(transform.Position, Radius * 2f, Shake);
            SceneObject.Destroy(sceneObject, Duration);
        }
    }

    /// <summary>The damage pass: how many deliveries of "OnHit" it made.</summary>
    public int Blast()
    {
        var centre = transform.Position;
        var team = IgnoreTag ? OwnerTeam : (byte)0;
        var delivered = 0;
        foreach (var c in Physics.OverlapSphere(centre, Radius, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
        {
            if (c is CharacterCollider || !SceneObject.Exists(c))
            {
                continue;
            }

            var toward = c.transform.Position - centre;
            var away = MathUtil.NormalizeSafe(toward);
            var direction = away == Vector3.Zero ? Vector3.UnitY : away;
            foreach (var h in Physics.RaycastAll(centre, direction, toward.Length() + 0.2f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
            {
                if (h.collider is CharacterCollider || !SceneObject.Exists(h.collider))
                {
                    continue;
                }

                h.rigidbody?.AddExplosionForce(Force, centre, Radius, 3f);
                h.collider.sceneObject.SendMessage("OnHit", new DamagePackage
                {
                    Position = h.point,
                    Direction = direction * Force,
                    Normal = h.normal,
                    Damage = Damage,
                    ID = OwnerID,
                    Team = team,
                });
                delivered++;
            }
        }

        return delivered;
    }
}
