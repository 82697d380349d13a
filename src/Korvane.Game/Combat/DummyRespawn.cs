namespace Korvane.Game;

/// <summary>
/// A practice dummy stands up again: on the host, <see cref="Delay"/> seconds after it fell, it comes back at full
/// health where it stood.
/// </summary>
public sealed class DummyRespawn : Component
{
    /// <summary>Seconds a fallen dummy stays down.</summary>
    public float Delay = 4f;

    private DamageManager? body;
    private float downFor;

    protected override void OnCreated() => body = GetComponent<DamageManager>();

    protected override void OnUpdate()
    {
        if (body is null || !body.IsServer || body.IsAlive)
        {
            downFor = 0;
            return;
        }

        downFor += Time.deltaTime;
        if (downFor >= Delay)
        {
            downFor = 0;
            body.ReSpawn(body.Team, -1);
        }
    }
}
