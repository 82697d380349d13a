namespace Korvane.Game;

/// <summary>
/// A thrown item in the first-person hands (a grenade): the primary trigger throws hard, the secondary lobs
/// gently. The host spawns <see cref="Item"/> stamped with the thrower and gives it the impulse; one
/// <see cref="ItemUsed"/> leaves the inventory per throw.
/// </summary>
public class FPSItemThrow : FPSItemEquipment
{
    /// <summary>Throws while the trigger is held; otherwise every throw needs a new press.</summary>
    public bool HoldFire;

    /// <summary>The networked object thrown.</summary>
    public SceneObject? Item;

    /// <summary>Seconds between throws.</summary>
    public float FireRate = 0.1f;

    public int UsingType;

    /// <summary>The item a throw consumes.</summary>
    public ItemData? ItemUsed;

    public bool InfinityAmmo;

    /// <summary>The throw is released by an animation event calling <see cref="OnAction"/>.</summary>
    public bool OnAnimationEvent;

    /// <summary>Impulse of the primary throw and of the secondary lob.</summary>
    public float Force1 = 15f, Force2 = 5f;

    public AudioClip? SoundThrow;

    public CharacterSystem? character;

    public FPSController? fpsController;

    /// <summary>Game time of the last throw.</summary>
    public float timeTemp;

    public AudioSource? audioSource;

    public Animator? animator;

    /// <summary>0 for the primary throw, 1 for the secondary.</summary>
    public int throwType;

    public override int? HoldingType => UsingType;

    public override SceneObject? SpawnedTemplate => Item;

    private float Now => (float)Context.Time.Time;

    protected override void OnStart()
    {
        audioSource ??= GetComponent<AudioSource>();
        animator ??= GetComponent<Animator>();
        var root = transform.Root.sceneObject;
        character = root.GetComponent<CharacterSystem>() ?? root.GetComponentInChildren<CharacterSystem>();
        fpsController = root.GetComponent<FPSController>() ?? root.GetComponentInChildren<FPSController>();
        timeTemp = Now;
    }

    public override void Trigger()
    {
        if (Ready(OnFire1))
        {
            throwType = 0;
            Use();
            timeTemp = Now;
        }

        OnFire1 = true;
    }

    public override void Trigger2()
    {
        if (Ready(OnFire2))
        {
            throwType = 1;
            Use();
            timeTemp = Now;
        }

        OnFire2 = true;
    }

    private bool Ready(bool held) => (HoldFire || !held) && character is not null && fpsController is not null && Now - timeTemp > FireRate;

    /// <summary>Throws when the inventory holds the item: the animation, then (unless an animation event does it) the throw.</summary>
    public void Use()
    {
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
        if (character is not null)
        {
            character.AttackType = UsingType;
            character.AttackAnimation();
        }
    }

    /// <summary>Asks the host to throw <see cref="Item"/> from the pointer and takes one item from the inventory.</summary>
    public override void OnAction()
    {
        if (Item is not null && character is not null)
        {
            var pointer = fpsController?.RayPointer ?? character.inventory?.Pointer ?? transform;
            var force = pointer.Forward * (throwType == 0 ? Force1 : Force2);
            character.CmdRequestThrowObject(pointer.Position, pointer.Rotation, ItemID, force);
            if (SoundThrow is not null && audioSource is { enabled: true })
            {
                audioSource.PlayOneShot(SoundThrow);
            }
        }

        if (ItemUsed is not null && !InfinityAmmo && character?.inventory is { } bag)
        {
            bag.RemoveItem(ItemUsed, 1);
        }
    }
}
