namespace Korvane.Game;

/// <summary>
/// A building piece in the first-person hands: while held it shows a preview of the piece where the player aims,
/// only over a surface whose <see cref="PlacingArea"/> accepts the tool's <see cref="KeyPair"/>, taking a snapping
/// spot's position and rotation when the area snaps. The preview is tinted <see cref="ValidTint"/> where the
/// host would accept the piece and <see cref="InvalidTint"/> where it is inside another piece or a character.
/// Firing asks the host to place the piece and takes one <see cref="ItemUsed"/> from the inventory.
/// </summary>
public class FPSItemPlacing : FPSItemEquipment
{
    /// <summary>The preview's colour where the piece fits.</summary>
    public static readonly Color ValidTint = Color.FromHex("#5FD37A").WithAlpha(0.45f);

    /// <summary>The preview's colour where the host would refuse the piece.</summary>
    public static readonly Color InvalidTint = Color.FromHex("#E0523F").WithAlpha(0.45f);

    /// <summary>Keep placing while the fire input is held.</summary>
    public bool HoldFire;

    /// <summary>The piece to place.</summary>
    public SceneObject? Item;

    /// <summary>The preview shown while aiming.</summary>
    public SceneObject? ItemIndicator;

    /// <summary>Least time between two placements.</summary>
    public float FireRate = 0.1f;

    public int UsingType;

    /// <summary>The material one placement consumes.</summary>
    public ItemData? ItemUsed;

    /// <summary>Neither check nor consume <see cref="ItemUsed"/>.</summary>
    public bool InfinityAmmo;

    /// <summary>The placement waits for the hands' animation to call <see cref="OnAction"/>.</summary>
    public bool OnAnimationEvent;

    /// <summary>Turn the piece to face along the surface normal.</summary>
    public bool PlacingNormal = true;

    public AudioClip? SoundPlaced;

    /// <summary>Reach of the aiming ray, in metres.</summary>
    public float Ranged = 4f;

    /// <summary>The kinds of surface this piece may be placed on.</summary>
    public string[] KeyPair = [string.Empty];

    public CharacterSystem? character;

    public FPSController? fpsController;

    /// <summary>Game time of the last placement.</summary>
    public float timeTemp;

    public AudioSource? audioSource;

    public Animator? animator;

    /// <summary>The preview, made when first active.</summary>
    public SceneObject? preplacingObject;

    /// <summary>The snapping spot under the aim, or none.</summary>
    public SceneObject? objectToSnap;

    private float Now => (float)Context.Time.Time;

    public override int? HoldingType => UsingType;

    public override SceneObject? SpawnedTemplate => Item;

    /// <summary>Whether the preview is shown and where the host would accept the piece.</summary>
    public bool PreviewFits { get; private set; }

    protected override void OnStart()
    {
        audioSource ??= GetComponent<AudioSource>();
        animator ??= GetComponent<Animator>();
        var root = transform.Root.sceneObject;
        character = root.GetComponent<CharacterSystem>() ?? root.GetComponentInChildren<CharacterSystem>();
        fpsController = root.GetComponent<FPSController>() ?? root.GetComponentInChildren<FPSController>();
        timeTemp = Now;
        if (ItemIndicator is not null)
        {
            preplacingObject = SceneObject.Clone(ItemIndicator, transform.Position, Quaternion.Identity);
            preplacingObject.SetActive(false);
        }
    }

    protected override void OnUpdate()
    {
        if (preplacingObject is null || !SceneObject.Exists(preplacingObject))
        {
            return;
        }

        var hit = GoundPlacing();
        if (hit.distance <= 0f || !IsVisible)
        {
            preplacingObject.SetActive(false);
            PreviewFits = false;
            return;
        }

        var (position, rotation) = PoseFor(hit);
        preplacingObject.Transform.Position = position;
        preplacingObject.Transform.Rotation = rotation;
        preplacingObject.SetActive(true);
        PreviewFits = Item is null || PlacementRules.Blocked(Item, position, rotation) is null;
        var tint = PreviewFits ? ValidTint : InvalidTint;
        foreach (var renderer in preplacingObject.GetComponentsInChildren<MeshRenderer>())
        {
            renderer.GetOwnMaterial().Color = tint;
        }
    }

    protected override void OnDestroy()
    {
        if (preplacingObject is not null && SceneObject.Exists(preplacingObject))
        {
            SceneObject.Destroy(preplacingObject);
        }
    }

    /// <summary>
    /// The accepted hit under the aim: the nearest hit of the aiming ray whose object has an area accepting this
    /// tool; an empty hit (distance 0) when there is none. <see cref="objectToSnap"/> follows it.
    /// </summary>
    public RaycastHit GoundPlacing()
    {
        objectToSnap = null;
        var pointer = fpsController is not null ? fpsController.RayPointer : transform;
        var hits = Physics.RaycastAll(pointer.Position, pointer.Forward, Ranged, Physics.AllLayers, QueryTriggerInteraction.Collide);
        foreach (var hit in hits)
        {
            if (hit.collider is { } collider && collider.GetComponent<PlacingArea>() is { } area && area.KeyPairChecker(KeyPair))
            {
                objectToSnap = area.Snap ? area.sceneObject : null;
                return hit;
            }
        }

        return default;
    }

    /// <summary>Where a piece goes for an accepted hit: the snapping spot's pose, else the hit point turned by the rules of the tool.</summary>
    public (Vector3 Position, Quaternion Rotation) PoseFor(RaycastHit hit)
    {
        if (objectToSnap is not null && SceneObject.Exists(objectToSnap))
        {
            return (objectToSnap.Transform.Position, objectToSnap.Transform.Rotation);
        }

        var rotation = PlacingNormal ? MathUtil.LookRotation(hit.normal) : Item?.Transform.Rotation ?? Quaternion.Identity;
        return (hit.point, rotation);
    }

    public override void Trigger()
    {
        if (HoldFire || !OnFire1)
        {
            if (character is not null && fpsController is not null && timeTemp + FireRate < Now)
            {
                Use();
                timeTemp = Now;
            }
        }

        OnFire1 = true;
    }

    /// <summary>Places a piece when the inventory holds the material.</summary>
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
            character.AttackAnimation(UsingType);
        }
    }

    /// <summary>Asks the host for the piece at the aim and takes one unit of the material.</summary>
    public override void OnAction()
    {
        var hit = GoundPlacing();
        if (hit.distance <= 0f)
        {
            return;
        }

        if (Item is not null && character is not null)
        {
            var (position, rotation) = PoseFor(hit);
            character.CmdRequestSpawnObject(position, rotation, ItemID, string.Empty);
            if (SoundPlaced is not null && audioSource is { enabled: true })
            {
                audioSource.PlayOneShot(SoundPlaced);
            }
        }

        if (ItemUsed is not null && !InfinityAmmo)
        {
            character?.inventory?.RemoveItem(ItemUsed, 1);
        }
    }
}
