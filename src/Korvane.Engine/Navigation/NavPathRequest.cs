namespace Korvane.Engine;

/// <summary>A path search queued on the <see cref="NavigationSurface"/>; it is answered over the next frames.</summary>
public sealed class NavPathRequest
{
    internal NavSearch? search;
    internal System.Numerics.Vector3 startPoint;
    internal System.Numerics.Vector3 endPoint;

    internal NavPathRequest(NavPath? immediate)
    {
        if (immediate is not null)
        {
            path = immediate;
            isDone = true;
        }
    }

    /// <summary>True once <see cref="path"/> holds the answer (or the request was cancelled).</summary>
    public bool isDone { get; internal set; }

    public bool isCancelled { get; private set; }

    /// <summary>The path found; null until done.</summary>
    public NavPath? path { get; internal set; }

    /// <summary>Stops the search; <see cref="path"/> stays null.</summary>
    public void Cancel()
    {
        if (isDone)
        {
            return;
        }

        isCancelled = true;
        isDone = true;
        search?.Abandon();
        search = null;
    }
}
