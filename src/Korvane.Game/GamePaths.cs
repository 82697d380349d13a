namespace Korvane.Game;

/// <summary>Where a profile keeps its settings and its log (XDG base directories).</summary>
public static class GamePaths
{
    public static string SettingsFile(string profile) =>
        Path.Combine(Base("XDG_DATA_HOME", ".local/share"), "korvane", profile, "settings.db");

    /// <summary>The file whose lock marks the profile as in use by a running copy of the game.</summary>
    public static string LockFile(string profile) =>
        Path.Combine(Base("XDG_DATA_HOME", ".local/share"), "korvane", profile, "in-use.lock");

    public static string LogFile(string profile) =>
        Path.Combine(Base("XDG_STATE_HOME", ".local/state"), "korvane", profile, "log.txt");

    private static string Base(string variable, string fallback)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value))
        {
            return value;
        }

        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), fallback);
    }
}
