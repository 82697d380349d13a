namespace Korvane.Game;

/// <summary>
/// The simpler player class: animated through "LowerState", "UpperState", "Shoot" and "Shoot_Type"; it stays
/// after death and waits for its respawn. State after the character's block: the whole dirty mask, then
/// CameraRotation (bit 16, four floats) — the same bit as <see cref="DamageManager.UserName"/>, so when either
/// changes both travel.
/// </summary>
public class PlayerCharacter : CharacterSystem
{
    public const ulong CameraRotationBit = 16;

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
    }
}
