namespace Korvane.Game;

/// <summary>The info popup of the <see cref="Popup"/> host: a text and the Ok and Close buttons.</summary>
public sealed class PopUpInfo : Component
{
    public Label? ContentText;

    /// <summary>The scene's popup host, found when the popup first becomes active.</summary>
    public Popup? popup;

    protected override void OnStart() => popup ??= SceneObject.FindFirst<Popup>();

    /// <summary>Runs the first action and hides the popup.</summary>
    public void Ok()
    {
        Host()?.Option1();
        sceneObject.SetActive(false);
    }

    /// <summary>Runs the second action and hides the popup.</summary>
    public void Close()
    {
        Host()?.Option2();
        sceneObject.SetActive(false);
    }

    private Popup? Host() => SceneObject.Exists(popup) ? popup : Popup.Pop;
}
