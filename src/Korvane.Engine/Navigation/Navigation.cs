using System.Numerics;

namespace Korvane.Engine;

/// <summary>The walkable surface of the current context (<see cref="NavigationSurface"/> of <see cref="EngineContext.Current"/>).</summary>
public static class Navigation
{
    private static NavigationSurface Surface => NavigationSurface.Get(EngineContext.Current);

    /// <summary>Bakes the walkable surface from the static colliders now.</summary>
    public static void Bake() => Surface.Bake();

    /// <summary>The walkable point nearest <paramref name="position"/>, within <paramref name="maxDistance"/>.</summary>
    public static bool SamplePosition(Vector3 position, out NavHit hit, float maxDistance) => Surface.SamplePosition(position, out hit, maxDistance);

    /// <summary>True when a straight walk over the surface from <paramref name="source"/> to <paramref name="target"/> is blocked.</summary>
    public static bool Raycast(Vector3 source, Vector3 target, out NavHit hit) => Surface.Raycast(source, target, out hit);

    /// <summary>A path found at once, whatever the per-frame budget.</summary>
    public static NavPath CalculatePath(Vector3 source, Vector3 target) => Surface.CalculatePath(source, target);

    /// <summary>A path search that runs over the next frames within the shared budget.</summary>
    public static NavPathRequest RequestPath(Vector3 source, Vector3 target) => Surface.RequestPath(source, target);
}
