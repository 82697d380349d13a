namespace Korvane.Game;

/// <summary>On the page of the character list: each time the page shows, the list is loaded afresh.</summary>
public sealed class CharactersBadgesRefresher : Component
{
    public CharacterCreatorCanvas? characterCreator;

    protected override void OnEnable()
    {
        if (SceneObject.Exists(characterCreator))
        {
            characterCreator!.StartLoading();
        }
    }
}
