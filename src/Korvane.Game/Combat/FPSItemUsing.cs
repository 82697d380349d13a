namespace Korvane.Game;

/// <summary>
/// A consumable in the first-person hands (food, drink, medicine): using it takes one <see cref="ItemUsed"/>
/// from the inventory and creates the <see cref="Item"/> effect object on the holder, which applies the
/// effect; then the hands go back to the weapon held before.
/// </summary>
public class FPSItemUsing : FPSItemEquipment
{
    public bool HoldFire;

    /// <summary>The effect object created on use, parented to the holder.</summary>
    public SceneObject? Item;

    /// <summary>Seconds between uses.</summary>
    public float FireRate = 0.1f;

    public int UsingType;

    /// <summary>The item a use consumes.</summary>
    public ItemData? ItemUsed;

    /// <summary>Used at once when taken into the hands.</summary>
    public bool AutoUse;

    public bool InfinityAmmo;

    public bool OnAnimationEvent;

    public AudioClip? SoundUse;

    public CharacterSystem? character;

    public FPSController? fpsController;

    public float timeTemp;

    public AudioSource? audioSource;

    public Animator? animator;

    private float Now => (float)Context.Time.Time;

    protected override void OnStart()
    {
        audioSource ??= GetComponent<AudioSource>();
        animator ??= GetComponent<Animator>();
        var root = transform.Root.sceneObject;
        character = root.GetComponent<CharacterSystem>() ?? root.GetComponentInChildren<CharacterSystem>();
        fpsController = root.GetComponent<FPSController>() ?? root.GetComponentInChildren<FPSController>();
        timeTemp = Now;
        if (AutoUse)
        {
            Use();
        }
    }

    public override void Trigger()
    {
        if ((HoldFire || !OnFire1) && character is not null && fpsController is not null && Now - timeTemp > FireRate)
        {
            Use();
            timeTemp = Now;
        }

        OnFire1 = true;
    }

    /// <summary>Uses the item when the inventory holds one.</summary>
    public void Use()
    {
        Context.Log.Info("Use item");
        if (ItemUsed is not null && !InfinityAmmo && character?.inventory is { } bag && !bag.CheckItem(ItemUsed, 1))
        {
            return;
        }

        if (!OnAnimationEvent)
        {
            OnAction();
        }

        animator?.SetInteger("shoot_type", UsingType);
        animator?.SetTrigger("shoot");
        character?.AttackAnimation(UsingType);
    }

    /// <summary>Takes one item from the inventory, creates its effect on the holder and returns the hands to the previous weapon.</summary>
    public override void OnAction()
    {
        if (Item is null || ItemUsed is null || InfinityAmmo || character?.inventory is not { } bag || !bag.RemoveItem(ItemUsed, 1))
        {
            return;
        }

        SceneObject.Clone(Item, transform.Position, transform.Rotation, character.transform);
        if (SoundUse is not null && audioSource is { enabled: true })
        {
            audioSource.PlayOneShot(SoundUse);
        }

        if (bag.previousPrimaryItem is { } previous && ItemManager.Find()?.GetItem(previous.ItemIndex) is { ItemFPS: { } view })
        {
            bag.EquipPrimaryItem(previous);
            bag.AttachFPSItemViewAndCollector(view, previous);
        }
    }
}
