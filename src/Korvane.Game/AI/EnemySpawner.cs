namespace Korvane.Game;

/// <summary>
/// Spawns opponents on the host around its sub-spawn areas: every <see cref="TimeSpawn"/> seconds while a player
/// is nearer than its own scale x (or always, without <see cref="PlayerEnter"/>), up to <see cref="MaxObject"/>
/// live ones. A spawn takes a random template, a random sub-spawner and a whole-metre point in that area's
/// rectangle (its scale x and z), dropped onto the ground. A point that lands on something standing on the ground
/// (a roof, a shed, another character) is drawn again, up to <see cref="SpawnTries"/> times: a soldier put on a
/// roof has no walkable way down and never leaves it.
/// </summary>
public sealed class EnemySpawner : NetComponent
{
    /// <summary>How far down a spawn point looks for the ground.</summary>
    public const float GroundProbe = 1000f;

    /// <summary>Draws of a spawn point before one that is not open ground is taken.</summary>
    public const int SpawnTries = 12;

    public bool AutoSpawn;

    public SceneObject[] ObjectSpawn = [];

    public SceneObject[] SubSpawner = [];

    public float TimeSpawn = 3f;

    public int MaxObject = 30;

    public string PlayerTag = "Player";

    /// <summary>Spawn only while a player is near.</summary>
    public bool PlayerEnter = true;

    public float timetemp;

    public int indexSpawn;

    public List<SceneObject> spawnList = [];

    public bool OnActive;

    /// <summary>Spawns through this instead of the session manager (a test's or a tool's own world); none to use the session.</summary>
    public Func<SceneObject, Vector3, SceneObject?>? SpawnWith;

    protected override void OnCreated()
    {
        if (GetComponent<NetIdentity>() is { } identity)
        {
            identity.HostOnly = true;
        }
    }

    /// <summary>On the host: a scene object of the level has no network number, so the session manager's hosting tells.</summary>
    private bool OnHost => IsServer || (netId == 0 && (!SceneObject.Exists(Korvane.gameNetwork) || Korvane.gameNetwork!.IsHosting));

    protected override void OnStart() => timetemp = Time.time;

    protected override void OnUpdate()
    {
        OnActive = false;
        if (!OnHost)
        {
            return;
        }

        OnActive = !PlayerEnter || PlayerNear();
        if (OnActive && AutoSpawn && Time.time > timetemp + TimeSpawn)
        {
            Spawn();
            timetemp = Time.time;
        }
    }

    private bool PlayerNear()
    {
        var radius = transform.LocalScale.X;
        foreach (var p in SceneObject.FindAllWithTag(PlayerTag))
        {
            // Opponents appear for people: a bot walking by, itself tagged as a player, wakes nothing.
            if (HumanPlayers.IsHuman(p) && Vector3.Distance(p.Transform.Position, transform.Position) < radius)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>One opponent, or none when the drawn template is empty, the spawner is full or has no area.</summary>
    public SceneObject? Spawn()
    {
        var n = ObjectSpawnedCount();
        if (ObjectSpawn.Length == 0)
        {
            return null;
        }

        indexSpawn = GameRandom.Range(0, ObjectSpawn.Length);
        var template = ObjectSpawn[indexSpawn];
        if (template is null || n >= MaxObject || SubSpawner.Length == 0)
        {
            return null;
        }

        var s = SubSpawner[GameRandom.Range(0, SubSpawner.Length)];
        if (!SceneObject.Exists(s))
        {
            return null;
        }

        var p = Vector3.Zero;
        for (var i = 0; i < SpawnTries; i++)
        {
            s = i == 0 ? s : SubSpawner[GameRandom.Range(0, SubSpawner.Length)];
            if (!SceneObject.Exists(s))
            {
                continue;
            }

            if (OpenGround(s.Transform.Position + Offset(s.Transform.LocalScale, GameRandom.Range), out p))
            {
                break;
            }
        }

        var made = SpawnWith is not null ? SpawnWith(template, p)
            : SceneObject.Exists(Korvane.gameNetwork) ? Korvane.gameNetwork!.RequestSpawnObject(template, p, Quaternion.Identity) : null;
        if (made is not null)
        {
            spawnList.Add(made);
            Context.Log.Info($"{Name} spawned {template.Name} ({spawnList.Count(SceneObject.Exists)} of {MaxObject})");
        }

        return made;
    }

    /// <summary>
    /// A whole-metre offset in a rectangle of the scale's x and z sides: x in [−⌊sx/2⌋, ⌊sx/2⌋), z likewise,
    /// drawn with <paramref name="range"/> (minimum, maximum exclusive).
    /// </summary>
    public static Vector3 Offset(Vector3 scale, Func<int, int, int> range)
    {
        var hx = (int)(scale.X / 2f);
        var hz = (int)(scale.Z / 2f);
        return new Vector3(range(-hx, hx), 0, range(-hz, hz));
    }

    /// <summary><paramref name="number"/> spawns; an entry is none where a spawn failed.</summary>
    public SceneObject?[] Spawn(int number)
    {
        var made = new SceneObject?[Math.Max(0, number)];
        for (var i = 0; i < made.Length; i++)
        {
            made[i] = Spawn();
        }

        return made;
    }

    /// <summary>The spawned objects still present.</summary>
    public int ObjectSpawnedCount() => spawnList.Count(SceneObject.Exists);

    /// <summary>
    /// The ground under a point (or the point when there is none within <see cref="GroundProbe"/> metres), and
    /// whether it is open ground: the first solid thing the probe meets has nothing solid under it.
    /// </summary>
    public static bool OpenGround(Vector3 p, out Vector3 ground)
    {
        var hits = Physics.RaycastAll(p, -Vector3.UnitY, GroundProbe, ItemData.GroundMask, QueryTriggerInteraction.Ignore);
        if (hits.Length == 0)
        {
            ground = p;
            return false;
        }

        ground = hits[0].point;
        return hits.Length == 1;
    }
}
