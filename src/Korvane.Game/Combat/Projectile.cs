namespace Korvane.Game;

/// <summary>
/// A thrown or fired object with an owner stamp (a grenade): the host removes it from every peer after
/// <see cref="Duration"/>, and where it ends every peer makes <see cref="Spawn"/> (an explosion), stamped with the
/// same owner so the damage is credited to the thrower. An object removed long before its time (the level
/// closing) leaves nothing.
/// <para>State after the owner stamp: the whole dirty mask, then LaunchVelocity (bit 4, three floats): the host's
/// velocity at the throw, which every client gives its copy so all peers see the same flight.</para>
/// </summary>
public class Projectile : DamageBase
{
    private const int LevelBase = DamageBase.SyncCount;

    public const ulong LaunchVelocityBit = 1UL << LevelBase;

    public new const int SyncCount = LevelBase + 1;

    [Serialized]
    private Vector3 launchVelocity;

    /// <summary>Seconds until the host removes it.</summary>
    public float Duration = 3f;

    /// <summary>Made where it ends.</summary>
    public SceneObject? Spawn;

    /// <summary>Game time it became active.</summary>
    public float timeTemp;

    public bool isQuitting;

    private bool removed;

    private float Now => (float)Context.Time.Time;

    /// <summary>The velocity it left the hand with (set by the host at the throw).</summary>
    public Vector3 LaunchVelocity
    {
        get => launchVelocity;
        set => SetSynced(ref launchVelocity, value, LaunchVelocityBit);
    }

    /// <summary>On the host: gives the body its impulse and records the resulting velocity for the clients.</summary>
    public void Launch(Vector3 impulse)
    {
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.AddForce(impulse, ForceMode.Impulse);
            LaunchVelocity = body.velocity;
        }
    }

    /// <summary>Not on the network: it removes itself.</summary>
    private bool Offline => netId == 0;

    protected override void OnStart() => timeTemp = Now;

    protected override void OnUpdate()
    {
        if (removed || Now - timeTemp < Duration)
        {
            return;
        }

        if (Offline)
        {
            removed = true;
            SceneObject.Destroy(sceneObject);
        }
        else if (IsServer && Session is { } session)
        {
            removed = true;
            session.NetDestroy(sceneObject);
        }
    }

    protected override void OnDestroy()
    {
        if (isQuitting || Spawn is not { IsAlive: true } template || Now - timeTemp < Duration * 0.5f)
        {
            return;
        }

        var made = SceneObject.Clone(template, transform.Position, transform.Rotation);
        if (made.GetComponent<DamageBase>() is { } stamp)
        {
            stamp.OwnerID = OwnerID;
            stamp.OwnerTeam = OwnerTeam;
        }
    }

    protected override void OnApplicationQuit() => isQuitting = true;

    protected override void Serialize(NetWriter writer, bool initial)
    {
        base.Serialize(writer, initial);
        var mask = WriteLevelMask(writer, initial, LevelBase, 1);
        if ((mask & 1) != 0)
        {
            writer.WriteVector3(launchVelocity);
        }
    }

    protected override void Deserialize(NetReader reader, bool initial)
    {
        base.Deserialize(reader, initial);
        var mask = ReadLevelMask(reader, initial, 1);
        if ((mask & 1) != 0)
        {
            var velocity = reader.ReadVector3();
            var finite = float.IsFinite(velocity.X) && float.IsFinite(velocity.Y) && float.IsFinite(velocity.Z);
            launchVelocity = finite ? velocity : Vector3.Zero;
            if (finite && GetComponent<Rigidbody>() is { } body)
            {
                body.velocity = velocity;
            }
        }
    }

    /// <summary>Sets the owner and puts the object at a place.</summary>
    public void PositionUpdate(Vector3 position, Quaternion rotation, int id)
    {
        OwnerID = id;
        transform.Position = position;
        transform.Rotation = rotation;
    }
}
