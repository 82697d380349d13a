namespace Korvane.Game;

/// <summary>
/// Loot of the dead (animals, armed AI): when the host's character dies, with a chance of
/// <see cref="DropRate"/>, one of <see cref="Item"/> with its count from <see cref="DropNum"/> falls near it.
/// </summary>
public sealed class ItemDropAfterDead : Component
{
    /// <summary>1 always drops; 0 drops on a draw of 99 only.</summary>
    public float DropRate = 1f;

    public ItemData[] Item = [];

    /// <summary>Counts, parallel to <see cref="Item"/>; a shorter array becomes all ones.</summary>
    public int[] DropNum = [];

    public Vector3 Offset = new(0, 0.1f, 0);

    protected override void OnStart()
    {
        if (DropNum.Length < Item.Length)
        {
            DropNum = [.. Enumerable.Repeat(1, Item.Length)];
        }
    }

    /// <summary>Whether a draw <paramref name="r"/> (0 to 99) drops at rate <paramref name="rate"/>.</summary>
    public static bool Drops(float rate, int r) => (1f - rate) * 99f <= r;

    /// <summary>On the host: perhaps drops one of the items near the character.</summary>
    public void DropItem()
    {
        var r = GameRandom.Range(0, 100);
        if (!Drops(DropRate, r) || Item.Length == 0)
        {
            return;
        }

        var k = GameRandom.Range(0, Item.Length);
        var item = Item[k];
        if (item is null)
        {
            return;
        }

        var random = new Random(GameRandom.Range(0, int.MaxValue));
        var point = SpawnArea.OnGround(SpawnArea.Around(transform.Position, transform.LossyScale, random), Offset);
        ItemSpawning.SpawnItem(item, item.NumTag, k < DropNum.Length ? DropNum[k] : 1, point, Quaternion.Identity);
    }
}
