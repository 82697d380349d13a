namespace Korvane.Game;

/// <summary>
/// The character class of animals: animated through "StateAnimation"; the attack and its sweep join with the AI
/// characters. It has no synchronised fields of its own, so it adds nothing to the character's state.
/// </summary>
public class AnimalCharacter : CharacterSystem
{
    public override void PlayMoveAnimation(float magnitude) => animator?.SetInteger("StateAnimation", magnitude > 0.4f ? 1 : 0);

    /// <summary>The controls, the motor and the collider go off and on with the body.</summary>
    public override void SetEnable(bool enable)
    {
        SetMovementEnabled(enable);
        base.SetEnable(enable);
    }

    public override void OnThisThingDead()
    {
        CountDeath();
        DropLoot();
    }

    /// <summary>The score manager counts the death and the killer's point; joins with the match rules.</summary>
    protected virtual void CountDeath()
    {
    }

    /// <summary>On the host the animal's loot drops.</summary>
    protected virtual void DropLoot() => ItemDrops.OnDeath(this);
}
