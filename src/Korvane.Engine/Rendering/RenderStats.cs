namespace Korvane.Engine;

/// <summary>What the renderer drew in its last frame (<see cref="ShadowCasters"/>: meshes drawn into the sun's shadow map).</summary>
public readonly record struct RenderStats(int Cameras, int MeshesDrawn, int MeshesCulled, int DrawCalls, int Triangles, int Particles, int ShadowCasters = 0);
