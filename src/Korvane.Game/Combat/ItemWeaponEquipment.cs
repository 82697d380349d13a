namespace Korvane.Game;

/// <summary>
/// A weapon as others see it in a character's hands: when a shot of that character arrives, it flashes at the
/// muzzle, sounds (quieter with distance) and, for single-pellet weapons, draws the tracers of the same seeded
/// pellets every peer casts.
/// </summary>
public class ItemWeaponEquipment : ItemEquipment
{
    /// <summary>The holder (found when first active).</summary>
    public CharacterSystem? character;

    /// <summary>Muzzle flash and tracer templates.</summary>
    public SceneObject? MuzzleFX, ProjectileFX;

    public AudioSource? audioSource;

    public AudioClip? SoundFire;

    /// <summary>Given to the holder as its hit sounds.</summary>
    public AudioClip[] DamageSound = [];

    protected override void OnStart()
    {
        audioSource ??= GetComponent<AudioSource>();
        character = transform.Root.sceneObject.GetComponent<CharacterSystem>();
        if (character is not null && DamageSound.Length > 0)
        {
            character.DamageSound = DamageSound;
        }
    }

    public override void Action(Vector3 direction, byte num, byte spread, byte seed)
    {
        if (SoundFire is not null && audioSource is { enabled: true })
        {
            audioSource.PlayOneShot(SoundFire);
        }

        if (Context.Headless)
        {
            return;
        }

        if (MuzzleFX is { IsAlive: true } flash)
        {
            SceneObject.Destroy(SceneObject.Clone(flash, transform.Position, transform.Rotation, transform), FPSWeaponEquipment.MuzzleLifeTime);
        }

        if (ProjectileFX is { IsAlive: true } tracer && num < 2)
        {
            foreach (var d in PelletPattern.Directions(direction, num, spread, seed))
            {
                SceneObject.Clone(tracer, transform.Position, MathUtil.LookRotation(MathUtil.NormalizeSafe(d)));
            }
        }
    }
}
