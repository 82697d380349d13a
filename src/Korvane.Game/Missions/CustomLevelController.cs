using System.Globalization;

namespace Korvane.Game;

/// <summary>
/// The play scene's mission switch: when the scene starts it reads the mission state from the settings and
/// shows the objects of one daily mission (the one being played, the next once its day of waiting is over,
/// or the current one on a fresh start), or none while the player still waits.
/// </summary>
public sealed class CustomLevelController : Component
{
    /// <summary>Seconds after the start before the minimap shows.</summary>
    public const float MiniMapDelay = 2f;

    private static readonly ContextLocal<CustomLevelController?> Live = new();

    /// <summary>Entry i holds mission i's objects and its <see cref="DailyLevel"/>.</summary>
    public SceneObject[] dailyLevels = [];

    /// <summary>No behaviour.</summary>
    public SceneObject[] Players = [];

    /// <summary>The wolves of the level, hidden in missions that are not about them.</summary>
    public SceneObject[] Wolfs = [];

    /// <summary>No behaviour.</summary>
    public SceneObject? currentPlayer;

    /// <summary>No behaviour.</summary>
    public int CurrentMissionCompleted;

    public UiController? uiController;

    public DailyLevel? dailyLevel;

    public CustomTimeManager? customTimeManager;

    /// <summary>No behaviour.</summary>
    public bool isplayedOnce;

    /// <summary>The last controller created.</summary>
    public static CustomLevelController? instance => SceneObject.Exists(Live.Value) ? Live.Value : null;

    /// <summary>The entry of <see cref="dailyLevels"/> shown, or -1 when none is.</summary>
    public int ShownMission { get; private set; } = -1;

    protected override void OnCreated() => Live.Value = this;

    protected override void OnDestroy()
    {
        if (Live.Value == this)
        {
            Live.Value = null;
        }

        // The mission HUD outlives the scene: its objective button goes with the missions.
        if (SceneObject.Exists(uiController) && SceneObject.Exists(uiController!.objectiveBtn))
        {
            uiController.objectiveBtn!.SetActive(false);
        }
    }

    /// <summary>
    /// The daily missions are the single-player game's: they run in a single-player game (and where no session
    /// runs at all, as in a level tried on its own), never in a LAN or online match, on the host or a client.
    /// </summary>
    public static bool MissionsRun =>
        !SceneObject.Exists(Korvane.gameNetwork) || (Korvane.gameNetwork!.IsSinglePlayer && Korvane.gameNetwork.IsHosting);

    protected override void OnStart()
    {
        uiController = UiController.Instance;
        customTimeManager = CustomTimeManager.instance;
        Invoke(SHowMiniMap, MiniMapDelay);
        if (!MissionsRun)
        {
            // A match with other players: no mission shows and the stored mission state is left as it is.
            ShowOnly(-1);
            Debug.Log("No daily mission in a match with other players.");
            return;
        }

        var current = GameConfiguration.currentMission();
        if (GameConfiguration.isWaitingforMission(out var waited))
        {
            var elapsed = GameConfiguration.CalculateTimeDifference();
            if (elapsed > GameConfiguration.SecondsForEachDay)
            {
                GameConfiguration.PlayingMission(waited);
                ShowOnly(waited);
            }
            else
            {
                ShowOnly(-1);
            }
        }
        else if (GameConfiguration.isPlayingMision(out var playing))
        {
            ShowOnly(playing);
        }
        else
        {
            GameConfiguration.PlayingMission(current);
            ShowOnly(current);
        }

        Debug.Log("this is current selected mission :  " + current.ToString(CultureInfo.InvariantCulture));
        dailyLevel = ShownMission >= 0 ? dailyLevels[ShownMission].GetComponentInChildren<DailyLevel>(includeInactive: true) : null;
    }

    public void SHowMiniMap()
    {
        if (SceneObject.Exists(uiController) && SceneObject.Exists(uiController!.minimap))
        {
            uiController.minimap!.SetActive(true);
        }
    }

    /// <summary>Hides the level's wolves (a mission that is not about them).</summary>
    public void DisableWolfs()
    {
        foreach (var wolf in Wolfs)
        {
            if (SceneObject.Exists(wolf))
            {
                wolf.SetActive(false);
            }
        }
    }

    /// <summary>An entry point for scene events: the mission is complete.</summary>
    public void showLevelCOmpletePanel()
    {
        if (SceneObject.Exists(uiController))
        {
            uiController!.ShowMissionComplete();
        }
    }

    /// <summary>
    /// Shows entry <paramref name="index"/> of <see cref="dailyLevels"/> and hides every other (all of them for an
    /// index outside); the objective button shows only while a mission is shown.
    /// </summary>
    private void ShowOnly(int index)
    {
        ShownMission = index >= 0 && index < dailyLevels.Length ? index : -1;
        if (SceneObject.Exists(uiController) && SceneObject.Exists(uiController!.objectiveBtn))
        {
            uiController.objectiveBtn!.SetActive(ShownMission >= 0);
        }

        for (var i = 0; i < dailyLevels.Length; i++)
        {
            if (SceneObject.Exists(dailyLevels[i]))
            {
                dailyLevels[i].SetActive(i == index);
            }
        }
    }
}
