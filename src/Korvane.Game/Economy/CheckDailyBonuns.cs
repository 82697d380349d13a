using System.Collections;
using System.Globalization;

namespace Korvane.Game;

/// <summary>
/// The seven-day login bonus: once in a run of the game, on the menu's main screen, it opens the bonus panel
/// with the current gift when the player logs in for the first time or more than 24 hours after the last
/// collection. A collected gift
/// moves on to the next one (after the seventh, back to the first), pays its amount into the spendable cash
/// and adds it to the running total under "TotalCash".
/// </summary>
public sealed class CheckDailyBonuns : Component
{
    public const string HasLoginKey = "HasLogin";
    public const string LoginDayTimeKey = "LoginDayTime";
    public const string CurrentGiftCollectedKey = "CurrentGiftCollected";
    public const string TotalCashKey = "TotalCash";
    public const string GoldKey = "gold";

    /// <summary>How many gifts the bonus has.</summary>
    public const int GiftCount = 7;

    /// <summary>The bonus panel.</summary>
    public SceneObject? DailyBonus;

    public DailyBonusUiController? refDailyBonusUIController;

    /// <summary>Whether a gift may be collected now: the check found the bonus due and none was collected since.</summary>
    public bool IsDue { get; private set; }

    /// <summary>The panel has opened by itself once since the game started: coming back to the menu does not open it again.</summary>
    private static readonly ContextLocal<bool> OpenedThisRun = new();

    /// <summary>The panel stepped aside for another popup and comes back when that one is answered.</summary>
    private bool steppedAside;

    protected override void OnCreated() => refDailyBonusUIController = DailyBonus?.GetComponent<DailyBonusUiController>();

    protected override void OnStart()
    {
        if (!IsBonusDue())
        {
            return;
        }

        IsDue = true;
        if (!OpenedThisRun.Value)
        {
            StartRoutine(ShowWhenIdle());
        }
    }

    /// <summary>
    /// A popup (a join that failed, a question) never shares the screen with the panel: the panel goes while
    /// the popup shows and comes back once it is answered, while the gift is still to collect.
    /// </summary>
    protected override void OnUpdate()
    {
        if (DailyBonus is null)
        {
            return;
        }

        if (DailyBonus.ActiveSelf && AnotherPopupShows())
        {
            DailyBonus.SetActive(false);
            steppedAside = true;
        }
        else if (steppedAside && !AnotherPopupShows() && MenuIsIdle())
        {
            steppedAside = false;
            if (IsDue)
            {
                ShowDailyBonusPopUp();
                ShowRewardButton();
            }
        }
    }

    /// <summary>
    /// One second on, and once the menu's main screen is in front with no popup (a lobby or a game being
    /// joined is never covered), shows the panel with the current gift, once in a run of the game.
    /// </summary>
    private IEnumerator ShowWhenIdle()
    {
        yield return new WaitForSeconds(1f);
        yield return new WaitUntil(() => MenuIsIdle() && !AnotherPopupShows());
        OpenedThisRun.Value = true;
        ShowDailyBonusPopUp();
        ShowRewardButton();
    }

    /// <summary>Whether the scene's info or password popup, or the menu's question dialog, is up.</summary>
    private static bool AnotherPopupShows()
    {
        if (Popup.Pop is { } pop
            && ((SceneObject.Exists(pop.PopupObject) && pop.PopupObject!.sceneObject.ActiveInHierarchy)
                || (SceneObject.Exists(pop.PopupPasswordObject) && pop.PopupPasswordObject!.sceneObject.ActiveInHierarchy)))
        {
            return true;
        }

        return SceneObject.FindFirst<UIManager>() is { IsAsking: true };
    }

    /// <summary>Whether the menu shows its main screen and nothing is being asked or loaded.</summary>
    private static bool MenuIsIdle()
    {
        var menu = SceneObject.FindFirst<UIManager>();
        if (menu is null)
        {
            return true;
        }

        var panels = menu.GetComponent<PanelsManager>();
        var onHome = panels is null || panels.Pages.Length == 0 || panels.currentPanel == panels.Pages[0];
        var loading = menu.loadingScreen is { ActiveSelf: true };
        return onHome && menu.currentState == uiState.MainMenu && !menu.IsAsking && !loading;
    }

    /// <summary>
    /// Whether the bonus is due now: never collected, or collected more than 24 hours ago. A first login
    /// stores its time.
    /// </summary>
    public static bool IsBonusDue()
    {
        var now = LocalClock.Now;
        if (!Prefs.HasKey(HasLoginKey))
        {
            Debug.Log("user has login first time");
            StoreLoginTime();
            Debug.Log("use is login first time . give reward");
            return true;
        }

        var text = GameConfiguration.GetStringGameKeyValue(LoginDayTimeKey);
        if (!TryParseLoginTime(text, out var last))
        {
            // Nothing tells when the last gift was collected: the player is not kept waiting for it.
            Debug.LogWarning("The stored login time \"" + text + "\" cannot be read; the login bonus is due.");
            return true;
        }

        var span = now - last;
        if (span < TimeSpan.Zero)
        {
            // The clock stands before the last collection (it was set back): the bonus is not due until it
            // is a day past it. A collection days ahead was made under a clock that was wrong then, and the
            // wait counts from now instead.
            if (-span > DailyRewards.ClockSlack)
            {
                Debug.LogWarning("The last login bonus lies days ahead of the clock; the wait counts from now.");
                StoreLoginTime();
                Prefs.Save();
            }

            span = TimeSpan.Zero;
        }

        Debug.Log("time difference is : " + span.Hours.ToString(CultureInfo.InvariantCulture) + " dfsd" + span.TotalHours.ToString(CultureInfo.InvariantCulture)
            + "days : " + span.TotalDays.ToString(CultureInfo.InvariantCulture));
        if (span.TotalHours <= 24 && span.TotalDays <= 1)
        {
            return false;
        }

        Debug.Log("it is login after 24 hours");
        return true;
    }

    public void ShowDailyBonusPopUp() => DailyBonus?.SetActive(true);

    /// <summary>Makes the current gift's button pressable.</summary>
    public void ShowRewardButton() => refDailyBonusUIController?.EnableGift(CurrentGiftStatus());

    /// <summary>The index (0 to 6) of the next gift to collect; a stored index outside that range reads as 0.</summary>
    public int CurrentGiftStatus() => GiftIndex();

    /// <summary>The index (0 to 6) of the next gift to collect, as <see cref="CurrentGiftStatus"/> reads it.</summary>
    private static int GiftIndex()
    {
        var value = GameConfiguration.GetIntegerGameKeyValue(CurrentGiftCollectedKey);
        Debug.Log("current gift status is : " + value.ToString(CultureInfo.InvariantCulture));

        // Only a store edited outside the game holds another index: the gifts start again at the first.
        return value is >= 0 and < GiftCount ? value : 0;
    }

    /// <summary>
    /// Collects the current gift: pays it once per due bonus (a second press, or a press when none is due,
    /// pays nothing) and returns whether it paid. The bonus is due when the check at the start found it so,
    /// or when the store says so now (a collection made elsewhere since counts).
    /// </summary>
    public bool RewardCollected(int reward)
    {
        if (!IsDue && !DueByStore(LocalClock.Now))
        {
            Debug.Log("The login bonus was already collected. Come back tomorrow.");
            return false;
        }

        IsDue = false;
        Prefs.SetInt(HasLoginKey, 0);
        var g = GiftIndex();
        Prefs.SetInt(CurrentGiftCollectedKey, g + 1);
        GameConfiguration.SetVariableIntegerGameKeyValue(TotalCashKey, reward);
        GameConfiguration.SetVariableIntegerGameKeyValue(GameConfiguration.gameCashKey, reward);
        if (g > GiftCount - 2)
        {
            Prefs.SetInt(CurrentGiftCollectedKey, 0);
        }

        StoreLoginTime();

        // The gift, the running total and the balance become durable together.
        Prefs.Save();
        SceneObject.FindFirst<UIManager>()?.UpdateCash();
        return true;
    }

    /// <summary>Stores now as the time of the last login.</summary>
    public void ResetTime() => StoreLoginTime();

    private static void StoreLoginTime() => GameConfiguration.SetStringGameKeyValue(LoginDayTimeKey, LoginTimeText(LocalClock.Now));

    /// <summary>Whether the stored state makes the bonus due at <paramref name="now"/>, without a word in the log or a write.</summary>
    private static bool DueByStore(DateTime now)
    {
        if (!Prefs.HasKey(HasLoginKey))
        {
            return true;
        }

        // A time that cannot be read is due (as at the check); one ahead of the clock is not.
        return !TryParseLoginTime(GameConfiguration.GetStringGameKeyValue(LoginDayTimeKey), out var last) || (now - last).TotalHours > 24;
    }

    /// <summary>A login time in the device's own date-time form.</summary>
    public static string LoginTimeText(DateTime localTime) => localTime.ToString(CultureInfo.CurrentCulture);

    /// <summary>
    /// Reads a login time in the device's own form, or failing that in the ISO 8601 round-trip form (so that
    /// a text written under other language settings is still understood).
    /// </summary>
    public static bool TryParseLoginTime(string text, out DateTime localTime)
    {
        if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.AssumeLocal, out localTime))
        {
            return true;
        }

        if (GameConfiguration.TryParseMissionTime(text, out localTime))
        {
            return true;
        }

        return DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out localTime);
    }
}
