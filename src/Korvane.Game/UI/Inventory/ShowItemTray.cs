namespace Korvane.Game;

/// <summary>
/// The item shortcut tray's show and hide buttons: the tray folds away and comes back. A tray that stands on its
/// own stays across scene loads; one inside a scene's HUD goes with that HUD. The tray belongs to the living
/// character: it shows with the HUD's bars and not before the spawn or after a death.
/// </summary>
public sealed class ShowItemTray : Component
{
    /// <summary>The button that brings the tray back (not needed by the tray).</summary>
    public Button? showBtn;

    /// <summary>One of the buttons has been used.</summary>
    public bool isPlayedOnce;

    /// <summary>The cells that fold away; its own children when not set.</summary>
    public SceneObject? Tray;

    /// <summary>Whether the tray is drawn this frame (it is hidden while the HUD has no living character).</summary>
    public bool Shown { get; private set; } = true;

    protected override void OnUpdate()
    {
        var hud = Korvane.Hud;
        Shown = !SceneObject.Exists(hud) || !SceneObject.Exists(hud!.Canvas) || hud.Canvas!.sceneObject.ActiveSelf;
        var group = sceneObject.GetComponent<CanvasGroup>() ?? sceneObject.AddComponent<CanvasGroup>();
        group.Alpha = Shown ? 1 : 0;
        group.Interactable = Shown;
        group.BlocksRaycasts = Shown;
    }

    /// <summary>Folds the tray away when it shows, brings it back when folded.</summary>
    public void ShowHideBtn()
    {
        isPlayedOnce = true;
        if (Tray is not null)
        {
            Tray.SetActive(!Tray.ActiveSelf);
        }
    }

    public void ShowBtnClicked()
    {
        isPlayedOnce = true;
        Tray?.SetActive(true);
    }

    public void HideBtnClicked()
    {
        isPlayedOnce = true;
        Tray?.SetActive(false);
    }

    protected override void OnCreated()
    {
        if (sceneObject.Transform.Parent is null)
        {
            sceneObject.MarkPersistent();
        }
    }
}
