namespace Korvane.Engine;

/// <summary>How the windowed host opens its window.</summary>
public sealed class WindowOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Fullscreen { get; init; }

    public string Title { get; init; } = "Korvane";

    /// <summary>Frames a second the loop aims at; 0 for as many as possible.</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>Stop after this many seconds of real time.</summary>
    public float? QuitAfterSeconds { get; init; }

    /// <summary>Write a PNG of the frame drawn after <see cref="ScreenshotAfterSeconds"/>.</summary>
    public string? ScreenshotPath { get; init; }

    public float ScreenshotAfterSeconds { get; init; } = 1f;
}
