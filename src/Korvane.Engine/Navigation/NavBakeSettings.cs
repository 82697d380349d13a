namespace Korvane.Engine;

/// <summary>How the walkable surface is baked: the standing character it is made for and the grid's resolution.</summary>
public sealed class NavBakeSettings
{
    /// <summary>Width of a grid cell in metres; a quarter of a metre keeps one-metre doors open for the default agent.</summary>
    public float cellSize = 0.25f;

    /// <summary>The agent's radius: walkable cells keep about this much room to obstacles.</summary>
    public float agentRadius = 0.35f;

    /// <summary>The headroom an agent needs above the ground.</summary>
    public float agentHeight = 1.8f;

    /// <summary>The highest step between neighbouring cells an agent walks up or down.</summary>
    public float stepHeight = 0.4f;

    /// <summary>The steepest walkable ground, in degrees.</summary>
    public float maxSlope = 45f;

    /// <summary>Layers whose static colliders (and terrains) are baked.</summary>
    public int layerMask = Physics.AllLayers;

    /// <summary>When set, only this region (world XZ, any height) is baked.</summary>
    public Bounds? bounds;

    /// <summary>
    /// When set, ground for which it answers true (given the world X, the ground's height and the world Z) is not
    /// walkable, such as the bed of deep water. Called from the bake's threads, so it must only read.
    /// </summary>
    public Func<float, float, float, bool>? excluded;

    /// <summary>Bake the chunks of the grid on several threads.</summary>
    public bool parallel = true;

    internal NavBakeSettings Copy() => (NavBakeSettings)MemberwiseClone();
}
