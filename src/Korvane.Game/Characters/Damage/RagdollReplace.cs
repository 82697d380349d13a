namespace Korvane.Game;

/// <summary>
/// On a dead body: once the body has come to rest (its root part slower than 0.01 m/s, checked from
/// <see cref="DisableDelay"/> seconds on), every rigid body in it turns kinematic, every collider goes and
/// this component removes itself, so a field of bodies costs no physics.
/// </summary>
public sealed class RagdollReplace : Component
{
    /// <summary>Speed under which the body counts as at rest.</summary>
    public const float RestSpeed = 0.01f;

    /// <summary>Seconds before the first check.</summary>
    public float DisableDelay = 5f;

    /// <summary>The body part whose motion decides when the body is at rest; found when not set.</summary>
    public SceneObject? RootRagdoll;

    /// <summary>Game time of creation.</summary>
    public float timeTemp;

    protected override void OnStart()
    {
        timeTemp = Time.time;
        if (RootRagdoll is null)
        {
            RootRagdoll = FirstWithBody(transform);
        }
    }

    protected override void OnUpdate()
    {
        if (Time.time < timeTemp + DisableDelay)
        {
            return;
        }

        var root = RootRagdoll is not null && RootRagdoll.IsAlive ? RootRagdoll.GetComponent<Rigidbody>() : null;
        if (root is not null && root.velocity.Length() > RestSpeed)
        {
            return;
        }

        foreach (var rb in sceneObject.GetComponentsInChildren<Rigidbody>(includeInactive: true))
        {
            rb.isKinematic = true;
        }

        foreach (var collider in sceneObject.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            SceneObject.Destroy(collider);
        }

        SceneObject.Destroy(this);
    }

    private static SceneObject? FirstWithBody(Transform parent)
    {
        foreach (var child in parent.Children)
        {
            if (child.GetComponent<Rigidbody>() is not null)
            {
                return child.sceneObject;
            }

            if (FirstWithBody(child) is { } deeper)
            {
                return deeper;
            }
        }

        return null;
    }
}
