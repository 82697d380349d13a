namespace Korvane.Game;

/// <summary>
/// An animated dialog with a title, a text and up to two buttons (or none while loading). It grows in from
/// nothing and shrinks away with a critically damped scale, its opacity following the scale, over the
/// scene's full-screen fade overlay. A button only runs its action; the action dismisses the popup if it
/// wants to. Expected children: "Title" under the first child of the first child, "Description", and
/// "Buttons" holding "Button1" and "Button2", each with its label as first child.
/// </summary>
public sealed class UIPopup : Component
{
    public bool visibility = true;

    public bool isScaling;

    public float targetScale;

    public float currentScale;

    public float currentVelocity;

    /// <summary>Smoothing time of the scale, seconds.</summary>
    public float timeToScale = 0.15f;

    public CanvasGroup? canvasGroup;

    public Label? title;

    public Label? description;

    public SceneObject? buttons;

    public Button? button1;

    public Button? button2;

    public Label? button1Text;

    public Label? button2Text;

    /// <summary>Brings a slid-in popup to its place.</summary>
    public UIElementAnimation? uiCom;

    /// <summary>The scene's full-screen fade overlay.</summary>
    public FadeInOut? fade;

    private SceneObject? focusBefore;

    public bool isVisible
    {
        get => visibility;
        set
        {
            visibility = value;
            Retarget(value ? 1f : 0f);
            UpdateBlocking();
        }
    }

    protected override void OnCreated()
    {
        canvasGroup = GetComponent<CanvasGroup>() ?? sceneObject.AddComponent<CanvasGroup>();
        if (transform.ChildCount > 0 && transform.GetChild(0).ChildCount > 0)
        {
            title = FindDeep(transform.GetChild(0).GetChild(0), "Title")?.GetComponent<Label>();
        }

        description = FindDeep(transform, "Description")?.GetComponent<Label>();
        buttons = FindDeep(transform, "Buttons")?.sceneObject;
        if (buttons is not null)
        {
            button1 = FindDeep(buttons.Transform, "Button1")?.GetComponent<Button>();
            button2 = FindDeep(buttons.Transform, "Button2")?.GetComponent<Button>();
        }

        button1Text = FirstLabel(button1);
        button2Text = FirstLabel(button2);
        uiCom = GetComponent<UIElementAnimation>();
        fade ??= FindOverlay();
        ApplyScale(transform.LocalScale.X);
        UpdateBlocking();
    }

    /// <summary>Shows the popup growing in place.</summary>
    public void Show(UIPopupType type, string title, string description, params (string Label, Action? Action)[] buttons)
    {
        Fill(type, title, description, buttons);
        isVisible = true;
        FocusFirstButton();
    }

    /// <summary>Shows the popup at full size at once, sliding in from a side.</summary>
    public void Show(PopupInEffects effect, UIPopupType type, string title, string description, params (string Label, Action? Action)[] buttons)
    {
        Fill(type, title, description, buttons);
        if (sceneObject.RectTransform is { } rt)
        {
            var size = rt.Rect.Width > 0 ? new Vector2(rt.Rect.Width, rt.Rect.Height) : rt.SizeDelta;
            rt.Offset = effect switch
            {
                PopupInEffects.Left => new Vector2(-size.X, 0),
                PopupInEffects.Right => new Vector2(size.X, 0),
                PopupInEffects.Top => new Vector2(0, -size.Y),
                _ => new Vector2(0, size.Y),
            };
        }

        if (uiCom is not null)
        {
            uiCom.enabled = false;
            uiCom.enabled = true;
        }

        visibility = true;
        targetScale = 1f;
        isScaling = false;
        currentVelocity = 0;
        ApplyScale(1f);
        UpdateBlocking();
        FocusFirstButton();
    }

    /// <summary>Shrinks the popup away and fades the overlay out.</summary>
    public void Dismiss()
    {
        Retarget(0f);
        UpdateBlocking();
        fade?.SetAlpha(0);
        if (focusBefore is { IsAlive: true, ActiveInHierarchy: true })
        {
            EventSystem.Current.SetSelected(focusBefore);
        }

        focusBefore = null;
    }

    /// <summary>Shows the button row and both buttons again, with no press handlers.</summary>
    public void ResetPopup()
    {
        buttons?.SetActive(true);
        foreach (var b in new[] { button1, button2 })
        {
            if (b is null)
            {
                continue;
            }

            b.sceneObject.SetActive(true);
            b.onClick.RemoveAllListeners();
        }
    }

    /// <summary>
    /// What Escape does on the popup: the last button shown is pressed (the "no" of a question, the only
    /// button of a message); false when the popup is not up or shows no button.
    /// </summary>
    public bool Cancel()
    {
        if (targetScale < 1f || buttons is not { ActiveSelf: true })
        {
            return false;
        }

        var last = button2 is { sceneObject.ActiveSelf: true } ? button2 : button1 is { sceneObject.ActiveSelf: true } ? button1 : null;
        if (last is null)
        {
            return false;
        }

        last.Press();
        return true;
    }

    protected override void OnUpdate()
    {
        if (!isScaling)
        {
            return;
        }

        var scale = MathUtil.SmoothDamp(transform.LocalScale.X, targetScale, ref currentVelocity, timeToScale, Time.unscaledDeltaTime);
        ApplyScale(scale);
        if (MathF.Abs(transform.LocalScale.X - targetScale) < 0.01f)
        {
            ApplyScale(targetScale);
            currentVelocity = 0;
            isScaling = false;
            if (targetScale == 0f)
            {
                ResetPopup();
            }
        }
    }

    private void Fill(UIPopupType type, string titleText, string descriptionText, (string Label, Action? Action)[] pairs)
    {
        fade?.SetAlpha(1);
        ResetPopup();
        if (title is not null)
        {
            title.Text = titleText;
        }

        if (description is not null)
        {
            description.Text = descriptionText;
        }

        switch (type)
        {
            case UIPopupType.OneButtonPopup:
                Bind(button1, button1Text, pairs, 0);
                button2?.sceneObject.SetActive(false);
                break;
            case UIPopupType.TwoButtonPopup:
            case UIPopupType.ThreeButtonPopup:
                Bind(button1, button1Text, pairs, 0);
                Bind(button2, button2Text, pairs, 1);
                break;
            case UIPopupType.LoadingPopup:
                buttons?.SetActive(false);
                break;
        }
    }

    private static void Bind(Button? button, Label? label, (string Label, Action? Action)[] pairs, int index)
    {
        if (button is null)
        {
            return;
        }

        var (text, action) = index < pairs.Length ? pairs[index] : (string.Empty, null);
        if (label is not null)
        {
            label.Text = text;
        }

        if (action is not null)
        {
            button.onClick.AddListener(() =>
            {
                GameConfiguration.PlayButtonSound();
                action();
            });
        }
    }

    /// <summary>Starts scaling towards a new target; turning round starts from rest, so it never overshoots back.</summary>
    private void Retarget(float target)
    {
        if (target != targetScale)
        {
            currentVelocity = 0;
        }

        targetScale = target;
        isScaling = true;
    }

    private void ApplyScale(float scale)
    {
        currentScale = scale;
        transform.LocalScale = new Vector3(scale, scale, scale);
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = scale;
        }
    }

    /// <summary>The popup takes the pointer and the keyboard only while it is up or coming up.</summary>
    private void UpdateBlocking()
    {
        if (canvasGroup is null)
        {
            return;
        }

        var up = targetScale > 0f || (!isScaling && transform.LocalScale.X > 0.5f);
        canvasGroup.BlocksRaycasts = up;
        canvasGroup.Interactable = up;
    }

    private void FocusFirstButton()
    {
        var target = button1 is { sceneObject.ActiveSelf: true } ? button1 : null;
        if (target is null)
        {
            return;
        }

        var events = EventSystem.Current;
        if (events.Selected is { } s && !s.Transform.IsChildOf(transform))
        {
            focusBefore = s;
        }

        events.SetSelected(target.sceneObject);
    }

    /// <summary>The scene's fade overlay: the fade on an object named "Fade" (screens have fades of their own), else the first fade.</summary>
    private static FadeInOut? FindOverlay()
    {
        var fades = SceneObject.FindAll<FadeInOut>(includeInactive: true);
        return Array.Find(fades, f => f.Name == OverlayName) ?? (fades.Length > 0 ? fades[0] : null);
    }

    /// <summary>The name of the scene's full-screen fade overlay.</summary>
    public const string OverlayName = "Fade";

    private static Label? FirstLabel(Button? button) =>
        button is not null && button.transform.ChildCount > 0 ? button.transform.GetChild(0).GetComponent<Label>() : null;

    /// <summary>The first object with the name in a branch, the branch's root included, depth first.</summary>
    internal static Transform? FindDeep(Transform root, string name)
    {
        if (root.sceneObject.Name == name)
        {
            return root;
        }

        for (var i = 0; i < root.ChildCount; i++)
        {
            if (FindDeep(root.GetChild(i), name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
