using System.Collections;
using System.Globalization;

namespace Korvane.Game;

/// <summary>
/// The mission HUD of the single-player levels, kept across scene loads: the pickup button for quest items, the
/// objective message, the mission complete and failed panels (with their cash, the wait for the next mission
/// and their advert events), the pulsing fader of the fever mission, the loading screen on the way back to the
/// main menu and the item-shortcut tray. The pause key (Escape, the phone's back key) fires the pause advert
/// event while a game is in play (not in the main menu, where Escape goes back).
/// <para>A message hides by itself <see cref="MessageHoldTime"/> seconds after it was shown (OK hides it sooner; the
/// objective button shows it again). While a page of the HUD that frees the pointer is open (the inventory, the
/// crafting screen, the pause menu) the objective button and the message give way to it.</para>
/// <para>A mission pays once: completing it starts the wait for the next one, and a further completion while
/// that wait runs shows the panel again but pays nothing and fires no second advert.</para>
/// </summary>
public sealed class UiController : Component, IPickupButton
{
    /// <summary>The cash a completed mission pays.</summary>
    public const int MissionReward = 500;

    /// <summary>The fader's opacity at the top of a pulse.</summary>
    public const float FaderPeak = 0.5f;

    /// <summary>Opacity the fader gains or loses a second.</summary>
    public const float FaderRate = 0.5f;

    /// <summary>Seconds the loading screen stays after the main menu was asked for.</summary>
    public const float LoadingHold = 1.5f;

    /// <summary>Seconds a message stays on screen.</summary>
    public const float MessageHoldTime = 12f;

    /// <summary>The tag of the item-shortcut tray.</summary>
    public const string ItemsShortcutTag = "itemsShortcut";

    /// <summary>The text of the objective button while no mission runs.</summary>
    public const string NoObjectiveText = "You dont have any objective for now! Wait for the new objective";

    /// <summary>The settings key cleared when a mission fails.</summary>
    public const string PlayedFirstTimeKey = "isPlayedFirstTime";

    /// <summary>The quest items the pickup button collects, by tag, in the order they are tested.</summary>
    public static readonly string[] PickupTags = ["BowWood", "BowString", "Net"];

    private static readonly ContextLocal<UiController?> Live = new();

    private double messageUntil;

    /// <summary>Not used by the code.</summary>
    public SceneObject[] players = [];

    public SceneObject? levelCompletePanel, levelFailedPanel, UpdatePanel, messagepanel;

    public Label? messageTxt;

    public SceneObject? pickupBtn;

    /// <summary>The quest item the player stands at, or none.</summary>
    public SceneObject? tempObject;

    /// <summary>The full-screen image the pulse fades.</summary>
    public SceneObject? fader;

    public SceneObject? CompletionBar;

    public Image? ProcessBar;

    public SceneObject? startProcessBtn, minimap, objectiveBtn, loadingScreen, btnSound;

    public Scene? currentScene;

    public bool stopFade, startFillingBar, isplayedonce, canFadeIn, canFadeOut;

    /// <summary>The item-shortcut tray found at the last press.</summary>
    public SceneObject? itemsShortcut;

    public bool isclicked, isAvailable;

    /// <summary>The mission HUD of this game, or none.</summary>
    public static UiController? Instance => SceneObject.Exists(Live.Value) ? Live.Value : null;

    protected override void OnCreated()
    {
        sceneObject.MarkPersistent();
        Live.Value = this;
        Scenes.Loaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        Scenes.Loaded -= OnSceneLoaded;
        if (Live.Value == this)
        {
            Live.Value = null;
        }
    }

    protected override void OnStart()
    {
        if (SceneObject.Exists(objectiveBtn) && objectiveBtn!.GetComponent<Button>() is { } button)
        {
            button.onClick.AddListener(OnObjectiveButtonClick);
        }
    }

    protected override void OnUpdate()
    {
        // Kept across scenes, it would hear the main menu's Escape (back) too: only a game in play pauses.
        var inMenu = SceneObject.Exists(Korvane.gameManager) && !Korvane.gameManager!.IsPlaying;
        if (Input.GetKeyDown(KeyCode.Escape) && !inMenu && IntegrationManager.Instance is { } ads)
        {
            Debug.Log("GamePaused");
            ads.GameEvent(EventName.OnGamePause);
        }

        if (SceneObject.Exists(messagepanel) && messagepanel!.ActiveSelf && Context.Time.Time >= messageUntil)
        {
            messagepanel.SetActive(false);
        }

        Covered = Korvane.Hud is { } hud && !hud.ControlFlag(true);
        Cover(objectiveBtn, Covered);
        Cover(messagepanel, Covered);
    }

    /// <summary>Whether the objective button and the message give way to an open page of the HUD.</summary>
    public bool Covered { get; private set; }

    private static void Cover(SceneObject? part, bool covered)
    {
        if (!SceneObject.Exists(part))
        {
            return;
        }

        var group = part!.GetComponent<CanvasGroup>() ?? part.AddComponent<CanvasGroup>();
        group.Alpha = covered ? 0 : 1;
        group.Interactable = !covered;
        group.BlocksRaycasts = !covered;
    }

    public void btnClickSound()
    {
        if (SceneObject.Exists(btnSound) && btnSound!.GetComponent<AudioSource>() is { } source)
        {
            source.Play();
        }
    }

    // ---- the pickup button ---------------------------------------------------------------------

    public void ShowPickup(SceneObject target)
    {
        tempObject = target;
        SetShown(pickupBtn, true);
    }

    public void HidePickup()
    {
        tempObject = null;
        SetShown(pickupBtn, false);
    }

    /// <summary>The pickup button: a quest item is noted in the settings and taken away; the button hides in every case.</summary>
    public void pickupItems()
    {
        if (SceneObject.Exists(tempObject))
        {
            foreach (var tag in PickupTags)
            {
                if (tempObject!.CompareTag(tag))
                {
                    GameConfiguration.SetIntegerGameKeyValue(tag, 1);
                    SceneObject.Destroy(tempObject);
                    tempObject = null;
                    break;
                }
            }
        }

        SetShown(pickupBtn, false);
    }

    public void startProcess(bool val)
    {
        SetShown(CompletionBar, val);
        startFillingBar = val;
    }

    // ---- mission outcome -----------------------------------------------------------------------

    /// <summary>
    /// The mission's objective is met: within a day of its start it pays <see cref="MissionReward"/> cash, starts
    /// the wait for the next mission and shows the complete panel (the objective button goes: no mission runs until
    /// the next); after a full day it has failed instead.
    /// </summary>
    public void ShowMissionComplete()
    {
        var elapsed = GameConfiguration.CalculateTimeDifference();
        if (elapsed >= GameConfiguration.SecondsForEachDay)
        {
            ShowMissionFailed();
            return;
        }

        Debug.Log(elapsed.ToString(CultureInfo.InvariantCulture));
        var firstTime = !GameConfiguration.isWaitingforMission();
        if (firstTime)
        {
            GameConfiguration.StartWaitingForNewMission(GameConfiguration.currentMission() + 1);
            GameConfiguration.SetVariableIntegerGameKeyValue(GameConfiguration.gameCashKey, MissionReward);
        }

        Debug.Log("Level Complete");
        SetShown(objectiveBtn, false);
        SetShown(levelCompletePanel, true);
        if (firstTime && IntegrationManager.Instance is { } ads)
        {
            ads.GameEvent(EventName.OnGameComplete);
        }
    }

    /// <summary>The mission failed: every mission starts again from the first, which is waited for (the objective button goes till then).</summary>
    public void ShowMissionFailed()
    {
        GameConfiguration.resetGame();
        GameConfiguration.SetIntegerGameKeyValue(PlayedFirstTimeKey, 0);
        GameConfiguration.StartWaitingForNewMission(0);
        SetShown(objectiveBtn, false);
        SetShown(levelFailedPanel, true);
        if (IntegrationManager.Instance is { } ads)
        {
            ads.GameEvent(EventName.OnGameFail);
        }
    }

    /// <summary>Shows the objective of the running mission, or says that none runs.</summary>
    public void OnObjectiveButtonClick()
    {
        var objective = FindObjective();
        ShowMessage(objective is not null ? objective.ObjectiveMessage : NoObjectiveText);
    }

    /// <summary>Shows the message panel with a text.</summary>
    public void ShowMessage(string text)
    {
        messageUntil = Context.Time.Time + MessageHoldTime;
        SetShown(messagepanel, true);
        if (SceneObject.Exists(messageTxt))
        {
            messageTxt!.Text = text ?? string.Empty;
        }
    }

    private static IMissionObjective? FindObjective()
    {
        foreach (var c in SceneObject.FindAll<Component>())
        {
            if (c is IMissionObjective objective)
            {
                return objective;
            }
        }

        return null;
    }

    // ---- the fader pulse -----------------------------------------------------------------------

    /// <summary>Starts a pulse: the fader rises to half opacity in a second and falls in another, until <see cref="stopFade"/>.</summary>
    public void fadeIn()
    {
        SetShown(fader, true);
        StartRoutine(FadeInRoutine());
    }

    public void fadeOut() => StartRoutine(FadeOutRoutine());

    /// <summary>The fader's opacity now (0 without a fader image).</summary>
    public float FaderAlpha => SceneObject.Exists(fader) && fader!.GetComponent<Image>() is { } image ? image.Color.A / 255f : 0f;

    private IEnumerator FadeInRoutine()
    {
        var alpha = 0f;
        SetFaderAlpha(alpha);
        while (true)
        {
            alpha = MathUtil.MoveTowards(alpha, FaderPeak, FaderRate * Time.deltaTime);
            SetFaderAlpha(alpha);
            if (alpha >= FaderPeak)
            {
                if (!canFadeOut)
                {
                    canFadeOut = true;
                    fadeOut();
                }

                yield break;
            }

            yield return null;
        }
    }

    private IEnumerator FadeOutRoutine()
    {
        var alpha = FaderPeak;
        while (true)
        {
            alpha = MathUtil.MoveTowards(alpha, 0, FaderRate * Time.deltaTime);
            SetFaderAlpha(alpha);
            if (alpha <= 0)
            {
                SetShown(fader, false);
                canFadeOut = false;
                if (!stopFade)
                {
                    fadeIn();
                }

                yield break;
            }

            yield return null;
        }
    }

    private void SetFaderAlpha(float alpha)
    {
        if (SceneObject.Exists(fader) && fader!.GetComponent<Image>() is { } image)
        {
            image.Color = image.Color with { A = (byte)MathF.Round(Math.Clamp(alpha, 0, 1) * 255) };
        }
    }

    // ---- loading -------------------------------------------------------------------------------

    /// <summary>Back to the main menu behind the loading screen, which hides 1.5 s later.</summary>
    public void activateLoading() => loading();

    public void loading()
    {
        SetShown(loadingScreen, true);
        Scenes.Load(GameScenes.MainMenu);
        Invoke(hideloading, LoadingHold);
    }

    public void hideloading() => SetShown(loadingScreen, false);

    /// <summary>In the main menu the mission panels, the button and the fader are put away (the loading screen keeps its own time).</summary>
    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        currentScene = scene;
        if (scene.Name != GameScenes.MainMenu)
        {
            return;
        }

        stopFade = true;
        tempObject = null;
        foreach (var part in new[] { levelCompletePanel, levelFailedPanel, UpdatePanel, messagepanel, pickupBtn, fader, CompletionBar })
        {
            SetShown(part, false);
        }
    }

    // ---- the item-shortcut tray ----------------------------------------------------------------

    /// <summary>Looks for the tray by its tag; true when found.</summary>
    public bool finditemsShortcut()
    {
        itemsShortcut = SceneObject.FindWithTag(ItemsShortcutTag);
        Debug.Log("this is itemShortcut object found : " + (itemsShortcut?.Name ?? "null"));
        return itemsShortcut is not null;
    }

    /// <summary>The tray's button: the first press hides the tray, the next shows it, and so on.</summary>
    public void itemShortcutBtnClick()
    {
        isAvailable = finditemsShortcut();
        if (isclicked)
        {
            isclicked = false;
            ShowItemShortcut();
        }
        else
        {
            isclicked = true;
            HideItemShortcut();
        }
    }

    public void ShowItemShortcut() => PlayTray("Show");

    public void HideItemShortcut() => PlayTray("Hide");

    private void PlayTray(string state)
    {
        if (isAvailable && SceneObject.Exists(itemsShortcut) && itemsShortcut!.GetComponent<Animator>() is { } animator)
        {
            animator.Play(state);
        }
    }

    private static void SetShown(SceneObject? part, bool shown)
    {
        if (SceneObject.Exists(part) && part!.ActiveSelf != shown)
        {
            part.SetActive(shown);
        }
    }
}
