namespace Korvane.Game;

/// <summary>The host's spawns of the match (aeroplanes, supply boxes): through the session manager, or straight into the session.</summary>
public static class MatchSpawning
{
    /// <summary>A clone of a registered template on every peer; off the network a local clone; none on a client.</summary>
    public static SceneObject? Spawn(NetSession? session, SceneObject template, Vector3 position, Quaternion rotation)
    {
        if (session is null)
        {
            return SceneObject.Clone(template, position, rotation);
        }

        if (!session.IsServer)
        {
            return null;
        }

        if (SceneObject.Exists(Korvane.gameNetwork))
        {
            return Korvane.gameNetwork!.RequestSpawnObject(template, position, rotation);
        }

        var obj = SceneObject.Clone(template, position, rotation);
        if (session.NetSpawn(obj) is null)
        {
            SceneObject.Destroy(obj);
            return null;
        }

        return obj;
    }
}
