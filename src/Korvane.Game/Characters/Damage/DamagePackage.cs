namespace Korvane.Game;

/// <summary>
/// What a blow delivers with the named messages "OnHit", "OnHitTest" and "DirectDamage": where it landed, which
/// way it went, how hard it was and who dealt it.
/// </summary>
public record struct DamagePackage
{
    /// <summary>World point of the hit (where the hit effect shows).</summary>
    public Vector3 Position;

    /// <summary>Direction of the blow (pushes the dead body).</summary>
    public Vector3 Direction;

    /// <summary>Surface normal at the hit (orientation of the hit effect).</summary>
    public Vector3 Normal;

    /// <summary>Raw damage.</summary>
    public byte Damage;

    /// <summary>Network identity number of the attacker's character (its <see cref="DamageManager.NetID"/>); -1 for none.</summary>
    public int ID;

    /// <summary>The attacker's team; 0 is no team.</summary>
    public byte Team;

    /// <summary>The kind of hit, set by the sender.</summary>
    public byte DamageType;
}
