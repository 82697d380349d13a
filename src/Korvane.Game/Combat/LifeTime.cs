namespace Korvane.Game;

/// <summary>Removes its object <see cref="Seconds"/> after it first becomes active.</summary>
public sealed class LifeTime : Component
{
    public float Seconds = 1f;

    protected override void OnStart() => SceneObject.Destroy(sceneObject, Seconds);
}
