namespace Korvane.Game;

/// <summary>
/// A lawn to try the opponents on: a hut for cover before the spawn point, two soldiers that appear behind it,
/// a wolf pack of three at the far side, and a deer and a boar that wander off from beside the spawn point.
/// <see cref="LookName"/> watches it all from a fixed camera above the spawn point.
/// </summary>
internal static class FightScene
{
    public const string Name = "fight";

    /// <summary>The same scene watched from a fixed camera.</summary>
    public const string LookName = "fight-look";

    public static void Build(Scene scene) => Make(look: false);

    public static void BuildLook(Scene scene) => Make(look: true);

    private static void Make(bool look)
    {
        var level = new SceneObject("Fight");
        TestLevelScene.Lighting(level);
        Solid(level, "Ground", new Vector3(0, -0.5f, 0), new Vector3(90, 1, 90), WorldPalette.Grass);

        // A hut of four walls with a gap for a door, between the spawn point and the soldiers.
        var hut = new Vector3(0, 0, 14);
        Solid(level, "HutBack", hut + new Vector3(0, 1.5f, 3), new Vector3(6, 3, 0.3f), WorldPalette.Plaster);
        Solid(level, "HutFrontLeft", hut + new Vector3(-2f, 1.5f, -3), new Vector3(2, 3, 0.3f), WorldPalette.Plaster);
        Solid(level, "HutFrontRight", hut + new Vector3(2f, 1.5f, -3), new Vector3(2, 3, 0.3f), WorldPalette.Plaster);
        Solid(level, "HutLeft", hut + new Vector3(-3, 1.5f, 0), new Vector3(0.3f, 3, 6), WorldPalette.Plaster);
        Solid(level, "HutRight", hut + new Vector3(3, 1.5f, 0), new Vector3(0.3f, 3, 6), WorldPalette.Plaster);
        Solid(level, "HutRoof", hut + new Vector3(0, 3.1f, 0), new Vector3(6.6f, 0.2f, 6.6f), WorldPalette.Timber);

        var spawn = new SceneObject("Spawn", level.Transform);
        spawn.Transform.Position = new Vector3(0, 0, 0);
        spawn.AddComponent<PlayerSpawner>();

        var set = AITemplates.Get();
        EnemyAreas.Spawner(level.Transform, "Soldiers", hut, set.Soldiers, 2, 2f, [(new Vector3(-8, 0, 24), 6f), (new Vector3(8, 0, 22), 6f)], playerEnter: false);
        EnemyAreas.Spawner(level.Transform, "Wolves", new Vector3(14, 0, 18), [set.Wolf], 3, 1f, [(new Vector3(14, 0, 18), 6f)], playerEnter: false);
        EnemyAreas.Spawner(level.Transform, "Deer", new Vector3(-7, 0, 6), [set.Deer], 1, 1f, [(new Vector3(-7, 0, 6), 2f)], playerEnter: false);
        EnemyAreas.Spawner(level.Transform, "Boar", new Vector3(-3, 0, 3), [set.Boar], 1, 1f, [(new Vector3(-3, 0, 3), 2f)], playerEnter: false);

        if (look)
        {
            var camera = new SceneObject("LookCamera", level.Transform) { Tag = Camera.MainCameraTag };
            camera.Transform.Position = new Vector3(-5f, 3.2f, -5f);
            camera.Transform.LookAt(new Vector3(2f, 0.6f, 9f));
            var c = camera.AddComponent<Camera>();
            c.fieldOfView = 60f;
            c.depth = 5;
            camera.AddComponent<AudioListener>();
        }

        PlaySceneUI.Build();
    }

    private static void Solid(SceneObject level, string name, Vector3 centre, Vector3 size, Color color)
    {
        var o = new SceneObject(name, level.Transform) { Layer = TestLevelScene.GroundLayer };
        o.Transform.Position = centre;
        o.AddComponent<MeshRenderer>().Set(MeshFactory.Box(size), Material.CreateLit(color, name));
        o.AddComponent<BoxCollider>().size = size;
    }
}
