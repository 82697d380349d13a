namespace Korvane.Game.Followers;

/// <summary>
/// Keeps a navigation agent near an owner: when the owner is gone (or shrunk to nothing) it removes its own
/// object; when the owner is <see cref="DistanceLimit"/> or more away it jumps to the owner's position.
/// </summary>
public sealed class NavAgent : Component
{
    public SceneObject? Owner;

    public float DistanceLimit = 1f;

    public Engine.NavAgent? navMeshAgent;

    /// <summary>Whether the object's renderer is drawn.</summary>
    public bool Show;

    protected override void OnStart()
    {
        navMeshAgent = GetComponent<Engine.NavAgent>();
        if (navMeshAgent is not null)
        {
            navMeshAgent.avoidancePriority = GameRandom.Range(0, 100);
        }

        if (GetComponent<Renderer>() is { } renderer)
        {
            renderer.enabled = Show;
        }
    }

    protected override void OnUpdate()
    {
        if (!SceneObject.Exists(Owner) || Vector3.DistanceSquared(Owner!.Transform.LocalScale, new Vector3(1e-6f)) < 1e-10f)
        {
            SceneObject.Destroy(sceneObject);
            return;
        }

        if (Vector3.Distance(Owner.Transform.Position, transform.Position) >= DistanceLimit)
        {
            transform.Position = Owner.Transform.Position;
        }
    }

    /// <summary>Sends the agent to a point.</summary>
    public void SetTarget(Vector3 pos) => navMeshAgent?.SetDestination(pos);
}
