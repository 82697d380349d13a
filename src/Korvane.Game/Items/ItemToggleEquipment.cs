namespace Korvane.Game;

/// <summary>
/// Body equipment that switches a part of itself on or off when used (a torch's light), with a sound. At first
/// activation it gives its holder its hit sounds.
/// </summary>
public class ItemToggleEquipment : ItemEquipment
{
    /// <summary>The holder, found on the root of the hierarchy at first activation.</summary>
    public CharacterSystem? character;

    /// <summary>The part switched by <see cref="ItemEquipment.Action"/>.</summary>
    public SceneObject? ItemToggle;

    /// <summary>Whether the part is on after the next use.</summary>
    public bool IsActive;

    public AudioSource? audioSource;

    public AudioClip? SoundFire;

    /// <summary>Given to the holder as its hit sounds.</summary>
    public AudioClip[] DamageSound = [];

    protected override void OnStart()
    {
        audioSource = GetComponent<AudioSource>();
        character = transform.Root.sceneObject.GetComponent<CharacterSystem>();
        if (character is not null && DamageSound.Length > 0)
        {
            character.DamageSound = DamageSound;
        }
    }

    public override void Action(Vector3 direction, byte num, byte spread, byte seed)
    {
        if (audioSource is { enabled: true } && SoundFire is not null)
        {
            audioSource.PlayOneShot(SoundFire, 1f);
        }

        ItemToggle?.SetActive(IsActive);
    }
}
