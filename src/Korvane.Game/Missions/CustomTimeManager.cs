namespace Korvane.Game;

/// <summary>
/// Watches the mission clock while the play scene runs: a mission played for more than a day has run out of
/// time, once per scene, and the first mission becomes the one waited for. The objective counters are kept;
/// the day since the mission began is already over, so the next start of the play scene plays the first
/// mission, and a late completion in this scene is the mission HUD's failure.
/// </summary>
public sealed class CustomTimeManager : Component
{
    /// <summary>The settings key of the first-play marker.</summary>
    public const string PlayedFirstTimeKey = "isPlayedFirstTime";

    /// <summary>The settings key of the day counter (read only).</summary>
    public const string DayKey = "Day";

    /// <summary>The settings key the timer reset writes the time under.</summary>
    public const string InstalledTimeKey = "InstalledTime";

    private static readonly ContextLocal<CustomTimeManager?> First = new();

    public DateTime lastSavedTime;

    public TimeSpan TimeDifference;

    public float TimeCounter;

    public int isPlayedFirstTime;

    public UiController? UiController;

    public bool canUnlockNextLevel = true;

    public int DayCounter;

    public int tempVal;

    /// <summary>The watch has acted; it does nothing more in this scene.</summary>
    public bool isplayedOnce;

    /// <summary>The first time manager created.</summary>
    public static CustomTimeManager? instance => SceneObject.Exists(First.Value) ? First.Value : null;

    protected override void OnCreated()
    {
        if (instance is null)
        {
            First.Value = this;
        }

        isPlayedFirstTime = GameConfiguration.GetIntegerGameKeyValue(PlayedFirstTimeKey);
    }

    protected override void OnDestroy()
    {
        if (First.Value == this)
        {
            First.Value = null;
        }
    }

    protected override void OnStart()
    {
        DayCounter = GameConfiguration.GetIntegerGameKeyValue(DayKey);
        UiController = UiController.Instance;
    }

    protected override void OnUpdate()
    {
        if (isplayedOnce || !CustomLevelController.MissionsRun)
        {
            return;
        }

        var waiting = GameConfiguration.isWaitingforMission();
        if (!waiting && !GameConfiguration.isPlayingMision(out _))
        {
            return;
        }

        if (GameConfiguration.CalculateTimeDifference() <= GameConfiguration.SecondsForEachDay)
        {
            return;
        }

        if (!waiting)
        {
            ShowFailedNotification();
        }

        isplayedOnce = true;
    }

    /// <summary>The mission ran out of time: the first mission is waited for (the playing flag is cleared).</summary>
    public void ShowFailedNotification() => GameConfiguration.StartWaitingForNewMission(0);

    /// <summary>An entry point for scene events: notes the time now under "InstalledTime".</summary>
    public void resetTimer() =>
        GameConfiguration.SetStringGameKeyValue(InstalledTimeKey, GameConfiguration.MissionTimeText(LocalClock.Now));

}
