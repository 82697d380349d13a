using System.Reflection;

namespace Korvane.Game;

/// <summary>
/// The food and water of a character, read and written on its needs component ("CharacterLiving": the
/// synchronised <c>Hungry</c> and <c>Water</c> and their maxima <c>HungryMax</c> and <c>WaterMax</c>), found by
/// name so that the saves work with whichever needs component the character carries. None without one.
/// </summary>
public sealed class CharacterNeeds
{
    public const string ComponentName = "CharacterLiving";

    private readonly Component living;
    private readonly PropertyInfo hungry;
    private readonly PropertyInfo water;
    private readonly MemberInfo? hungryMax;
    private readonly MemberInfo? waterMax;

    private CharacterNeeds(Component living, PropertyInfo hungry, PropertyInfo water)
    {
        this.living = living;
        this.hungry = hungry;
        this.water = water;
        hungryMax = Member(living.GetType(), "HungryMax");
        waterMax = Member(living.GetType(), "WaterMax");
    }

    /// <summary>The needs of the character's object; none when it has no needs component with both values.</summary>
    public static CharacterNeeds? Of(CharacterSystem? character)
    {
        if (character is null)
        {
            return null;
        }

        foreach (var c in character.sceneObject.Components)
        {
            var type = c.GetType();
            if (type.Name == ComponentName && ByteProperty(type, "Hungry") is { } h && ByteProperty(type, "Water") is { } w)
            {
                return new CharacterNeeds(c, h, w);
            }
        }

        return null;
    }

    public byte Hungry
    {
        get => (byte)hungry.GetValue(living)!;
        set => hungry.SetValue(living, value);
    }

    public byte Water
    {
        get => (byte)water.GetValue(living)!;
        set => water.SetValue(living, value);
    }

    /// <summary>The fullest food level (100 when the component names none).</summary>
    public byte HungryMax => Read(hungryMax);

    /// <summary>The fullest water level (100 when the component names none).</summary>
    public byte WaterMax => Read(waterMax);

    private byte Read(MemberInfo? member) => member switch
    {
        FieldInfo f => (byte)f.GetValue(living)!,
        PropertyInfo p => (byte)p.GetValue(living)!,
        _ => 100,
    };

    private static PropertyInfo? ByteProperty(Type type, string name) =>
        type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance) is { PropertyType: var t, CanRead: true, CanWrite: true } p && t == typeof(byte) ? p : null;

    private static MemberInfo? Member(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        if (type.GetField(name, flags) is { } f && f.FieldType == typeof(byte))
        {
            return f;
        }

        return type.GetProperty(name, flags) is { } p && p.PropertyType == typeof(byte) && p.CanRead ? p : null;
    }
}
