namespace Korvane.Engine;

/// <summary>Facts about the running application and the current context.</summary>
public static class Application
{
    public static string version => EngineContext.Current.Version;

    public static bool isHeadless => EngineContext.Current.Headless;

    public static bool isQuitting => EngineContext.Current.IsQuitting;

    /// <summary>A short name of the platform the game runs on.</summary>
    public static string platform => OperatingSystem.IsLinux() ? "Linux" : OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Desktop";

    public static void Quit() => EngineContext.Current.Quit();
}
