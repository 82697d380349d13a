/*
 * Builds the mission HUD's canvas and fills in the fields of its UiController, which then shows
 * and hides the parts. Build first looks at UiController.Instance and returns that one if it is
 * set, so every play scene can call it. MessagePanel and ResultPanel make the repeated pieces, and
 * each piece made here is switched off at the end of its setup, so a new HUD shows nothing until
 * the controller turns something on.
 */
namespace Korvane.Game;

/// <summary>
/// The layout of the mission HUD (<see cref="UiController"/>), a canvas of its own that lives across scene loads:
/// the objective button top left, the message panel centred near the top, the pickup button under the centre,
/// the complete, failed and update panels, the fever fader and the loading screen.
/// </summary>
internal static class MissionHudLayout
{
    public const string CanvasName = "MissionHud";

    /// <summary>The mission HUD, made once and then kept: a scene that finds one already alive leaves it be.</summary>
    public static UiController Build()
    {
        // Relies on Instance being set while a HUD is alive; without this check each new play
        // scene would add another canvas.
        if (UiController.Instance is { } live)
        {
            return live;
        }

        // Order 30 puts these panels over the play HUD (20) and under the store (40).
        var canvas = UIFactory.Canvas(CanvasName, 30);
        var ui = canvas.sceneObject.AddComponent<UiController>();

        // Starts with alpha 0, so switching the object on shows no colour until its alpha is
        // raised. It is the first child, which leaves the buttons and panels drawn over it.
        ui.fader = UIFactory.Image(canvas.transform, "Fader", new UIColor(0xC8, 0xD2, 0x6A, 0), null).sceneObject;
        ui.fader.RectTransform!.Stretch();
        ui.fader.GetComponent<Image>()!.CornerRadius = 0;
        // The fader covers the whole screen, so it must not take the clicks meant for what lies
        // beneath.
        ui.fader.GetComponent<Image>()!.raycastTarget = false;
        ui.fader.SetActive(false);

        // No click handler is passed here; the controller only receives the button's object.
        var objective = MenuStyle.Button(canvas.transform, "Objective", "Objective", null, UIFactory.ButtonStyle.Secondary, 150);
        objective.rectTransform!.Place(new Vector2(0, 0), new Vector2(Palette.Margin, Palette.Margin + 64), new Vector2(150, 40), new Vector2(0, 0));
        ui.objectiveBtn = objective.sceneObject;
        objective.sceneObject.SetActive(false);

        (ui.messagepanel, ui.messageTxt) = MessagePanel(canvas.transform);

        var pickup = MenuStyle.Button(canvas.transform, "Pickup", "Pick up", ui.pickupItems, UIFactory.ButtonStyle.Primary, 200);
        // The pivot is at the button's top, so its upper edge lies 120 below the centre of the
        // screen and leaves the middle clear.
        pickup.rectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(200, Palette.ButtonHeight), new Vector2(0.5f, 0.5f));
        ui.pickupBtn = pickup.sceneObject;
        pickup.sceneObject.SetActive(false);

        // The amount is read from MissionReward, so the text follows the constant or field when
        // the reward changes.
        ui.levelCompletePanel = ResultPanel<GameCompletePanel>(canvas.transform, "LevelComplete", "Mission complete", "+" + UiController.MissionReward + " cash. The next mission opens a day after this one began.", ui);
        ui.levelFailedPanel = ResultPanel<GameFailedPanel>(canvas.transform, "LevelFailed", "Mission failed", "A day has passed. The missions start again from the first.", ui);
        ui.UpdatePanel = ResultPanel<MissionResultPanel>(canvas.transform, "UpdateRequired", "Update required", "This mission needs a newer version of the game.", ui);

        // Made last so that it covers the other parts of this canvas while it is on.
        var loading = UIFactory.Image(canvas.transform, "Loading", new UIColor(0x0E, 0x11, 0x15), null);
        loading.rectTransform!.Stretch();
        loading.CornerRadius = 0;
        var text = UIFactory.Label(loading.transform, "Text", "Loading", Palette.HeadingSize, TextAnchor.MiddleCenter);
        text.rectTransform!.Stretch();
        ui.loadingScreen = loading.sceneObject;
        loading.sceneObject.SetActive(false);
        return ui;
    }

    private static (SceneObject Panel, Label Text) MessagePanel(Transform canvas)
    {
        var panel = UIFactory.Panel(canvas, "Message", new Vector2(560, 96));
        panel.RectTransform!.Place(new Vector2(0.5f, 0), new Vector2(0, 96), new Vector2(560, 96), new Vector2(0.5f, 0));
        var text = UIFactory.Label(panel.Transform, "Text", string.Empty, Palette.BodySize, TextAnchor.MiddleCenter);
        text.Wrap = true;
        // The wide right inset reserves room for the OK button, which is 44 wide and stands one
        // gap in from the edge.
        text.rectTransform!.Stretch(new Insets(Palette.Gap, Palette.Gap, 56, Palette.Gap));
        // Closing only hides the panel: the label keeps its text until something writes a new one.
        var close = MenuStyle.Button(panel.Transform, "Close", "OK", () => panel.SetActive(false), UIFactory.ButtonStyle.Secondary, 44);
        close.rectTransform!.Place(new Vector2(1, 0.5f), new Vector2(-Palette.Gap, 0), new Vector2(44, 40), new Vector2(1, 0.5f));
        panel.SetActive(false);
        return (panel, text);
    }

    /// <summary>
    /// The type parameter picks the panel's behaviour, while the constraint to MissionResultPanel
    /// lets the controller and HomeBtn be set in the same way for all three results.
    /// </summary>
    private static SceneObject ResultPanel<TPanel>(Transform canvas, string name, string title, string description, UiController ui)
        where TPanel : MissionResultPanel, new()
    {
        var (root, titleLabel, text, buttons) = MenuStyle.DialogCard(canvas, name, new Vector2(480, 240));
        titleLabel.Text = title;
        text.Text = description;
        var panel = root.AddComponent<TPanel>();
        panel.uicontroller = ui;
        panel.HomeBtn = MenuStyle.Button(buttons.Transform, "MainMenu", "Main menu", null, UIFactory.ButtonStyle.Primary, 180);
        // Hidden only after the component has its controller and button, so both are in place when
        // the panel is first shown.
        root.SetActive(false);
        return root;
    }
}
