namespace Korvane.Game;

/// <summary>
/// A human character (players and armed AI): animated through "Velocity", "BodyState", "Shoot" and
/// "Shoot_Type", with a regeneration reserve <see cref="Pill"/>. State after the character's block: the whole
/// dirty mask, then Pill (bit 16, packed) — the same bit as <see cref="DamageManager.UserName"/>, so when either
/// changes both travel.
/// </summary>
public class HumanCharacter : CharacterSystem
{
    public const ulong PillBit = 16;

    [Serialized]
    private byte pill;

    /// <summary>Regeneration reserve: while above 0 the host gives back health every second.</summary>
    public byte Pill
    {
        get => pill;
        set => SetSynced(ref pill, value, PillBit);
    }

    protected override void OnStart()
    {
        base.OnStart();
        animator?.SetInteger("Shoot_Type", AttackType);
        InvokeRepeating(UpdatePill, 1f, 1f);
    }

    protected override void AnimateFrame(Animator animator) => animator.SetInteger("BodyState", MovementIndex);

    public override void PlayMoveAnimation(float magnitude) => animator?.SetFloat("Velocity", magnitude);

    public override void PlayAttackAnimation(bool attacking, int attacktype)
    {
        if (animator is null)
        {
            return;
        }

        if (attacking)
        {
            animator.SetTrigger("Shoot");
        }

        animator.SetInteger("Shoot_Type", attacktype);
    }

    /// <summary>Receiver of "OnEquipChanged": the attack animation follows the item in hand.</summary>
    public void OnEquipChanged(int type) => animator?.SetInteger("Shoot_Type", type);

    /// <summary>
    /// Every second from the first second on: while the reserve lasts, the host gives back health and spends
    /// one unit. The regeneration rules join with the survival needs; until then the reserve only travels.
    /// </summary>
    protected virtual void UpdatePill()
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
        if (NetID != -1)
        {
            RemoveCharacterData();
        }

        DropItems();
    }

    public override void OnKilled(int killer, int me, string killtype) => CountKill();

    public override void OnRespawn()
    {
        GiveStarterItems();
        base.OnRespawn();
    }

    /// <summary>The inventory falls to the ground (sent by the owner) and, on the host, random loot drops.</summary>
    protected virtual void DropItems() => ItemDrops.OnDeath(this);

    /// <summary>The starter items come back after a respawn, on the peer that keeps the item list.</summary>
    protected virtual void GiveStarterItems()
    {
        if (inventory is not null && inventory.IsMine)
        {
            inventory.SetupStarterItem();
        }
    }

    /// <summary>
    /// The kill is scored on the host: the match hears that a player was killed and the score manager credits
    /// <see cref="DamageManager.LastHitByID"/>.
    /// </summary>
    protected virtual void CountKill() => MatchScoring.CharacterKilled(this);

    protected override void Serialize(NetWriter writer, bool initial)
    {
        base.Serialize(writer, initial);
        var mask = WriteLevelMask(writer, initial, 0, 32);
        if ((mask & PillBit) != 0)
        {
            NetValues.WriteByte(writer, pill);
        }
    }

    protected override void Deserialize(NetReader reader, bool initial)
    {
        base.Deserialize(reader, initial);
        var mask = ReadLevelMask(reader, initial, 32);
        if (!initial)
        {
            NetValues.CheckMask(mask, KnownSyncMask, GetType().Name);
        }

        if ((mask & PillBit) != 0)
        {
            pill = NetValues.ReadByte(reader);
        }
    }
}
