namespace Korvane.Game;

/// <summary>What a play scene needs for building: ground that takes floors, boxes and fires, and the scene save of what is placed.</summary>
public static class BuildingSite
{
    public const string SaveName = "SceneSave";

    /// <summary>Gives <paramref name="ground"/> an area that takes floors, boxes and fires.</summary>
    public static PlacingArea Ground(SceneObject ground)
    {
        var area = ground.AddComponent<PlacingArea>();
        area.KeyPair = PieceTable.GroundKinds;
        return area;
    }

    /// <summary>The scene's save of placed pieces, a networked object of the scene under <paramref name="parent"/>.</summary>
    public static SceneSave Save(Transform? parent = null)
    {
        var o = new SceneObject(SaveName, parent);
        o.AddComponent<NetIdentity>();
        if (EngineContext.Current.GetService<HutShowcase.Wanted>() is not null)
        {
            o.AddComponent<HutShowcase>();
        }

        return o.AddComponent<SceneSave>();
    }
}
