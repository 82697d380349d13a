namespace Korvane.Game;

/// <summary>
/// One hit zone (a collider) of a body: it receives the named message "OnHit" from weapons, scales the damage
/// by its multiplier and the armour worn over it, and hands it to the body's <see cref="DamageManager"/>.
/// </summary>
public sealed class HitMark : Component
{
    /// <summary>How long a hit effect stays.</summary>
    public const float HitFXLifeTime = 3f;

    /// <summary>The damage manager of the body; found when first active.</summary>
    public DamageManager? DamageManage;

    /// <summary>The equipment slot whose item protects this zone; may be absent.</summary>
    public IArmorSlot? Armor;

    /// <summary>Hit effect template, shown where the blow landed.</summary>
    public SceneObject? HitFX;

    /// <summary>Damage multiplier of the zone (a head takes more).</summary>
    public float DamageMult = 1f;

    /// <summary>The physics layer the zone's object is put on.</summary>
    public int HitboxPhysicLayer = 8;

    protected override void OnCreated() => sceneObject.Layer = HitboxPhysicLayer;

    protected override void OnStart()
    {
        var root = transform.Root;
        DamageManage = root.GetComponent<DamageManager>();
    }

    /// <summary>Receiver of "OnHit": applies the scaled damage (which counts only on the host), then shows the hit.</summary>
    public void OnHit(DamagePackage pack)
    {
        if (SceneObject.Exists(DamageManage))
        {
            DamageManage!.ApplyDamage(ZoneDamage(pack.Damage), pack.Direction, pack.ID, pack.Team);
        }

        ShowHit(pack);
    }

    /// <summary>Receiver of "OnHitTest" (the visual-only ray test of clients): everything <see cref="OnHit"/> does but the damage.</summary>
    public void OnHitTest(DamagePackage pack) => ShowHit(pack);

    /// <summary>The raw damage times the multiplier and the armour factor, truncated; only the low 8 bits are kept.</summary>
    public byte ZoneDamage(byte damage)
    {
        var armour = 1f;
        if (Armor is not null && (Armor is not Component c || SceneObject.Exists(c)) && Armor.EquippedArmor is { } absorbed)
        {
            armour = 1f - absorbed;
        }

        return unchecked((byte)(int)(damage * DamageMult * armour));
    }

    private void ShowHit(DamagePackage pack)
    {
        if (SceneObject.Exists(Korvane.gameManager) && Korvane.gameManager!.PlayerNetID == pack.ID)
        {
            ShowCrosshairHit();
        }

        if (HitFX is not null && HitFX.IsAlive)
        {
            var normal = pack.Normal == Vector3.Zero ? Vector3.UnitY : pack.Normal;
            var fx = SceneObject.Clone(HitFX, pack.Position, MathUtil.LookRotation(normal));
            SceneObject.Destroy(fx, HitFXLifeTime);
        }
    }

    /// <summary>The local player made this hit: a tick sounds and the crosshair shows its hit mark.</summary>
    private static void ShowCrosshairHit() => HitFeedback.Hit();
}
