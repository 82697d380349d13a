namespace Korvane.Engine;

/// <summary>
/// Pictures of the window asked for while the game runs (beside the one <see cref="WindowOptions.ScreenshotPath"/>
/// takes): a window host writes each asked-for path once the next frame is drawn; headless nothing is written.
/// </summary>
public sealed class ScreenshotRequests
{
    private readonly Queue<string> pending = new();

    /// <summary>The requests of a context (made on first use).</summary>
    public static ScreenshotRequests Of(EngineContext context) => context.GetOrAddService(static _ => new ScreenshotRequests());

    /// <summary>Asks for a PNG of the next drawn frame at <paramref name="path"/> (relative to the working directory).</summary>
    public void Request(string path) => pending.Enqueue(Path.GetFullPath(path));

    /// <summary>Takes the next path asked for, if any.</summary>
    public bool TryTake(out string path) => pending.TryDequeue(out path!);
}
