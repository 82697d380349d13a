namespace Korvane.Game;

/// <summary>The stage of the small meadow scenes: fog matching the horizon, the sun, and a square of grass on solid ground.</summary>
internal static class MeadowStage
{
    /// <summary>Lights the scene with the sun at <paramref name="sunAngles"/> and lays a meadow <paramref name="size"/> metres square.</summary>
    public static void Build(float size, int cells, Vector3 sunAngles)
    {
        var settings = RenderSettings.Current;
        settings.Fog = true;
        settings.FogColor = settings.SkyHorizonColor;
        var sun = new SceneObject("Sun");
        var light = sun.AddComponent<Light>();
        light.color = WorldPalette.Sunlight;
        sun.Transform.Rotation = MathUtil.Euler(sunAngles.X, sunAngles.Y, sunAngles.Z);
        settings.Sun = light;

        var ground = new SceneObject("Ground") { Layer = TestLevelScene.GroundLayer };
        ground.AddComponent<MeshRenderer>().Set(MeshFactory.Plane(size, size, cells, cells), Material.CreateLit(WorldPalette.Grass, "Grass"));
        var solid = new SceneObject("Solid", ground.Transform) { Layer = TestLevelScene.GroundLayer };
        solid.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        solid.AddComponent<BoxCollider>().size = new Vector3(size, 1, size);
    }
}
