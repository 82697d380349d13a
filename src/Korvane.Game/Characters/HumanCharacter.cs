namespace Korvane.Game;

/// <summary>
/// A human character (players and armed AI): animated through "Velocity", "BodyState", "Shoot" and
/// "Shoot_Type", with a regeneration reserve <see cref="Pill"/>. State after the character's block: the whole
/// dirty mask, then Pill (bit 16, packed) — the same bit as <see cref="DamageManager.UserName"/>, so when either
/// changes both travel.
/// <para>While the reserve lasts, the host gives back <see cref="RegetRate"/> health a second and spends one unit
/// of it; a dead character keeps its reserve until it lives again. Clients ask for reserve and health with
/// <see cref="UsePill"/> and <see cref="UseHeal"/>; the host takes no more than a consumable gives, no more often
/// than one can be used, and gives no health to the dead.</para>
/// </summary>
public class HumanCharacter : CharacterSystem, IRegenerating
{
    public const ulong PillBit = 16;

    private static readonly NetCallTable<HumanCharacter> HumanCalls = new();

    private static readonly NetCall CmdUsepillCall = HumanCalls.Command("CmdUsepill", NetChannel.Reliable,
        static (c, a, from) => c.ServerUsePill(NetValues.ReadByte(a), from));

    private static readonly NetCall CmdUsehealCall = HumanCalls.Command("CmdUseheal", NetChannel.Reliable,
        static (c, a, from) => c.ServerUseHeal(NetValues.ReadByte(a), from));

    [Serialized]
    private byte pill;

    /// <summary>Upper limit of <see cref="Pill"/> (the HUD's second bar shows the reserve against it).</summary>
    public byte PillMax = 100;

    /// <summary>Health points given back per regeneration step.</summary>
    public byte RegetRate = 1;

    byte IRegenerating.PillMax => PillMax;

    byte IRegenerating.RegetRate => RegetRate;

    private readonly UseRate pillRate = new(ConsumableEffects.UsesPerSecond);
    private readonly UseRate healRate = new(ConsumableEffects.UsesPerSecond);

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
        InvokeRepeating(pillUpdate, 1f, 1f);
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

    private bool Decides => IsServer || netId == 0;

    /// <summary>Adds <paramref name="num"/> to the reserve (asks the host).</summary>
    public void UsePill(byte num)
    {
        if (Decides)
        {
            ServerUsePill(num, null);
        }
        else
        {
            SendCommand(CmdUsepillCall, (uint)num);
        }
    }

    /// <summary>Gives back <paramref name="num"/> health points (asks the host).</summary>
    public void UseHeal(byte num)
    {
        if (Decides)
        {
            ServerUseHeal(num, null);
        }
        else
        {
            SendCommand(CmdUsehealCall, (uint)num);
        }
    }

    /// <summary>Every second from the first second on, on the host: the reserve heals the living (<see cref="Regeneration"/>).</summary>
    public void pillUpdate()
    {
        if (Decides)
        {
            Regeneration.Step(this, this);
        }
    }

    private void ServerUsePill(byte num, NetConnection? from) => Regeneration.AddPill(this, from, num, pillRate, Context.Time.UnscaledTime);

    private void ServerUseHeal(byte num, NetConnection? from) => Regeneration.Heal(this, from, num, healRate, Context.Time.UnscaledTime);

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
