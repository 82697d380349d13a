namespace Korvane.Game;

/// <summary>
/// An animal's attack as the brain's trigger: while the trigger is held it starts the attack animation once
/// every <see cref="AttackInterval"/> seconds when something is within <see cref="Reach"/> ahead, on every peer.
/// The animation's bite calls <see cref="AnimalCharacter.DoAttack"/>.
/// </summary>
public sealed class AnimalJaws : FPSItemEquipment
{
    public float AttackInterval = 1.2f;

    /// <summary>How near the brain's target must be for a bite to start.</summary>
    public float Reach = 2.2f;

    private float last = float.NegativeInfinity;

    public override void Trigger()
    {
        base.Trigger();
        if (GetComponent<AnimalCharacter>() is not { IsAlive: true } animal || Time.time < last + AttackInterval
            || GetComponent<AICharacterShooterNav>() is not { } brain || !SceneObject.Exists(brain.ObjectTarget)
            || Vector3.Distance(brain.ObjectTarget!.Transform.Position, transform.Position) > Reach)
        {
            return;
        }

        last = Time.time;
        animal.AttackAnimation(0);
    }
}
