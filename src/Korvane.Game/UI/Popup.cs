namespace Korvane.Game;

/// <summary>
/// The scene's callback popup host: shows the info popup (a text and two choices) or the password popup and
/// keeps the pair of actions the choices run. A new question replaces the previous pair; a choice clears it.
/// </summary>
public sealed class Popup : Component
{
    private static readonly ContextLocal<Popup?> Instance = new();

    /// <summary>The scene's popup host (null when there is none alive).</summary>
    public static Popup? Pop => SceneObject.Exists(Instance.Value) ? Instance.Value : null;

    public PopUpInfo? PopupObject;

    public PopUpPassword? PopupPasswordObject;

    public Action? callBack1Tmp;

    public Action? callBack2Tmp;

    protected override void OnCreated() => Instance.Value = this;

    protected override void OnStart()
    {
        if (SceneObject.Exists(PopupObject))
        {
            PopupObject!.sceneObject.SetActive(false);
        }

        if (SceneObject.Exists(PopupPasswordObject))
        {
            PopupPasswordObject!.sceneObject.SetActive(false);
        }
    }

    public void ShowPopup(string text)
    {
        if (!SceneObject.Exists(PopupObject))
        {
            return;
        }

        PopupObject!.sceneObject.SetActive(true);
        if (PopupObject.ContentText is { } label)
        {
            label.Text = text;
        }
    }

    public void ShowPopupPassword()
    {
        Debug.Log("Showpassword");
        if (SceneObject.Exists(PopupPasswordObject))
        {
            PopupPasswordObject!.sceneObject.SetActive(true);
        }
    }

    /// <summary>Shows the info popup with a question; its Ok runs the first action, its Close the second.</summary>
    public void Asking(string header, Action? callback1, Action? callback2)
    {
        ShowPopup(header);
        callBack1Tmp = callback1;
        callBack2Tmp = callback2;
    }

    /// <summary>Shows the password popup (the header is not shown); Ok runs the first action, Close the second.</summary>
    public void AskingPassword(string header, Action? callback1, Action? callback2)
    {
        ShowPopupPassword();
        callBack1Tmp = callback1;
        callBack2Tmp = callback2;
    }

    public void Option1() => Run(callBack1Tmp);

    public void Option2() => Run(callBack2Tmp);

    private void Run(Action? callback)
    {
        // Cleared first: the callback may ask the next question.
        callBack1Tmp = null;
        callBack2Tmp = null;
        callback?.Invoke();
    }
}
