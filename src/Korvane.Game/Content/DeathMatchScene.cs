namespace Korvane.Game;

/// <summary>
/// The death-match scene: a walled meadow with the two teams' spawn points at either end (team A's first),
/// cover in the middle, and the team chooser; there is no zone and nobody wins by being the last one standing.
/// </summary>
internal static class DeathMatchScene
{
    public const string Name = "deathmatch";

    public const float Half = 40f;

    public static void Build(Scene scene)
    {
        MeadowStage.Build(2 * Half, 8, new Vector3(55, 35, 0));

        var stone = Material.CreateLit(WorldPalette.Rock, "Rock");
        foreach (var (at, size) in Cover())
        {
            var block = new SceneObject("Cover") { Layer = TestLevelScene.GroundLayer };
            block.Transform.Position = at + new Vector3(0, size.Y / 2, 0);
            block.AddComponent<MeshRenderer>().Set(MeshFactory.Box(size), stone);
            block.AddComponent<BoxCollider>().size = size;
        }

        foreach (var (team, z) in new[] { ("A", -Half + 6), ("B", Half - 6) })
        {
            var marker = new SceneObject("Spawn team " + team);
            marker.Transform.Position = new Vector3(0, 0, z);
            marker.Transform.Rotation = MathUtil.LookRotation(new Vector3(0, 0, -z), Vector3.UnitY);
            marker.AddComponent<PlayerSpawner>();
        }

        var camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.AddComponent<AudioListener>();
        camera.Transform.Position = new Vector3(0, 30, -44);
        camera.Transform.LookAt(Vector3.Zero);

        var match = new SceneObject("Match").AddComponent<MatchArena>();
        match.LastStanding = false;
        match.Countdown = 3f;
        new SceneObject("DeathMatch").AddComponent<DeathMatchMod>();
        PlaySceneUI.Build();
    }

    /// <summary>The walls round the meadow and the cover across its middle.</summary>
    private static IEnumerable<(Vector3 At, Vector3 Size)> Cover()
    {
        yield return (new Vector3(0, 0, -Half), new Vector3(2 * Half, 3, 1));
        yield return (new Vector3(0, 0, Half), new Vector3(2 * Half, 3, 1));
        yield return (new Vector3(-Half, 0, 0), new Vector3(1, 3, 2 * Half));
        yield return (new Vector3(Half, 0, 0), new Vector3(1, 3, 2 * Half));
        for (var i = -2; i <= 2; i++)
        {
            yield return (new Vector3(i * 12f, 0, (i % 2) * 6f), new Vector3(4, 1.6f, 1.2f));
        }
    }
}
