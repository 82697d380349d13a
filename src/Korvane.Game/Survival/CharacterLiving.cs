namespace Korvane.Game;

/// <summary>
/// A character's food (<see cref="Hungry"/>) and water (<see cref="Water"/>). Both fall on the host, food by 1 every
/// 15 s and water by 1 every 10 s (faster with <see cref="NeedsPace"/>); at 0 the living character loses health every
/// second, 1 point without food and 2 without water, as damage it does itself. Eating and drinking raise them up to
/// their maxima; a respawn fills both. Clients only ask: the host takes amounts no larger than a consumable gives and
/// no more often than a consumable can be used.
/// <para>State, its own block: Hungry (bit 1), then Water (bit 2), each a packed unsigned integer.</para>
/// </summary>
public sealed class CharacterLiving : NetComponent
{
    private const int LevelBase = NetComponent.SyncCount;

    public new const int SyncCount = LevelBase + 2;

    public const ulong HungryBit = 1UL << LevelBase, WaterBit = 2UL << LevelBase;

    /// <summary>Seconds between two steps of the food's fall (before a speed-up).</summary>
    public const float HungerInterval = 15f;

    /// <summary>Seconds between two steps of the water's fall (before a speed-up).</summary>
    public const float ThirstInterval = 10f;

    /// <summary>Health lost each second with no food.</summary>
    public const byte StarvingDamage = 1;

    /// <summary>Health lost each second with no water.</summary>
    public const byte ParchedDamage = 2;

    private static readonly NetCallTable<CharacterLiving> Calls = new();

    private static readonly NetCall CmdEatUpdateCall = Calls.Command("CmdEatUpdate", NetChannel.Reliable,
        static (c, a, from) => c.ServerEat(NetValues.ReadByte(a), from));

    private static readonly NetCall CmdDrinkUpdateCall = Calls.Command("CmdDrinkUpdate", NetChannel.Reliable,
        static (c, a, from) => c.ServerDrink(NetValues.ReadByte(a), from));

    private static readonly NetCall CmdHealthUpdateCall = Calls.Command("CmdHealthUpdate", NetChannel.Reliable,
        static (c, a, from) => c.ServerHeal(NetValues.ReadByte(a), from));

    [Serialized]
    private byte hungry = 100;

    [Serialized]
    private byte water = 100;

    /// <summary>Upper limit of <see cref="Hungry"/> and its value after a respawn.</summary>
    public byte HungryMax = 100;

    /// <summary>Upper limit of <see cref="Water"/> and its value after a respawn.</summary>
    public byte WaterMax = 100;

    /// <summary>The character on the same object, taken when first active; may be absent.</summary>
    public CharacterSystem? character;

    private readonly UseRate eatRate = new(ConsumableEffects.UsesPerSecond);
    private readonly UseRate drinkRate = new(ConsumableEffects.UsesPerSecond);
    private readonly UseRate healRate = new(ConsumableEffects.UsesPerSecond);

    /// <summary>Food level; 0 is starving. Synchronised.</summary>
    public byte Hungry
    {
        get => hungry;
        set => SetSynced(ref hungry, value, HungryBit);
    }

    /// <summary>Water level; 0 is parched. Synchronised.</summary>
    public byte Water
    {
        get => water;
        set => SetSynced(ref water, value, WaterBit);
    }

    private bool Offline => netId == 0;

    private bool Decides => IsServer || Offline;

    protected override void OnStart()
    {
        character = GetComponent<CharacterSystem>();
        var pace = NeedsPace.Current;
        InvokeRepeating(stomachUpdate, 1f, 1f);
        InvokeRepeating(hungryUpdate, 1f, HungerInterval / pace);
        InvokeRepeating(thirstilyUpdate, 1f, ThirstInterval / pace);
    }

    protected override void OnUpdate()
    {
        if (Hungry > HungryMax)
        {
            Hungry = HungryMax;
        }

        if (Water > WaterMax)
        {
            Water = WaterMax;
        }
    }

    /// <summary>Receiver of "Respawn": food and water are full again.</summary>
    public void Respawn()
    {
        Hungry = HungryMax;
        Water = WaterMax;
    }

    /// <summary>Eats <paramref name="num"/> units of food (asks the host).</summary>
    public void Eating(byte num)
    {
        if (Decides)
        {
            ServerEat(num, null);
        }
        else
        {
            SendCommand(CmdEatUpdateCall, (uint)num);
        }
    }

    /// <summary>Drinks <paramref name="num"/> units of water (asks the host).</summary>
    public void Drinking(byte num)
    {
        if (Decides)
        {
            ServerDrink(num, null);
        }
        else
        {
            SendCommand(CmdDrinkUpdateCall, (uint)num);
        }
    }

    /// <summary>Heals the character by <paramref name="num"/> points (asks the host); nothing without a character.</summary>
    public void Healing(byte num)
    {
        if (character is null)
        {
            return;
        }

        if (Decides)
        {
            ServerHeal(num, null);
        }
        else
        {
            SendCommand(CmdHealthUpdateCall, (uint)num);
        }
    }

    /// <summary>On the host, every second: the living character pays for empty water and food.</summary>
    public void stomachUpdate()
    {
        if (!Decides || character is null || !character.IsAlive)
        {
            return;
        }

        if (Water == 0)
        {
            character.ApplyDamage(ParchedDamage, Vector3.UnitY, character.NetID, 0);
        }

        if (Hungry == 0)
        {
            character.ApplyDamage(StarvingDamage, Vector3.UnitY, character.NetID, 0);
        }
    }

    /// <summary>On the host: food falls by one, down to 0.</summary>
    public void hungryUpdate()
    {
        if (Decides && Hungry > 0)
        {
            Hungry = (byte)(Hungry - 1);
        }
    }

    /// <summary>On the host: water falls by one, down to 0.</summary>
    public void thirstilyUpdate()
    {
        if (Decides && Water > 0)
        {
            Water = (byte)(Water - 1);
        }
    }

    private void ServerEat(byte num, NetConnection? from)
    {
        if (eatRate.Allows(from, num, ConsumableEffects.MaxFood, "CmdEatUpdate", Context.Time.UnscaledTime))
        {
            Hungry = (byte)Math.Min(Hungry + num, HungryMax);
        }
    }

    private void ServerDrink(byte num, NetConnection? from)
    {
        if (drinkRate.Allows(from, num, ConsumableEffects.MaxWater, "CmdDrinkUpdate", Context.Time.UnscaledTime))
        {
            Water = (byte)Math.Min(Water + num, WaterMax);
        }
    }

    private void ServerHeal(byte num, NetConnection? from)
    {
        // Health given to the dead would bring them back: only a respawn does that.
        if (character is null || !character.IsAlive || !healRate.Allows(from, num, ConsumableEffects.MaxHeal, "CmdHealthUpdate", Context.Time.UnscaledTime))
        {
            return;
        }

        character.HP = (byte)Math.Min(character.HP + num, character.HPmax);
    }

    protected override void Serialize(NetWriter writer, bool initial)
    {
        base.Serialize(writer, initial);
        var mask = WriteLevelMask(writer, initial, LevelBase, 2);
        if ((mask & 1) != 0)
        {
            NetValues.WriteByte(writer, hungry);
        }

        if ((mask & 2) != 0)
        {
            NetValues.WriteByte(writer, water);
        }
    }

    protected override void Deserialize(NetReader reader, bool initial)
    {
        base.Deserialize(reader, initial);
        var mask = ReadLevelMask(reader, initial, 2);
        if (!initial)
        {
            NetValues.CheckMask(mask, 3, nameof(CharacterLiving));
        }

        if ((mask & 1) != 0)
        {
            hungry = NetValues.ReadByte(reader);
        }

        if ((mask & 2) != 0)
        {
            water = NetValues.ReadByte(reader);
        }
    }
}
