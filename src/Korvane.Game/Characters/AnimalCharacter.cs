namespace Korvane.Game;

/// <summary>
/// The character class of animals: animated through "StateAnimation" (1 while it moves faster than 0.4 m/s)
/// and "Attacking". An attack animation makes it stand for <see cref="StandAttackDuration"/> seconds; its bite
/// (<see cref="DoAttack"/>, called at the bite's moment of the animation) is a sweep of
/// <see cref="CharacterSystem.DamageLength"/> around a point ahead of it. The sweep's direction is the forward
/// direction <see cref="Force"/> long, so its test takes a body whose direction d satisfies
/// d · (forward × Force) ≥ <see cref="DamageDirection"/>: with the initial values, cos ≥ 0.5/70, about the whole
/// half-space in front. It has no synchronised fields of its own, so it adds nothing to the character's state.
/// </summary>
public class AnimalCharacter : CharacterSystem
{
    /// <summary>The dot-product threshold of the bite's sweep.</summary>
    public float DamageDirection = 0.5f;

    /// <summary>Length of the sweep's direction vector.</summary>
    public float Force = 70f;

    /// <summary>How long it stands after an attack.</summary>
    public float StandAttackDuration = 0.5f;

    /// <summary>Time of the last attack animation.</summary>
    public float timeTmp;

    public override void PlayMoveAnimation(float magnitude) => animator?.SetInteger("StateAnimation", magnitude > 0.4f ? 1 : 0);

    public override void PlayAttackAnimation(bool attacking, int attacktype)
    {
        if (animator is not null && attacking)
        {
            animator.SetTrigger("Attacking");
            spdMovAtkMult = 0f;
            timeTmp = Time.time;
        }
    }

    protected override void AnimateFrame(Animator animator)
    {
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (Time.time > timeTmp + StandAttackDuration)
        {
            spdMovAtkMult = 1f;
        }
    }

    /// <summary>The bite: a sweep ahead of the animal, applied by the host (an entry point for the attack animation).</summary>
    public void DoAttack()
    {
        if (!(IsServer || netId == 0))
        {
            return;
        }

        DoOverlapDamage(transform.Position + DamageOffset, transform.Forward * Force, Damage, DamageLength, DamageDirection, NetID, Team);
    }

    /// <summary>An entry point of the attack animation; it does nothing.</summary>
    public void Leap()
    {
    }

    /// <summary>An entry point of the attack animation; it does nothing.</summary>
    public void AfterAttack()
    {
    }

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

    /// <summary>On the host the score manager counts the death and the killer's point.</summary>
    protected virtual void CountDeath() => MatchScoring.AnimalKilled(this);

    /// <summary>On the host the animal's loot drops.</summary>
    protected virtual void DropLoot() => ItemDrops.OnDeath(this);
}
