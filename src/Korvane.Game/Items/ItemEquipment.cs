namespace Korvane.Game;

/// <summary>
/// An item as it is attached to a character's body (a helmet on the head, a rifle on the back or in the hands as
/// other players see it): the root component of an item's equipment template.
/// </summary>
public class ItemEquipment : Component
{
    /// <summary>The kind of attachment point this equipment goes to.</summary>
    public EquipType itemType;

    /// <summary>When equipped, also take it into the hands.</summary>
    public bool AutoToggle;

    /// <summary>Equip as soon as it enters the inventory.</summary>
    public bool AutoEquip;

    /// <summary>The holding pose, announced to the character when attached.</summary>
    public int UsingType;

    /// <summary>The fraction of a hit on the protected body part that this equipment absorbs.</summary>
    public float Armor;

    /// <summary>The firing effect on a visible model when its holder uses it; the base does nothing.</summary>
    public virtual void Action(Vector3 direction, byte num, byte spread, byte seed)
    {
    }
}
