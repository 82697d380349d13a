namespace Korvane.Game;

/// <summary>
/// A breakable loot box: when destroyed it may leave one of <see cref="Item"/> on the ground below it (with
/// the chance <see cref="DropRate"/>, decided on the host).
/// </summary>
public class TreasureBox : DamageManager
{
    /// <summary>The chance, 0 to 1, that the box leaves something.</summary>
    public float DropRate = 1f;

    /// <summary>The possible leftovers (networked templates, cloned unchanged).</summary>
    public SceneObject[] Item = [];

    public Vector3 Offset = new(0, 0.1f, 0);

    /// <summary>Whether a roll in [0, 100) leaves something at that rate.</summary>
    public static bool Leaves(int roll, float dropRate) => roll >= (1f - dropRate) * 99f;

    public override void OnThisThingDead()
    {
        Spawn();
        base.OnThisThingDead();
    }

    /// <summary>On the host: maybe one leftover below the box.</summary>
    public void Spawn()
    {
        if (!IsServer || !Leaves(GameRandom.Range(0, 100), DropRate) || Item.Length == 0)
        {
            return;
        }

        var entry = Item[GameRandom.Range(0, Item.Length)];
        if (entry is not null && SceneObject.Exists(Korvane.gameNetwork))
        {
            Korvane.gameNetwork!.RequestSpawnObject(entry, LootGround.Detect(transform.Position + Vector3.UnitY, Offset), Quaternion.Identity);
        }
    }
}
