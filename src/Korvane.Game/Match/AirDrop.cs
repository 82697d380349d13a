namespace Korvane.Game;

/// <summary>
/// The supply box: it floats down under its parachute (an upward push on its body while the parachute shows),
/// loses the parachute on its first contact, and on the host turns into <see cref="ItemNum"/> items on the
/// ground in a ring round it the first time a player comes within <see cref="DistanceUnpack"/>. The box itself stays.
/// </summary>
public sealed class AirDrop : NetComponent
{
    public SceneObject? Parachute;

    /// <summary>What the box may hold; empty means any item of the catalogue.</summary>
    public ItemData[] Item = [];

    public int ItemNum = 3;

    public Vector3 Offset = new(0, 0.1f, 0);

    public readonly List<SceneObject> itemList = [];

    public bool unpackaged;

    public string PlayerTag = "Player";

    public float DistanceUnpack = 3f;

    public Rigidbody? rig;

    public float FloatForce = 10f;

    private bool Decides => IsServer || netId == 0;

    protected override void OnStart() => rig ??= GetComponent<Rigidbody>();

    protected override void OnUpdate()
    {
        // Every peer slows its own copy the same way; the box carries no pose of its own on the network.
        if (Parachute is { ActiveSelf: true } && rig is not null)
        {
            rig.AddForce(Vector3.UnitY * FloatForce);
        }

        if (!Decides || unpackaged)
        {
            return;
        }

        var players = Korvane.aiManager?.FindTargetTag(PlayerTag)?.Targets ?? SceneObject.FindAllWithTag(PlayerTag);
        foreach (var player in players)
        {
            if (SceneObject.Exists(player) && Vector3.Distance(player.Transform.Position, transform.Position) < DistanceUnpack)
            {
                unpackaged = true;
                Spawn();
                return;
            }
        }
    }

    protected override void OnContactEnter(Contact contact) => Parachute?.SetActive(false);

    /// <summary>On the host: the box's items appear on the ground round it.</summary>
    public void Spawn()
    {
        var list = Item.Length > 0 ? Item : Korvane.itemManager?.ItemsList ?? [];
        var scale = transform.LocalScale;
        for (var i = 0; i < ItemNum && list.Length > 0; i++)
        {
            var angle = (MathF.Tau * i / MathF.Max(1, ItemNum)) + GameRandom.Range(-0.3f, 0.3f);
            var ring = (0.5f * MathF.Max(scale.X, scale.Z)) + RingGap;
            var at = transform.Position + new Vector3(MathF.Cos(angle) * ring, 1f, MathF.Sin(angle) * ring);
            var ground = LootGround.Detect(at, Offset);
            var entry = list[GameRandom.Range(0, list.Length)];
            if (entry is not null && ItemSpawning.SpawnItem(entry, entry.NumTag, entry.Quantity, ground, Quaternion.Identity) is { } item)
            {
                itemList.Add(item);
            }
        }
    }

    /// <summary>How far outside the box its items land, so they lie on the ground and not on the box.</summary>
    public const float RingGap = 1f;
}
