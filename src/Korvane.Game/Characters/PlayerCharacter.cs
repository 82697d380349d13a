namespace Korvane.Game;

/// <summary>
/// The simpler player class: animated through "LowerState", "UpperState", "Shoot" and "Shoot_Type"; it stays
/// after death and waits for its respawn. State after the character's block: the whole dirty mask, then
/// CameraRotation (bit 16, four floats) — the same bit as <see cref="DamageManager.UserName"/>, so when either
/// changes both travel; then Pill (bit 1024, packed), the regeneration reserve of <see cref="IRegenerating"/>.
/// </summary>
public class PlayerCharacter : CharacterSystem, IRegenerating
{
    public const ulong CameraRotationBit = 16;

    public const ulong PillBit = 1UL << CharacterSystem.SyncCount;

    private static readonly NetCallTable<PlayerCharacter> PlayerCalls = new();

    private static readonly NetCall CmdUsepillCall = PlayerCalls.Command("CmdUsepill", NetChannel.Reliable,
        static (c, a, from) => Regeneration.AddPill(c, from, NetValues.ReadByte(a), c.pillRate, c.Context.Time.UnscaledTime));

    private static readonly NetCall CmdUsehealCall = PlayerCalls.Command("CmdUseheal", NetChannel.Reliable,
        static (c, a, from) => Regeneration.Heal(c, from, NetValues.ReadByte(a), c.healRate, c.Context.Time.UnscaledTime));

    [Serialized]
    private byte pill;

    /// <summary>Upper limit of <see cref="Pill"/>.</summary>
    public byte PillMax = 100;

    /// <summary>Health points given back per regeneration step.</summary>
    public byte RegetRate = 1;

    private readonly UseRate pillRate = new(ConsumableEffects.UsesPerSecond);
    private readonly UseRate healRate = new(ConsumableEffects.UsesPerSecond);

    /// <summary>Regeneration reserve: while above 0 the host gives back health every second.</summary>
    public byte Pill
    {
        get => pill;
        set => SetSynced(ref pill, value, PillBit);
    }

    byte IRegenerating.PillMax => PillMax;

    byte IRegenerating.RegetRate => RegetRate;

    protected override uint KnownSyncMask => base.KnownSyncMask | (uint)PillBit;

    private bool Decides => IsServer || netId == 0;

    /// <summary>Adds <paramref name="num"/> to the reserve (asks the host).</summary>
    public void UsePill(byte num)
    {
        if (Decides)
        {
            Regeneration.AddPill(this, null, num, pillRate, Context.Time.UnscaledTime);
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
            Regeneration.Heal(this, null, num, healRate, Context.Time.UnscaledTime);
        }
        else
        {
            SendCommand(CmdUsehealCall, (uint)num);
        }
    }

    public bool ToggleFlashlight;

    [Serialized]
    private Quaternion cameraRotation = Quaternion.Identity;

    /// <summary>The view's rotation, replicated.</summary>
    public Quaternion CameraRotation
    {
        get => cameraRotation;
        set => SetSynced(ref cameraRotation, value, CameraRotationBit);
    }

    protected override void OnStart()
    {
        base.OnStart();
        animator?.SetInteger("Shoot_Type", AttackType);
        DestroyOnDead = false;
        InvokeRepeating(pillUpdate, 1f, 1f);
    }

    /// <summary>Every second from the first second on, on the host: the reserve heals the living (<see cref="Regeneration"/>).</summary>
    public void pillUpdate()
    {
        if (Decides)
        {
            Regeneration.Step(this, this);
        }
    }

    protected override void AnimateFrame(Animator animator) => animator.SetInteger("UpperState", 1);

    public override void PlayMoveAnimation(float magnitude) => animator?.SetInteger("LowerState", magnitude > 0.4f ? 1 : 0);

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

    public override void OnThisThingDead()
    {
        if (NetID != -1)
        {
            RemoveCharacterData();
        }

        CountDeath();
        DropItems();
    }

    /// <summary>
    /// On the host the match hears of the death and the score manager counts it and, unless it was a suicide,
    /// a point for <see cref="DamageManager.LastHitByID"/>.
    /// </summary>
    protected virtual void CountDeath() => MatchScoring.CharacterKilled(this);

    /// <summary>The inventory falls to the ground (sent by the owner) and, on the host, random loot drops.</summary>
    protected virtual void DropItems() => ItemDrops.OnDeath(this);

    public override void OnRespawn()
    {
        // The starting kit comes back, on the peer that keeps the item list.
        if (inventory is not null && inventory.IsMine)
        {
            inventory.ApplyStarterItem();
        }

        base.OnRespawn();
    }

    protected override void Serialize(NetWriter writer, bool initial)
    {
        base.Serialize(writer, initial);
        var mask = WriteLevelMask(writer, initial, 0, 32);
        if ((mask & CameraRotationBit) != 0)
        {
            writer.WriteQuaternion(cameraRotation);
        }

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

        if ((mask & CameraRotationBit) != 0)
        {
            cameraRotation = reader.ReadQuaternion();
        }

        if ((mask & PillBit) != 0)
        {
            pill = NetValues.ReadByte(reader);
        }
    }
}
