namespace Korvane.Game;

/// <summary>
/// The player's choice of real sun shadows, kept in the settings store (on unless turned off) and handed to
/// the renderer. With it off, or where the GPU cannot draw a shadow map, the soft ground discs under
/// characters, cars and big props stand in.
/// </summary>
public static class SunShadows
{
    public const string Key = "settings.sunShadows";

    /// <summary>The sun casts shadows.</summary>
    public static bool Enabled
    {
        get => Prefs.GetInt(Key, 1) != 0;
        set
        {
            Prefs.SetInt(Key, value ? 1 : 0);
            RenderSettings.Current.Shadows = value;
        }
    }

    /// <summary>Hands the stored choice to the renderer (at start).</summary>
    public static void Apply() => RenderSettings.Current.Shadows = Enabled;
}
