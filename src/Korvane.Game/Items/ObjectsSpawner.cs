namespace Korvane.Game;

/// <summary>
/// Networked objects that are not items (resources to gather) kept up to <see cref="ObjMax"/> on the host: one is
/// added whenever <see cref="timeSpawn"/> seconds have passed and there is room; with the spawner full the timer
/// is not renewed, so a freed place is filled on the next frame.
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
}
