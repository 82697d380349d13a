namespace Korvane.Game;

/// <summary>
/// Networked objects that are not items (resources to gather) kept up to <see cref="ObjMax"/> on the host: one is
/// added whenever <see cref="timeSpawn"/> seconds have passed and there is room; with the spawner full the timer
/// is not renewed, so a freed place is filled on the next frame.
/// <para>With <see cref="ClearRadius"/> set, a spawn also waits (its timer not renewed either) while the place is
/// taken by something that is not the level: a wreck, a character, another car. Otherwise a car coming back to
/// where it was wrecked would drop onto its own burning wreck.</para>
/// </summary>
public sealed class ObjectsSpawner : NetComponent
{
    public bool SpawnOnStart = true;

    public float timeSpawn = 120f;

    /// <summary>What may spawn.</summary>
    public SceneObject[] Obj = [];

    public int ObjMax = 3;

    public Vector3 Offset = new(0, 0.1f, 0);

    public bool PlaceOnGround = true;

    /// <summary>The seed of the spawner's draws.</summary>
    public int Seed;

    /// <summary>How much room round the place must be free of anything but the level for a spawn; 0 spawns regardless.</summary>
    public float ClearRadius;

    /// <summary>What the room test looks for: every solid thing but the level's own geometry and world items.</summary>
    private const int NotLevelMask = ItemData.GroundMask & ~(1 << FPSRayActive.BlockingLayer);

    public float timeTemp;

    public List<SceneObject> itemList = [];

    public int ObjectsNumber;

    private Random random = new(0);

    private bool started;

    private float Now => (float)Context.Time.Time;

    /// <summary>On the host: its own identity is the host's, or (made at run time, off the network) this peer hosts the game.</summary>
    private bool OnHost => IsServer || (netId == 0 && SceneObject.Exists(Korvane.gameNetwork) && Korvane.gameNetwork!.IsHosting);

    protected override void OnStart() => random = new Random(Seed);

    protected override void OnUpdate()
    {
        if (!OnHost)
        {
            return;
        }

        if (!started)
        {
            started = true;
            if (SpawnOnStart)
            {
                Spawn();
            }
        }

        if (timeTemp + timeSpawn < Now)
        {
            Spawn();
        }
    }

    /// <summary>Spawns one object when there is room (host only).</summary>
    public void Spawn()
    {
        itemList.RemoveAll(o => !SceneObject.Exists(o));
        ObjectsNumber = itemList.Count;
        if (!OnHost || ObjectsNumber >= ObjMax)
        {
            return;
        }

        if (Obj.Length > 0 && SceneObject.Exists(Korvane.gameNetwork))
        {
            var template = Obj[random.Next(Obj.Length)];
            var point = SpawnArea.Around(transform.Position, transform.LossyScale, random);
            if (ClearRadius > 0 && !Clear(point))
            {
                return;
            }

            if (PlaceOnGround)
            {
                point = SpawnArea.OnGround(point, Offset);
            }

            if (template is not null && Korvane.gameNetwork!.RequestSpawnObject(template, point, Quaternion.Identity) is { } made)
            {
                itemList.Add(made);
            }
        }

        timeTemp = Now;
    }

    /// <summary>
    /// Whether nothing but the level stands at the place: the first solid thing straight below it is level
    /// geometry (or there is none), and nothing else lies within <see cref="ClearRadius"/> of the ground there.
    /// </summary>
    private bool Clear(Vector3 point)
    {
        var ground = point;
        if (Physics.Raycast(point, -Vector3.UnitY, out var hit, SpawnArea.GroundSearch, ItemData.GroundMask, QueryTriggerInteraction.Ignore))
        {
            if (hit.collider?.sceneObject.Layer != FPSRayActive.BlockingLayer)
            {
                return false;
            }

            ground = hit.point;
        }

        return !Physics.CheckSphere(ground + new Vector3(0, ClearRadius, 0), ClearRadius, NotLevelMask, QueryTriggerInteraction.Ignore);
    }
}
