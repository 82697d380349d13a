namespace Korvane.Game;

/// <summary>Plays one of <see cref="Sounds"/>, picked at random, each time its object strikes something solid.</summary>
public sealed class BoundFX : Component
{
    /// <summary>The object's audio source, taken when first active.</summary>
    public AudioSource? Audiosource;

    /// <summary>The sounds to choose from; none plays while the list is empty.</summary>
    public AudioClip[] Sounds = [];

    protected override void OnCreated() => Audiosource ??= GetComponent<AudioSource>();

    protected override void OnContactEnter(Contact contact)
    {
        if (Sounds.Length == 0 || !SceneObject.Exists(Audiosource))
        {
            return;
        }

        var clip = Sounds[GameRandom.Range(0, Sounds.Length)];
        if (clip is not null)
        {
            Audiosource!.PlayOneShot(clip);
        }
    }
}
