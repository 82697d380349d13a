namespace Korvane.Game;

/// <summary>
/// The password popup of the <see cref="Popup"/> host. Ok and Close run the host's first and second action;
/// the actions hide the popup. The password typed is forgotten whenever the popup shows again.
/// </summary>
public sealed class PopUpPassword : Component
{
    public InputField? ServerNameText;

    public string Password = string.Empty;

    /// <summary>The scene's popup host, found when the popup first becomes active.</summary>
    public Popup? popup;

    protected override void OnEnable()
    {
        Password = string.Empty;
        if (SceneObject.Exists(ServerNameText))
        {
            ServerNameText!.Text = string.Empty;
        }
    }

    protected override void OnStart() => popup ??= SceneObject.FindFirst<Popup>();

    /// <summary>Takes the password from the field.</summary>
    public void SetPassword(InputField field) => Password = field.Text;

    public void Ok() => Host()?.Option1();

    public void Close() => Host()?.Option2();

    private Popup? Host() => SceneObject.Exists(popup) ? popup : Popup.Pop;
}
