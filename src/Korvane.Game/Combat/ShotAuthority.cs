namespace Korvane.Game;

/// <summary>
/// The host's check of a client's attacks with the item in its hands. The item must be the one the character
/// holds as the host sees it (the hands entry of its attachment text), or the one it held until a moment ago,
/// since that text may arrive a little behind; the shot must start near the character's eyes; and shots come
/// no faster than the item's rate, with a small burst allowed for packets that arrive bunched together.
/// </summary>
public sealed class ShotAuthority
{
    /// <summary>How long the item held before a change still counts.</summary>
    public const float ChangeGrace = 1f;

    /// <summary>How far from the eyes (for the movement a command may lag behind) a shot may start.</summary>
    public const float EyeReach = 1.5f;

    /// <summary>Shots that may arrive at once before the rate applies.</summary>
    public const float Burst = 3f;

    /// <summary>The shortest time between shots the host ever allows.</summary>
    public const float MinInterval = 0.05f;

    private string? seenText;
    private int held = -1;
    private int heldBefore = -1;
    private float changedAt = float.NegativeInfinity;
    private float credit = Burst;
    private float creditAt = float.NaN;

    /// <summary>The catalogue index the character holds as far as the host knows; -1 for empty hands.</summary>
    public int Held => held;

    /// <summary>Notes what the character holds now (read from its attachment text when that changed).</summary>
    public void Observe(CharacterSystem character, float now)
    {
        if (character.inventory is not { } bag || ReferenceEquals(seenText, bag.StickerTextData))
        {
            return;
        }

        seenText = bag.StickerTextData;
        var index = HandsIndex(bag);
        if (index != held)
        {
            heldBefore = held;
            held = index;
            changedAt = now;
        }
    }

    /// <summary>The catalogue index the hands entry of the attachment text names; -1 when none.</summary>
    public static int HandsIndex(CharacterInventory bag)
    {
        var point = Array.FindIndex(bag.itemStickers, s => s.equipType == EquipType.PrimaryUse);
        if (point < 0)
        {
            return -1;
        }

        var values = AttachmentText.Read(bag.StickerTextData, bag.itemStickers.Length);
        return values[point] ?? -1;
    }

    /// <summary>Whether the character holds <paramref name="item"/> now, or held it until a moment ago.</summary>
    public bool HoldsNow(int item, float now) => item >= 0 && (item == held || (item == heldBefore && now - changedAt <= ChangeGrace));

    /// <summary>
    /// Whether a shot of <paramref name="item"/> from <paramref name="origin"/> is allowed now (it is counted against
    /// the rate when it is); the reason when it is not.
    /// </summary>
    public bool Allows(CharacterSystem character, int item, float fireRate, Vector3 origin, float now, out string reason)
    {
        Observe(character, now);
        if (!HoldsNow(item, now))
        {
            reason = $"item {item} is not in the character's hands";
            return false;
        }

        if (!NearEyes(character, origin))
        {
            reason = "the shot starts away from the character's eyes";
            return false;
        }

        if (!TakeCredit(fireRate, now))
        {
            reason = "shots come faster than the weapon fires";
            return false;
        }

        reason = string.Empty;
        return true;
    }

    /// <summary>Whether <paramref name="origin"/> lies within <see cref="EyeReach"/> of the character's eyes in its stance.</summary>
    public static bool NearEyes(CharacterSystem character, Vector3 origin) =>
        Vector3.Distance(origin, EyePoint(character)) <= EyeReach;

    /// <summary>Where the character's eyes are in its stance.</summary>
    public static Vector3 EyePoint(CharacterSystem character)
    {
        var height = CharacterTemplates.StandingEyeHeight;
        if (character.Motor is { } motor && character.MovementIndex < motor.MotorPreset.Length)
        {
            height = motor.MotorPreset[character.MovementIndex].FPSCamOffset.Y;
        }

        return character.transform.Position + new Vector3(0, height, 0);
    }

    /// <summary>Counts an attack against the rate: whether it comes no faster than one per <paramref name="fireRate"/> seconds.</summary>
    public bool Paced(float fireRate, float now) => TakeCredit(fireRate, now);

    private bool TakeCredit(float fireRate, float now)
    {
        var interval = MathF.Max(MinInterval, float.IsFinite(fireRate) ? fireRate : MinInterval);
        if (!float.IsNaN(creditAt))
        {
            credit = MathF.Min(Burst, credit + ((now - creditAt) / interval));
        }

        creditAt = now;
        if (credit < 1f)
        {
            return false;
        }

        credit -= 1f;
        return true;
    }
}
