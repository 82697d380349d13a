namespace Korvane.Game;

/// <summary>
/// For a look at building (<c>--build-hut</c>): once the host's own player stands in the level, a hut goes up a
/// few metres in front of it a piece a second (a floor, three walls, a door, a storage box), through the host's
/// placing, and the player holds a wall whose preview shows on the hut's open side.
/// </summary>
public sealed class HutShowcase : Component
{
    /// <summary>Asks the scene save's object for the showcase.</summary>
    public sealed class Wanted;

    /// <summary>Seconds between two pieces.</summary>
    public const float PieceInterval = 0.8f;

    private readonly Queue<(string Key, Vector3 Local, float Yaw)> steps = new();
    private CharacterSystem? player;
    private Vector3 origin;
    private Quaternion facing;
    private float next;

    protected override void OnUpdate()
    {
        if (!(Korvane.gameNetwork?.Session?.IsServer ?? false) || ItemManager.Find() is not { } catalogue)
        {
            return;
        }

        var now = (float)Context.Time.Time;
        if (player is null)
        {
            if (LocalPlayer.Character is not { IsAlive: true } c
                || !Physics.Raycast(c.transform.Position + new Vector3(0, 0.5f, 0), -Vector3.UnitY, 1.5f))
            {
                return;
            }

            Begin(c, now);
        }

        if (now < next || steps.Count == 0)
        {
            return;
        }

        next = now + PieceInterval;
        var (key, local, yaw) = steps.Dequeue();
        var at = origin + Vector3.Transform(local, facing);
        Ground(ref at);
        catalogue.DirectPlacingObject(catalogue.GetItem(ItemTable.IndexOf(key))?.ItemID ?? string.Empty,
            UniqueId.GetUniqueID(), at, facing * MathUtil.Euler(0, yaw, 0));
    }

    private void Begin(CharacterSystem c, float now)
    {
        player = c;
        var forward = c.transform.Forward with { Y = 0 };
        var yaw = MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg;
        facing = MathUtil.Euler(0, yaw, 0);
        origin = c.transform.Position + Vector3.Transform(new Vector3(0, 0, 8f), facing);
        Ground(ref origin);
        const float half = PieceTable.Tile * 0.5f, h = PieceTable.FloorHeight;
        steps.Enqueue(("WoodFloor", Vector3.Zero, 0));
        steps.Enqueue(("WoodWall", new Vector3(0, h, half), 0));
        steps.Enqueue(("WoodWall", new Vector3(half, h, 0), 90));
        steps.Enqueue(("WoodDoor", new Vector3(-half, h, 0), -90));
        steps.Enqueue(("StorageBox", new Vector3(0.6f, h, 0.9f), 0));
        next = now + PieceInterval;
        if (c.inventory is { } bag && bag.AddItemByIndex(ItemTable.IndexOf("WoodWall"), 3, -1) is { } slot)
        {
            bag.ToggleUseEquipped(slot);
        }
    }

    /// <summary>Drops a point onto the ground below it.</summary>
    private static void Ground(ref Vector3 point)
    {
        if (Physics.Raycast(point + new Vector3(0, 20, 0), -Vector3.UnitY, out var hit, 60f))
        {
            point = hit.point;
        }
    }
}
