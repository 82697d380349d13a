namespace Korvane.Game.Tests.Content;

public class LevelDetailTests
{
    private static readonly Mesh Near = MeshFactory.Box(1f);
    private static readonly Mesh Middle = MeshFactory.Box(0.5f);

    [Theory]
    [InlineData(10f, "near")]
    [InlineData(150f, "middle")]
    [InlineData(400f, "hidden")]
    public void A_renderer_shows_the_mesh_for_its_distance_from_the_camera(float distance, string shown)
    {
        using var t = new GameTestContext();
        var detail = new SceneObject("Detail").AddComponent<LevelDetail>();
        var levels = new DetailLevels((100f, Near), (300f, Middle));
        var tree = new SceneObject("Tree");
        tree.Transform.Position = new Vector3(500, 0, 500);
        var renderer = tree.AddComponent<MeshRenderer>().Set(Near, new Material());
        detail.Register(renderer, levels);
        var camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();

        // The cell's nearest corner lies at the tree's cell corner: stand off from the whole cell.
        var cellMin = new Vector3(MathF.Floor(500 / LevelDetail.CellSize) * LevelDetail.CellSize, 0, 0);
        camera.transform.Position = new Vector3(cellMin.X - distance, 0, 500);
        t.Host.Step();

        Assert.Equal(shown != "hidden", renderer.enabled);
        if (shown != "hidden")
        {
            Assert.Same(shown == "near" ? Near : Middle, renderer.mesh);
        }

        // Coming back close shows the near mesh again.
        camera.transform.Position = new Vector3(500, 1, 500);
        t.Host.Step();
        Assert.True(renderer.enabled);
        Assert.Same(Near, renderer.mesh);
    }

    [Fact]
    public void Cells_are_only_touched_when_the_camera_crosses_one_of_their_distances()
    {
        using var t = new GameTestContext();
        var detail = new SceneObject("Detail").AddComponent<LevelDetail>();
        var levels = new DetailLevels((100f, Near), (300f, Middle));
        for (var i = 0; i < 4; i++)
        {
            var obj = new SceneObject("Rock");
            obj.Transform.Position = new Vector3(i * 200f, 0, 0);
            detail.Register(obj.AddComponent<MeshRenderer>().Set(Near, new Material()), levels);
        }

        detail.Refresh(Vector3.Zero);
        Assert.Equal(4, detail.ChangedCells);
        detail.Refresh(new Vector3(5, 0, 0));
        Assert.Equal(0, detail.ChangedCells);
        // 150 m east: the rock at the start is now beyond 100 m, the one at 200 m within it, the one at 400 m
        // within 300 m; the one at 600 m stays hidden.
        detail.Refresh(new Vector3(150, 0, 0));
        Assert.Equal(3, detail.ChangedCells);
    }
}
