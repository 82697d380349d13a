namespace Korvane.Game;

/// <summary>
/// A door that every peer sees open or shut: the host flips <see cref="IsOpen"/> for a caller that knows the
/// door's key, no sooner than <see cref="Cooldown"/> after the last flip, and each peer turns the leaf and
/// plays the door's sound as the state arrives. The state is not saved.
/// <para>State: IsOpen (bit 1, a bool), change hook <see cref="OnDoorOpen"/>.</para>
/// </summary>
public sealed class DoorFrame : NetComponent
{
    private const int LevelBase = NetComponent.SyncCount;

    public new const int SyncCount = LevelBase + 1;

    public const ulong IsOpenBit = 1UL << LevelBase;

    /// <summary>How far the leaf swings open, in degrees round its hinge.</summary>
    public const float OpenAngle = 90f;

    /// <summary>How fast the leaf swings, in degrees a second.</summary>
    public const float SwingSpeed = 240f;

    public Animator? animator;

    public AudioSource? audioSource;

    /// <summary>The hinge the leaf turns round; none for a door shown only by its animator.</summary>
    public Transform? Leaf;

    [Serialized]
    private bool isOpen;

    /// <summary>Game time of the last flip.</summary>
    public float timeTemp = float.NegativeInfinity;

    /// <summary>Least time between two flips.</summary>
    public float Cooldown = 0.5f;

    /// <summary>The key a caller must give; empty for a door anyone opens.</summary>
    public string DoorKey = string.Empty;

    private float angle;

    private float Now => (float)Context.Time.Time;

    /// <summary>Whether the door is open; synchronised.</summary>
    public bool IsOpen
    {
        get => isOpen;
        set => SetSynced(ref isOpen, value, IsOpenBit, (_, now) => OnDoorOpen(now));
    }

    protected override void OnStart()
    {
        animator ??= GetComponent<Animator>();
        audioSource ??= GetComponent<AudioSource>();
    }

    protected override void OnStartClient()
    {
        animator?.SetBool("IsOpen", isOpen);
        angle = isOpen ? OpenAngle : 0f;
        ShowLeaf();
    }

    protected override void OnUpdate()
    {
        var target = isOpen ? OpenAngle : 0f;
        if (angle != target)
        {
            angle = MathUtil.MoveTowards(angle, target, SwingSpeed * (float)Context.Time.DeltaTime);
            ShowLeaf();
        }
    }

    /// <summary>On the host: flips the door when <paramref name="key"/> is its key and the cooldown has passed.</summary>
    public void AccessDoor(string key)
    {
        if ((key ?? string.Empty) == DoorKey && timeTemp + Cooldown < Now && (IsServer || netId == 0))
        {
            timeTemp = Now;
            IsOpen = !isOpen;
            if (netId == 0)
            {
                OnDoorOpen(isOpen);
            }
        }
    }

    /// <summary>The same as <see cref="AccessDoor"/> with the door's own key.</summary>
    public void Access(CharacterSystem character) => AccessDoor(DoorKey);

    /// <summary>Change hook of <see cref="IsOpen"/>: the animator's flag and the door's sound.</summary>
    public void OnDoorOpen(bool open)
    {
        isOpen = open;
        animator?.SetBool("IsOpen", open);
        if (audioSource is { enabled: true } && audioSource.clip is { } clip)
        {
            audioSource.PlayOneShot(clip);
        }
    }

    private void ShowLeaf()
    {
        if (Leaf is not null && SceneObject.Exists(Leaf))
        {
            Leaf.LocalRotation = MathUtil.Euler(0, angle, 0);
        }
    }

    protected override void Serialize(NetWriter writer, bool initial)
    {
        base.Serialize(writer, initial);
        var mask = WriteLevelMask(writer, initial, LevelBase, 1);
        if ((mask & 1) != 0)
        {
            writer.WriteBool(isOpen);
        }
    }

    protected override void Deserialize(NetReader reader, bool initial)
    {
        base.Deserialize(reader, initial);
        var mask = ReadLevelMask(reader, initial, 1);
        if (!initial)
        {
            NetValues.CheckMask(mask, 1, nameof(DoorFrame));
        }

        if ((mask & 1) != 0)
        {
            var open = reader.ReadBool();
            if (initial)
            {
                isOpen = open;
            }
            else
            {
                OnDoorOpen(open);
            }
        }
    }
}
