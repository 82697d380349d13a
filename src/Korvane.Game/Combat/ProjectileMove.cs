namespace Korvane.Game;

/// <summary>A visual tracer: flies straight ahead at <see cref="Speed"/> and is gone after <see cref="lifeTime"/>. It decides nothing.</summary>
public class ProjectileMove : Component
{
    /// <summary>Metres a second.</summary>
    public float Speed = 100f;

    /// <summary>Seconds until it is removed.</summary>
    public float lifeTime = 1f;

    protected override void OnStart() => SceneObject.Destroy(sceneObject, lifeTime);

    protected override void OnUpdate() => transform.Position += transform.Forward * (Speed * Time.deltaTime);
}
