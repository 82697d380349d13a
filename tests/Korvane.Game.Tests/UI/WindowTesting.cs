namespace Korvane.Game.Tests.UI;

/// <summary>A test that opens a window: skipped, with the reason, where there is no display (run it under xvfb-run).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No DISPLAY to open a window in; run the tests under xvfb-run -a -s \"-screen 0 1280x720x24\" to include this test.";
        }
    }
}

/// <summary>Raylib has one window per process: tests that open it run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameWindowCollection
{
    public const string Name = "Game window";
}
