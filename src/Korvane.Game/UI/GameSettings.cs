namespace Korvane.Game;

/// <summary>
/// The player's settings, kept in the settings store, and their effect on the running game: master volume,
/// mouse sensitivity and inverted look (read by the player's controls), full screen (in a window only),
/// the on-screen touch controls, interface sounds and music, the keys of the player's actions
/// (<see cref="KeyBindings"/>), and the web pages the menus link to.
/// </summary>
public static class GameSettings
{
    public const string VolumeKey = "settings.volume";
    public const string InvertLookKey = "settings.invertLook";
    public const string FullscreenKey = "settings.fullscreen";
    public const string TouchControlsKey = "settings.touchControls";
    public const string PrivacyPolicyUrlKey = "url.privacyPolicy";
    public const string RateUsUrlKey = "url.rateUs";
    public const string MoreGamesUrlKey = "url.moreGames";

    public const float DefaultVolume = 0.8f;
    public const float DefaultSensitivity = 1f;
    public const float MinSensitivity = 0.2f;
    public const float MaxSensitivity = 3f;

    private static readonly ContextLocal<bool> TouchFromCommandLine = new();

    public const string DefaultPrivacyPolicyUrl = "https://korvane.example/privacy";
    public const string DefaultRateUsUrl = "https://korvane.example/rate";
    public const string DefaultMoreGamesUrl = "https://korvane.example/games";

    /// <summary>Master volume, 0 to 1.</summary>
    public static float Volume
    {
        get => Math.Clamp(Prefs.GetFloat(VolumeKey, DefaultVolume), 0f, 1f);
        set
        {
            var v = Math.Clamp(value, 0f, 1f);
            Prefs.SetFloat(VolumeKey, v);
            AudioListener.volume = v;
        }
    }

    /// <summary>Multiplier of mouse and stick look speed.</summary>
    public static float Sensitivity
    {
        get => Math.Clamp(Prefs.GetFloat(GameConfiguration.sensitivityKey, DefaultSensitivity), MinSensitivity, MaxSensitivity);
        set => Prefs.SetFloat(GameConfiguration.sensitivityKey, Math.Clamp(value, MinSensitivity, MaxSensitivity));
    }

    /// <summary>Moving the mouse up looks down.</summary>
    public static bool InvertLook
    {
        get => Prefs.GetInt(InvertLookKey, 0) != 0;
        set => Prefs.SetInt(InvertLookKey, value ? 1 : 0);
    }

    /// <summary>The window fills the screen.</summary>
    public static bool Fullscreen
    {
        get => Prefs.GetInt(FullscreenKey, 0) != 0;
        set
        {
            Prefs.SetInt(FullscreenKey, value ? 1 : 0);
            Screen.fullScreen = value;
        }
    }

    /// <summary>The on-screen sticks and buttons drive the game.</summary>
    public static bool TouchControls
    {
        get => Prefs.GetInt(TouchControlsKey, 0) != 0;
        set
        {
            Prefs.SetInt(TouchControlsKey, value ? 1 : 0);
            ApplyTouchControls(value);
        }
    }

    /// <summary>Button clicks and other interface sounds (stored as 0 = on).</summary>
    public static bool InterfaceSounds
    {
        get => Prefs.GetInt(GameConfiguration.gameSoundKey, 0) == 0;
        set => Prefs.SetInt(GameConfiguration.gameSoundKey, value ? 0 : 1);
    }

    /// <summary>Background music (stored as 0 = on).</summary>
    public static bool Music
    {
        get => Prefs.GetInt(GameConfiguration.gameMusicKey, 0) == 0;
        set
        {
            Prefs.SetInt(GameConfiguration.gameMusicKey, value ? 0 : 1);
            ApplyMusic(value);
        }
    }

    public static string PrivacyPolicyUrl => Address(PrivacyPolicyUrlKey, DefaultPrivacyPolicyUrl);

    public static string RateUsUrl => Address(RateUsUrlKey, DefaultRateUsUrl);

    public static string MoreGamesUrl => Address(MoreGamesUrlKey, DefaultMoreGamesUrl);

    /// <summary>
    /// Puts the stored settings into effect. Full screen is only ever switched on here: a window that the
    /// command line opened full screen stays so.
    /// </summary>
    public static void Apply()
    {
        AudioListener.volume = Volume;
        ApplyTouchControls(TouchControls);
        ApplyMusic(Music);
        KeyBindings.Apply();
        if (Fullscreen)
        {
            Screen.fullScreen = true;
        }
    }

    /// <summary>Writes the settings to disk.</summary>
    public static void Save() => Prefs.Save();

    /// <summary>Shows the touch controls for this run whatever the stored setting says (the --touch option).</summary>
    public static void ForceTouchControls()
    {
        TouchFromCommandLine.Value = true;
        ApplyTouchControls(true);
    }

    private static void ApplyTouchControls(bool on)
    {
        on |= TouchFromCommandLine.Value;
        InputSystem.TouchControls.Enabled = on;
        MouseLock.IsMobileControl = on;
    }

    private static void ApplyMusic(bool on)
    {
        foreach (var music in SceneObject.FindAll<CustomSoundManager>())
        {
            if (SceneObject.Exists(music.auidoSource))
            {
                music.auidoSource!.mute = !on;
            }
        }
    }

    private static string Address(string key, string fallback)
    {
        var stored = Prefs.GetString(key, string.Empty);
        return stored.Length > 0 ? stored : fallback;
    }
}
