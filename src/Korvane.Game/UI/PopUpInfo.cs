namespace Korvane.Game;

/// <summary>The info popup of the <see cref="Popup"/> host: a text and the Ok and Close buttons.</summary>
public sealed class PopUpInfo : Component
{
    public Label? ContentText;

    /// <summary>The scene's popup host, found when the popup first becomes active.</summary>
    public Popup? popup;

    protected override void OnStart() => popup ??= SceneObject.FindFirst<Popup>();

    /// <summary>Hides the popup and runs the first action (which may ask the next question in it).</summary>
    public void Ok()
    {
        sceneObject.SetActive(false);
        Host()?.Option1();
    }

    /// <summary>Hides the popup and runs the second action (which may ask the next question in it).</summary>
    public void Close()
    {
        sceneObject.SetActive(false);
        Host()?.Option2();
    }

    private Popup? Host() => SceneObject.Exists(popup) ? popup : Popup.Pop;
}
