namespace Korvane.Game;

/// <summary>The host's item spawns through the session manager; without a hosting session nothing is spawned.</summary>
public static class ItemSpawning
{
    /// <summary>A world item of <paramref name="template"/> with a tag and a count, on every peer; none when not hosting.</summary>
    public static SceneObject? SpawnItem(ItemData? template, int numtag, int num, Vector3 position, Quaternion rotation) =>
        template is not null && SceneObject.Exists(Korvane.gameNetwork)
            ? Korvane.gameNetwork!.RequestSpawnItem(template.sceneObject, numtag, num, position, rotation)
            : null;
}
