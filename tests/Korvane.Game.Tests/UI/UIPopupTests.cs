/*
 * Checks a popup dialog's life: shown by growing or sliding in, answered through its buttons or
 * Cancel, and shrunk away by Dismiss. Build makes the dialog by hand with the child names the
 * popup is tested with, next to a fade overlay whose target alpha follows Show and Dismiss. Show
 * sets texts, buttons and targets at once, but movement needs frames, so the tests read some
 * values straight after the call and others after running the host.
 */
namespace Korvane.Game.Tests.UI;

public sealed class UIPopupTests
{
    /// <summary>The dialog's expected shape with a fade overlay beside it, hidden (scale 0).</summary>
    private static (UIPopup Popup, FadeInOut Fade) Build()
    {
        var canvas = UIFactory.Canvas("Canvas");
        var overlay = UIFactory.Image(canvas.transform, "Fade", Palette.Shadow);
        overlay.rectTransform!.Stretch();
        var fade = overlay.sceneObject.AddComponent<FadeInOut>();
        var root = UIFactory.Container(canvas.transform, "Dialog", new Vector2(480, 240));
        // Kept inactive until its children and components are in place, so the popup first becomes
        // active on a complete tree.
        root.SetActive(false);
        root.Transform.LocalScale = Vector3.Zero;
        var frame = UIFactory.Panel(root.Transform, "Frame");
        var header = UIFactory.Container(frame.Transform, "Header");
        UIFactory.Label(header.Transform, "Title", string.Empty);
        UIFactory.Label(frame.Transform, "Description", string.Empty);
        var row = UIFactory.Container(frame.Transform, "Buttons");
        UIFactory.Button(row.Transform, "Button1", string.Empty);
        UIFactory.Button(row.Transform, "Button2", string.Empty);
        // The slide animation starts disabled; a sliding Show turns it on, and it is off again
        // once the dialog is in place.
        root.AddComponent<UIElementAnimation>().enabled = false;
        var popup = root.AddComponent<UIPopup>();
        root.SetActive(true);
        return (popup, fade);
    }

    [Fact]
    public void A_two_button_question_grows_in_and_a_press_only_runs_its_action()
    {
        using var t = new GameTestContext();
        var (popup, fade) = Build();
        t.Host.Step();
        var answers = new List<string>();
        popup.Show(UIPopupType.TwoButtonPopup, "Exit", "Sure?", ("Yes", () => answers.Add("yes")), ("NO", () => answers.Add("no")));
        Assert.Equal("Exit", popup.title!.Text);
        Assert.Equal("Sure?", popup.description!.Text);
        Assert.Equal(["Yes", "NO"], [popup.button1Text!.Text, popup.button2Text!.Text]);
        // Only the target is set by now; the overlay's fade has had no frame to run in.
        Assert.Equal(1f, fade.targetAlpha);

        t.Host.RunSeconds(1f);
        Assert.False(popup.isScaling);
        Assert.Equal(1f, popup.transform.LocalScale.X);
        Assert.Equal(1f, popup.canvasGroup!.Alpha);

        popup.button2!.Press();
        Assert.Equal(["no"], answers);
        Assert.Equal(1f, popup.transform.LocalScale.X);
        // A press does not close the dialog; whoever shows it has to call Dismiss.
        Assert.True(popup.isVisible);
    }

    /// <summary>
    /// For loading, the row is hidden while both buttons stay active in themselves: ActiveSelf
    /// ignores the parent, so the buttons' flags alone do not tell what is visible. The
    /// three-button type shows both buttons this dialog has.
    /// </summary>
    [Theory]
    [InlineData(UIPopupType.OneButtonPopup, true, true, false)]
    [InlineData(UIPopupType.ThreeButtonPopup, true, true, true)]
    [InlineData(UIPopupType.LoadingPopup, false, true, true)]
    public void The_type_decides_which_buttons_show(UIPopupType type, bool row, bool first, bool second)
    {
        using var t = new GameTestContext();
        var (popup, _) = Build();
        // Null actions are accepted, for a button that has nothing to run.
        popup.Show(type, "Title", "Text", ("A", null), ("B", null), ("C", null));
        Assert.Equal(row, popup.buttons!.ActiveSelf);
        Assert.Equal(first, popup.button1!.sceneObject.ActiveSelf);
        Assert.Equal(second, popup.button2!.sceneObject.ActiveSelf);
    }

    [Fact]
    public void Dismissed_while_growing_it_shrinks_from_where_it_was_and_ends_reset()
    {
        using var t = new GameTestContext();
        var (popup, fade) = Build();
        t.Host.Step();
        popup.Show(UIPopupType.OneButtonPopup, "Note", "Saved.", ("OK", () => { }));
        // Three frames stop the growth partway, which the range check confirms; at 0 or full size
        // the test could not tell a shrink from the current scale from one that restarts.
        t.Host.RunFrames(3);
        var grown = popup.transform.LocalScale.X;
        Assert.InRange(grown, 0.05f, 0.95f);

        popup.Dismiss();
        Assert.Equal(0f, fade.targetAlpha);
        t.Host.Step();
        var after = popup.transform.LocalScale.X;
        Assert.True(after < grown && after > 0, $"from {grown} the scale went to {after}");
        // Raycasts are let through while it is still shrinking, so a closing dialog no longer
        // catches the pointer.
        Assert.False(popup.canvasGroup!.BlocksRaycasts);

        t.Host.RunSeconds(1f);
        Assert.Equal(0f, popup.transform.LocalScale.X);
        Assert.Equal(0f, popup.canvasGroup.Alpha);
        // The one-button type had hidden button 2, so seeing it active shows that closing resets
        // the buttons for the next Show. The listeners go too, so an old action cannot run under a
        // new question.
        Assert.True(popup.button1!.sceneObject.ActiveSelf);
        Assert.True(popup.button2!.sceneObject.ActiveSelf);
        Assert.Equal(0, popup.button1.onClick.ListenerCount);
        Assert.Equal(0, popup.button2.onClick.ListenerCount);
    }

    /// <summary>
    /// The start offsets are the dialog's own size, 480 by 240. Top is negative, so y grows
    /// downwards.
    /// </summary>
    [Theory]
    [InlineData(PopupInEffects.Left, -480, 0)]
    [InlineData(PopupInEffects.Right, 480, 0)]
    [InlineData(PopupInEffects.Top, 0, -240)]
    [InlineData(PopupInEffects.Bottom, 0, 240)]
    public void Sliding_in_shows_it_at_full_size_displaced_to_the_side_then_in_place(PopupInEffects effect, float x, float y)
    {
        using var t = new GameTestContext();
        var (popup, _) = Build();
        t.Host.Step();
        popup.Show(effect, UIPopupType.OneButtonPopup, "Reward", "+50", ("OK", null));
        // Read before any frame has run: Show itself moves the dialog aside at full size and
        // opacity, unlike the growing Show, which starts from scale 0.
        Assert.Equal(new Vector2(x, y), popup.sceneObject.RectTransform!.Offset);
        Assert.Equal(1f, popup.transform.LocalScale.X);
        Assert.Equal(1f, popup.canvasGroup!.Alpha);
        Assert.True(popup.uiCom!.enabled);

        t.Host.RunSeconds(1f);
        Assert.Equal(Vector2.Zero, popup.sceneObject.RectTransform.Offset);
        Assert.False(popup.uiCom.enabled);
    }

    [Fact]
    public void Cancel_presses_the_last_button_shown_and_nothing_while_loading()
    {
        using var t = new GameTestContext();
        var (popup, _) = Build();
        var pressed = new List<string>();
        popup.Show(UIPopupType.TwoButtonPopup, "Q", "?", ("Yes", () => pressed.Add("yes")), ("NO", () => pressed.Add("no")));
        // Cancel returns whether it pressed a button: the second one here, the only one for the
        // next popup, and none while loading.
        Assert.True(popup.Cancel());
        popup.Show(UIPopupType.OneButtonPopup, "Note", "!", ("OK", () => pressed.Add("ok")));
        Assert.True(popup.Cancel());
        popup.Show(UIPopupType.LoadingPopup, "Loading", "...");
        Assert.False(popup.Cancel());
        // Both popups use button 1, so a "yes" before the "ok" would mean the second Show had kept
        // the first one's action.
        Assert.Equal(["no", "ok"], pressed);
    }
}
