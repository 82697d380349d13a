namespace Korvane.Engine;

/// <summary>What the renderer drew in its last frame.</summary>
public readonly record struct RenderStats(int Cameras, int MeshesDrawn, int MeshesCulled, int DrawCalls, int Triangles, int Particles);
