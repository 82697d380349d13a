namespace Korvane.Game;

/// <summary>
/// One attachment point on a character's body where equipment is shown (the head, the back, the hands), found
/// among the character's children by its inventory. The equipment it shows is its child; the point's worn
/// armour protects the hit zone that names it.
/// </summary>
public sealed class ItemSticker : Component, IArmorSlot
{
    /// <summary>Its position in the inventory's points, set by the inventory at creation.</summary>
    public int Index;

    /// <summary>The kind of equipment it takes.</summary>
    public EquipType equipType;

    /// <summary>The slot whose item it shows, or none.</summary>
    public ItemCollector? itemCollector;

    /// <summary>A name that targets this point among several of one kind.</summary>
    public string Tag = string.Empty;

    /// <summary>Euler degrees added to the point's rotation for what is attached.</summary>
    public Vector3 RotationOffset;

    /// <summary>The catalogue index of what it shows; -1 for nothing.</summary>
    public int ItemIndex = -1;

    /// <summary>Whether what it shows is drawn.</summary>
    public bool IsVisible = true;

    /// <inheritdoc/>
    public float? EquippedArmor => GetEquipped() is { } equip ? equip.Armor : null;

    /// <summary>Switches every renderer under every child on or off and keeps the flag.</summary>
    public void Visible(bool visible)
    {
        foreach (var child in transform.Children)
        {
            foreach (var r in child.GetComponentsInChildren<Renderer>(includeInactive: true))
            {
                r.enabled = visible;
            }
        }

        IsVisible = visible;
    }

    /// <summary>The equipment of the first child, or none without children.</summary>
    public ItemEquipment? GetEquipped()
    {
        foreach (var child in transform.Children)
        {
            if (child.sceneObject.IsAlive)
            {
                return child.GetComponent<ItemEquipment>();
            }
        }

        return null;
    }

    /// <summary>True without (live) children.</summary>
    public bool IsEmpty()
    {
        foreach (var child in transform.Children)
        {
            if (child.sceneObject.IsAlive)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Detaches and destroys every child carrying <typeparamref name="T"/> (it is gone from the point at once).</summary>
    internal void DestroyChildren<T>()
        where T : Component
    {
        for (var i = transform.ChildCount - 1; i >= 0; i--)
        {
            var child = transform.GetChild(i);
            if (child.GetComponent<T>() is not null)
            {
                child.sceneObject.SetActive(false);
                child.SetParent(null);
                SceneObject.Destroy(child.sceneObject);
            }
        }
    }
}
