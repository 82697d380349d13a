namespace Korvane.Game;

/// <summary>
/// Loot on the host: items appear in the spawner's area (a box of its X and Z scale), in one burst when a player
/// first comes nearer than its X scale (or <see cref="WakeDistance"/>), or refilled every <see cref="timeSpawn"/> seconds up to
/// <see cref="ItemMax"/> live items. Its draws come from its own <see cref="Seed"/>, so a level's loot is the same
/// on every run. It exists only on the host: its identity is host-only.
/// </summary>
public sealed class ItemSpawner : NetComponent
{
    /// <summary>Tag of the characters that wake the spawner.</summary>
    public string PlayerTag = "Player";

    /// <summary>Spawn only while such a character is near.</summary>
    public bool SpawnByPlayerEnter = true;

    /// <summary>One burst only, instead of refilling.</summary>
    public bool SpawnJustOnce = true;

    /// <summary>Spawn one item as soon as the spawner starts on the host.</summary>
    public bool SpawnOnStart = true;

    /// <summary>Refill period in seconds.</summary>
    public float timeSpawn = 120f;

    /// <summary>What may spawn; empty for the whole catalogue.</summary>
    public ItemData[] Item = [];

    /// <summary>Most live items at once; also the largest burst.</summary>
    public int ItemMax = 3;

    /// <summary>Added to the ground point.</summary>
    public Vector3 Offset = new(0, 0.1f, 0);

    /// <summary>The seed of the spawner's draws.</summary>
    public int Seed;

    /// <summary>How near a player wakes the spawner; 0 for its X scale (a small area inside a house can wake from the door).</summary>
    public float WakeDistance;

    public float timeTemp;

    /// <summary>The items this spawner made (destroyed ones count as gone).</summary>
    public List<SceneObject> itemList = [];

    public bool alreadySpawned;

    public bool full;

    public int ObjectsNumber;

    private Random random = new(0);

    private bool started;

    private float Now => (float)Context.Time.Time;

    /// <summary>On the host: its own identity is the host's, or (made at run time, off the network) this peer hosts the game.</summary>
    private bool OnHost => IsServer || (netId == 0 && SceneObject.Exists(Korvane.gameNetwork) && Korvane.gameNetwork!.IsHosting);

    protected override void OnStart()
    {
        if (IdentityOrNullOf() is { } identity)
        {
            identity.HostOnly = true;
        }

        random = new Random(Seed);
        alreadySpawned = false;
        full = false;
    }

    private NetIdentity? IdentityOrNullOf() => GetComponentInParent<NetIdentity>(includeInactive: true);

    protected override void OnUpdate()
    {
        if (!OnHost)
        {
            return;
        }

        if (!started)
        {
            started = true;
            timeTemp = Now;
            if (SpawnOnStart)
            {
                full = false;
                Spawn();
            }
        }

        if (SpawnJustOnce && alreadySpawned)
        {
            return;
        }

        if (SpawnByPlayerEnter && !PlayerNear())
        {
            return;
        }

        if (!SpawnJustOnce)
        {
            ObjectsNumber = LiveCount();
            if (ObjectsNumber < ItemMax)
            {
                if (full)
                {
                    timeTemp = Now;
                    full = false;
                }

                if (timeTemp + timeSpawn < Now)
                {
                    Spawn();
                    timeTemp = Now;
                }
            }
            else
            {
                full = true;
            }
        }
        else
        {
            alreadySpawned = true;
            var n = random.Next(1, Math.Max(1, ItemMax) + 1);
            for (var i = 0; i < n; i++)
            {
                Spawn();
            }
        }
    }

    private bool PlayerNear()
    {
        if (!SceneObject.Exists(Korvane.aiManager) || Korvane.aiManager!.FindTargetTag(PlayerTag)?.Targets is not { } targets)
        {
            return false;
        }

        var range = WakeDistance > 0 ? WakeDistance : transform.LossyScale.X;
        foreach (var t in targets)
        {
            // Bots carry the players' tag too; loot waits for people.
            if (HumanPlayers.IsHuman(t) && Vector3.Distance(t.Transform.Position, transform.Position) < range)
            {
                return true;
            }
        }

        return false;
    }

    private int LiveCount()
    {
        itemList.RemoveAll(o => !SceneObject.Exists(o));
        return itemList.Count;
    }

    /// <summary>Spawns one item at a point of the area (host only).</summary>
    public void Spawn()
    {
        if (!OnHost)
        {
            return;
        }

        var point = SpawnArea.OnGround(SpawnArea.Around(transform.Position, transform.LossyScale, random), Offset);
        ItemData? template = null;
        if (Item.Length > 0)
        {
            template = Item[random.Next(Item.Length)];
        }
        else if (ItemManager.Find() is { ItemsList.Length: > 0 } catalogue)
        {
            template = catalogue.ItemsList[random.Next(catalogue.ItemsList.Length)];
        }

        if (template is not null && ItemSpawning.SpawnItem(template, template.NumTag, template.Quantity, point, Quaternion.Identity) is { } made)
        {
            itemList.Add(made);
        }
    }
}
