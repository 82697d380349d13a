namespace Korvane.Game;

/// <summary>
/// The aeroplane: a vehicle that flies straight ahead by itself at <see cref="Speed"/>. On the host it drops
/// its cargo (a supply aeroplane) once it passes within <see cref="DropReach"/> of its drop point, throws
/// everybody still aboard out at <see cref="EjectDistance"/> from where it started, and removes itself from
/// every peer at <see cref="FlyDistance"/>. Clients move their copy the same way between the host's poses.
/// It adds no state of its own to the vehicle's.
/// </summary>
public class Airplane : Vehicle
{
    /// <summary>Horizontal distance to the drop point at which the cargo leaves the hold.</summary>
    public const float DropReach = 20f;

    /// <summary>Distance from the start point after which the aeroplane removes itself.</summary>
    public float FlyDistance = 1000f;

    /// <summary>Distance from the start point after which everybody still aboard is thrown out.</summary>
    public float EjectDistance = 500f;

    /// <summary>Flying speed along the forward direction, in units a second.</summary>
    public float Speed = 20f;

    /// <summary>This aeroplane carries a supply box.</summary>
    public bool DropSupply;

    /// <summary>The supply box template (it carries an <see cref="AirDrop"/>).</summary>
    public SceneObject? DropObject;

    public Vector3 initialPos;
    public Vector3 dropPos;
    public bool dropped;
    public bool ejected;
    private bool removing;
    private bool started;

    protected override void OnStart()
    {
        base.OnStart();
        Audiosource = GetComponent<AudioSource>();
        TakeStart();
    }

    private void TakeStart()
    {
        if (!started)
        {
            started = true;
            initialPos = transform.Position;
        }
    }

    /// <summary>Sets the drop point; only its horizontal place counts.</summary>
    public void SetDrop(Vector3 position) => dropPos = new Vector3(position.X, 0, position.Z);

    /// <summary>Distance flown from the start point.</summary>
    public float Flown => Vector3.Distance(initialPos, transform.Position);

    protected override void OnUpdate()
    {
        TakeStart();
        UpdateFunction();
        var t = transform;
        t.Position += t.Forward * Speed * Time.deltaTime;
        if (!Decides)
        {
            return;
        }

        if (DropSupply && !dropped)
        {
            var flat = new Vector3(t.Position.X, 0, t.Position.Z);
            if (Vector3.Distance(flat, dropPos) <= DropReach)
            {
                CmdDrop();
            }
        }

        var d = Flown;
        if (d >= EjectDistance && !ejected)
        {
            EjectAllSeat();
            ejected = true;
        }

        if (d >= FlyDistance)
        {
            CmdRemove();
        }
    }

    /// <summary>On the host: the supply box leaves the hold at the aeroplane's place, once.</summary>
    public void CmdDrop()
    {
        if (dropped || !Decides)
        {
            return;
        }

        dropped = true;
        if (DropObject is null)
        {
            Context.Log.Warning($"\"{Name}\" has no supply box to drop.");
            return;
        }

        var at = transform.Position;
        var box = MatchSpawning.Spawn(Session, DropObject, at, DropObject.Transform.Rotation);

        Debug.Log(box is null ? "Supply drop refused" : "Supply dropped");
    }

    /// <summary>On the host: the aeroplane leaves every peer (once; later calls wait for it to go).</summary>
    public void CmdRemove()
    {
        if (removing || !Decides)
        {
            return;
        }

        removing = true;
        EjectAllSeat();
        if (Session is { IsServer: true } session && netId != 0)
        {
            session.NetDestroy(sceneObject);
        }
        else
        {
            SceneObject.Destroy(sceneObject);
        }
    }
}
