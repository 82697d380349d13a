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

    /// <summary>Wait for the display's refresh (off for measuring frame times).</summary>
    public bool VSync { get; init; } = true;

    /// <summary>Four-times multisampled edges.</summary>
    public bool Antialiasing { get; init; } = true;

    public bool Resizable { get; init; } = true;

    /// <summary>Install the 3D renderer (<see cref="RenderSystem"/>) once the window is open.</summary>
    public bool Render3D { get; init; } = true;

    /// <summary>Open the sound device; without one (or when it fails) sources stay silent but keep their state.</summary>
    public bool Audio { get; init; } = true;

    /// <summary>Stop after this many seconds of real time (not before a requested screenshot is written).</summary>
    public float? QuitAfterSeconds { get; init; }

    /// <summary>Write a PNG of the frame drawn after <see cref="ScreenshotAfterSeconds"/>; a relative path is taken from the working directory.</summary>
    public string? ScreenshotPath { get; init; }

    public float ScreenshotAfterSeconds { get; init; } = 1f;
}
