using System.Globalization;

namespace Korvane.Game;

/// <summary>
/// Names the settings keys of the economy and of mission progress, writes the first-run defaults, wraps typed
/// reads and writes of the settings store, and keeps the real-time mission timer. Only the first instance
/// survives; everything but creation is static.
/// </summary>
public sealed class GameConfiguration : Component
{
    public static readonly string selectedWeapon = "playerWeapon";
    public static readonly string selectedLastWeaponTypeKey = "weaponType";
    public static readonly string gameCashKey = "Cash";
    public static readonly string gameSoundKey = "sound";
    public static readonly string gameMusicKey = "music";
    public static readonly string selectedLevelKey = "selectedLevel";
    public static readonly string missionStartKey = "missionStart";
    public static readonly string currentPlayingMissionKey = "currentPlayingMissionKey";
    public static readonly string isPlayingMission = "isPlayingMission";
    public static readonly string currentWaitingMissionKey = "currentWaitingMissionKey";
    public static readonly string isWaitingForNewMision = "isWaitingForNewMission";
    public static readonly string SelectedLevel = "CurrentSelectedLevel";
    public static readonly string gameGoldKey = "goldBar";
    public static readonly string defaultValueKey = "default";
    public static readonly string radarKey = "radar";
    public static readonly string selectedLastPrimaryWeaponKey = "primaryWeapon";
    public static readonly string selectedLastSecondaryWeaponKey = "secondaryWeapon";
    public static readonly string selectedSecondaryWeapon = "playerSecondaryWeapon";
    public static readonly string levelKey = "level";
    public static readonly string sensitivityKey = "sensitivity";

    /// <summary>The date-time text format of mission times (ISO 8601 round trip).</summary>
    public const string FMT = "O";

    /// <summary>Length of a mission day in seconds: one real day.</summary>
    public const int SecondsForEachDay = 86400;

    /// <summary>The text a missing text key reads as.</summary>
    public const string NullText = "null";

    /// <summary>The objective counters that a game reset clears, in the order it clears them.</summary>
    public static readonly string[] ObjectiveKeys = ["Foundation", "Wall", "Roof", "Door", "Hut", "Fire", "BowString", "BowWood", "Net"];

    private static readonly ContextLocal<GameConfiguration?> Registered = new();

    /// <summary>The first configuration created in this context.</summary>
    public static GameConfiguration? instance => Registered.Value;

    protected override void OnCreated()
    {
        var registered = Registered.Value;
        if (SceneObject.Exists(registered) && registered != this)
        {
            SceneObject.Destroy(sceneObject);
        }
        else
        {
            Registered.Value = this;
            sceneObject.MarkPersistent();
        }

        CheckForDefaultValues();
        SetIntegerGameKeyValue(selectedLevelKey, 1);
    }

    public static void CheckForDefaultValues()
    {
        if (GetIntegerGameKeyValue(defaultValueKey) == 0)
        {
            SetIntegerGameKeyValue(defaultValueKey, 1);
            AssignDefaultValues();
        }
    }

    public static void AssignDefaultValues()
    {
        SetIntegerGameKeyValue(selectedWeapon, 0);
        SetIntegerGameKeyValue(gameMusicKey, 0);
        SetIntegerGameKeyValue(gameSoundKey, 0);
        SetIntegerGameKeyValue(gameCashKey, 300);
        SetStringGameKeyValue(selectedLastWeaponTypeKey, "SideArms");
    }

    // ---- settings-store wrappers -------------------------------------------------------------

    public static int GetIntegerGameKeyValue(string keyname) => Prefs.GetInt(keyname, 0);

    /// <summary>Writes the integer and flushes the store at once.</summary>
    public static void SetIntegerGameKeyValue(string keyName, int value)
    {
        Prefs.SetInt(keyName, value);
        Prefs.Save();
        Debug.Log("this is the Key that sets: " + keyName + " this is the value: " + value.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Adds a (possibly negative) amount to the integer under the key without flushing; a result of 0 or less
    /// is stored as exactly 0 through <see cref="SetIntegerGameKeyValue"/>, which flushes. A sum past the
    /// largest integer stays at the largest integer instead of wrapping round to a negative balance.
    /// </summary>
    public static void SetVariableIntegerGameKeyValue(string keyName, int value)
    {
        var sum = (long)GetIntegerGameKeyValue(keyName) + value;
        var stored = (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
        Prefs.SetInt(keyName, stored);
        if (GetIntegerGameKeyValue(keyName) <= 0)
        {
            SetIntegerGameKeyValue(keyName, 0);
        }
    }

    public static float GetFloatGameKeyValue(string keyName) => Prefs.GetFloat(keyName, 0f);

    public static void SetFloatGameKeyValue(string keyName, float value) => Prefs.SetFloat(keyName, value);

    /// <summary>The text under the key; the four letters "null" when it is missing.</summary>
    public static string GetStringGameKeyValue(string keyName) => Prefs.GetString(keyName, NullText);

    public static void SetStringGameKeyValue(string keyName, string value) => Prefs.SetString(keyName, value);

    /// <summary>Plays the button click (the audio source of the object tagged "ButtonClick") when interface sounds are on.</summary>
    public static void PlayButtonSound()
    {
        if (Prefs.GetInt(gameSoundKey, 0) != 0)
        {
            return;
        }

        SceneObject.FindWithTag(ButtonClickTag)?.GetComponent<AudioSource>()?.Play();
    }

    /// <summary>The tag of the object whose audio source is the button click.</summary>
    public const string ButtonClickTag = "ButtonClick";

    // ---- mission bookkeeping ----------------------------------------------------------------

    public static int currentMission() => Prefs.GetInt(SelectedLevel, 0);

    public static void SetcurrentMission(int i) => SetIntegerGameKeyValue(SelectedLevel, i);

    /// <summary>The local date and time as mission time text.</summary>
    public static string MissionTimeText(DateTime localTime) => localTime.ToString(FMT, CultureInfo.InvariantCulture);

    public static void startMission()
    {
        SetStringGameKeyValue(missionStartKey, MissionTimeText(LocalClock.Now));
        SetIntegerGameKeyValue(missionStartKey, 1);
        SetIntegerGameKeyValue(currentWaitingMissionKey, -1);
        SetIntegerGameKeyValue(isWaitingForNewMision, 0);
    }

    /// <summary>
    /// The stored start time of the mission; with none stored (or the flag that <see cref="startMission"/>
    /// leaves), the current time is stored first and returned.
    /// </summary>
    public static DateTime getStartMissionTime()
    {
        var text = GetStringGameKeyValue(missionStartKey);
        if (text == NullText)
        {
            text = MissionTimeText(LocalClock.Now);
            SetStringGameKeyValue(missionStartKey, text);
        }

        if (TryParseMissionTime(text, out var start))
        {
            return start;
        }

        // Only a store edited outside the game can hold anything else: start measuring again from now.
        Debug.LogWarning("The stored mission start time \"" + text + "\" is not a mission time; the timer starts again now.");
        text = MissionTimeText(LocalClock.Now);
        SetStringGameKeyValue(missionStartKey, text);
        TryParseMissionTime(text, out start);
        return start;
    }

    public static bool TryParseMissionTime(string text, out DateTime localTime)
    {
        if (DateTime.TryParseExact(text, FMT, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var parsed))
        {
            localTime = parsed.Kind == DateTimeKind.Utc ? parsed.ToLocalTime() : parsed;
            return true;
        }

        localTime = default;
        return false;
    }

    public static bool timeAlreadySet() => Prefs.GetInt(missionStartKey, 0) != 0;

    public static void PlayingMission(int i)
    {
        SetIntegerGameKeyValue(currentPlayingMissionKey, i);
        SetIntegerGameKeyValue(isPlayingMission, 1);
        SetcurrentMission(i);
        startMission();
    }

    public static bool isPlayingMision(out int i)
    {
        i = Prefs.GetInt(currentPlayingMissionKey, 0);
        return Prefs.GetInt(isPlayingMission, 0) != 0;
    }

    /// <summary>Starts waiting for mission i to unlock; while already waiting it changes nothing.</summary>
    public static void StartWaitingForNewMission(int i)
    {
        if (Prefs.GetInt(isWaitingForNewMision, 0) != 0)
        {
            return;
        }

        SetIntegerGameKeyValue(currentWaitingMissionKey, i);
        SetIntegerGameKeyValue(isWaitingForNewMision, 1);
        SetIntegerGameKeyValue(currentPlayingMissionKey, -1);
        SetIntegerGameKeyValue(isPlayingMission, 0);
    }

    public static bool isWaitingforMission(out int i)
    {
        i = Prefs.GetInt(currentWaitingMissionKey, 0);
        return Prefs.GetInt(isWaitingForNewMision, 0) != 0;
    }

    public static bool isWaitingforMission() => Prefs.GetInt(isWaitingForNewMision, 0) != 0;

    /// <summary>Whole seconds from the mission's start to now, truncated toward zero.</summary>
    public static int CalculateTimeDifference()
    {
        var seconds = (LocalClock.Now - getStartMissionTime()).TotalSeconds;
        return (int)Math.Clamp(Math.Truncate(seconds), int.MinValue, int.MaxValue);
    }

    public static void resetGame()
    {
        SetIntegerGameKeyValue(isWaitingForNewMision, 0);
        SetIntegerGameKeyValue(currentWaitingMissionKey, 0);
        SetIntegerGameKeyValue(currentPlayingMissionKey, -1);
        SetIntegerGameKeyValue(isPlayingMission, 0);
        SetIntegerGameKeyValue(missionStartKey, 0);
        SetStringGameKeyValue(missionStartKey, NullText);
        foreach (var key in ObjectiveKeys)
        {
            SetIntegerGameKeyValue(key, 0);
        }

        SetcurrentMission(0);
    }
}
