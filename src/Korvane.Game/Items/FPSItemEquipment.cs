namespace Korvane.Game;

/// <summary>
/// The base of every item held in first person: the model in the hands that the inventory creates when the item
/// is taken into them. Firearms, thrown and consumed items derive from it and give the trigger, reload and action
/// operations their meaning; the base only records which trigger is held.
/// </summary>
public class FPSItemEquipment : Component
{
    /// <summary>The catalogue ID of the item, set by the catalogue.</summary>
    public string ItemID = string.Empty;

    /// <summary>The catalogue index of the item, set by the catalogue.</summary>
    public int ItemIndex;

    /// <summary>The short status line the HUD shows for the held item (rounds, for a weapon).</summary>
    public string Info = string.Empty;

    /// <summary>The inventory slot this model belongs to.</summary>
    public ItemCollector? CollectorSlot;

    /// <summary>The primary trigger is held.</summary>
    public bool OnFire1;

    /// <summary>The secondary trigger is held.</summary>
    public bool OnFire2;

    /// <summary>The model is drawn (AI holders fire without one).</summary>
    public bool IsVisible = true;

    /// <summary>
    /// The holding pose of an item that fires, which the catalogue copies to its body equipment; none for the
    /// others.
    /// </summary>
    public virtual int? HoldingType => null;

    /// <summary>The largest tag the item may carry (a firearm: the rounds it holds); the host holds what clients send to it.</summary>
    public virtual int MaxNumTag => ItemRules.MaxCount;

    /// <summary>A networked object this tool creates through the host (a thrown grenade), which must be spawnable; or none.</summary>
    public virtual SceneObject? SpawnedTemplate => null;

    public virtual void Trigger() => OnFire1 = true;

    public virtual void Trigger2() => OnFire2 = true;

    public virtual void OnTriggerRelease() => OnFire1 = false;

    public virtual void OnTrigger2Release() => OnFire2 = false;

    public virtual void Reload()
    {
    }

    public virtual void ReloadComplete()
    {
    }

    public virtual void OnAction()
    {
    }

    /// <summary>The inventory attached this model for <paramref name="collector"/> (a weapon takes its loaded rounds from it).</summary>
    public virtual void SetCollectorSlot(ItemCollector? collector) => CollectorSlot = collector;

    /// <summary>Switches every renderer of the model on or off.</summary>
    public void Hide(bool visible)
    {
        foreach (var r in GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            r.enabled = visible;
        }
    }

    public void SetItemID(string id) => ItemID = id ?? string.Empty;
}
