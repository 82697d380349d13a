namespace Korvane.Game;

/// <summary>
/// The host's side of the items scene: once the game runs, every catalogue item is put on the ground in rows in
/// front of the player, as world items everyone sees and can pick up, and a rifle on the shelf ahead.
/// </summary>
public sealed class ItemShowcase : Component
{
    /// <summary>Items per row.</summary>
    public int PerRow = 8;

    /// <summary>Metres between items.</summary>
    public float Spacing = 1.2f;

    /// <summary>Where the rifle goes that the player sees first; none for no rifle.</summary>
    public Vector3? OnShelf;

    private bool done;

    protected override void OnUpdate()
    {
        if (done || !SceneObject.Exists(Korvane.gameNetwork) || !Korvane.gameNetwork!.IsHosting || ItemManager.Find() is not { } catalogue)
        {
            return;
        }

        done = true;
        if (OnShelf is { } shelf)
        {
            var rifle = catalogue.GetItemDataByName("Assault rifle");
            ItemSpawning.SpawnItem(rifle, rifle?.NumTag ?? -1, 1, shelf, MathUtil.Euler(0, 90, 0));
        }

        for (var i = 0; i < catalogue.ItemsList.Length; i++)
        {
            var item = catalogue.ItemsList[i];
            var at = transform.Position + new Vector3(((i % PerRow) - ((PerRow - 1) * 0.5f)) * Spacing, 0.02f, (i / PerRow) * Spacing);
            ItemSpawning.SpawnItem(item, item.NumTag, item.Quantity, at, MathUtil.Euler(0, (i * 37) % 360, 0));
        }
    }
}
