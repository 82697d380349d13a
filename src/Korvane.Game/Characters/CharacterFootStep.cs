namespace Korvane.Game;

/// <summary>
/// Footstep sounds by distance walked, on every peer: a step every <see cref="Delay"/> metres while the
/// character is alive and on the ground; a step due in the air plays on landing.
/// </summary>
[DrawingOnly]
public sealed class CharacterFootStep : Component
{
    /// <summary>The object's audio source, taken when first active.</summary>
    public AudioSource? audios;

    /// <summary>The object's character, taken when first active.</summary>
    public CharacterSystem? character;

    /// <summary>Metres walked since the last step sound.</summary>
    public float delay;

    /// <summary>One is played at random per step.</summary>
    public AudioClip[] FoodSteps = [];

    /// <summary>Metres between two step sounds.</summary>
    public float Delay = 3f;

    protected override void OnStart()
    {
        character = GetComponent<CharacterSystem>();
        audios = GetComponent<AudioSource>();
    }

    protected override void OnUpdate()
    {
        if (character is null)
        {
            return;
        }

        var grounded = character.Motor is null || character.Motor.grounded;
        if (character.IsAlive && grounded && delay >= Delay)
        {
            if (FoodSteps.Length > 0 && SceneObject.Exists(audios))
            {
                audios!.PlayOneShot(FoodSteps[GameRandom.Range(0, FoodSteps.Length)], 1f);
            }

            delay = 0;
        }

        if (delay < Delay)
        {
            delay += character.MoveVelocity.Length() * Time.deltaTime;
        }
    }
}
