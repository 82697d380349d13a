namespace Korvane.Engine;

/// <summary>Surface properties of a collider: friction and bounciness. Shared by reference between colliders.</summary>
public sealed class PhysicsMaterial
{
    public PhysicsMaterial()
    {
    }

    public PhysicsMaterial(float friction, float bounciness)
    {
        this.friction = friction;
        this.bounciness = bounciness;
    }

    /// <summary>Coulomb friction coefficient, 0 (ice) and up.</summary>
    public float friction = DefaultFriction;

    /// <summary>Restitution from 0 (no bounce) to 1 (elastic).</summary>
    public float bounciness;

    internal const float DefaultFriction = 0.6f;
}
