/*
 * Checks how the level list is filled from the manager's presets by copying an entry template. The
 * loader gets its canvas and template before the frames run, and the result is read back from the
 * canvas's children. A missing manager or template must leave the canvas empty and its size as it
 * was.
 */
namespace Korvane.Game.Tests.Missions;

public class LevelListTests
{
    /// <summary>
    /// Rows are 45 apart, 5 more than the template's height of 40, so three levels start at 0, 45
    /// and 90 and the list becomes 3 × 45 = 135 high. The 999 is the starting height, kept when
    /// nothing is drawn.
    /// </summary>
    [Theory]
    [InlineData(3, true, true, new[] { 0f, 45f, 90f }, 135f)]
    [InlineData(1, true, true, new[] { 0f }, 45f)]
    [InlineData(3, false, true, new float[0], 999f)]
    [InlineData(3, true, false, new float[0], 999f)]
    public void Levels_are_listed_one_under_another_and_nothing_is_drawn_without_a_manager_or_template(int presets, bool manager, bool template, float[] tops, float height)
    {
        using var game = new GameTestContext();
        var levels = new SceneObject("Levels").AddComponent<LevelManager>();
        levels.LevelPresets = [.. Enumerable.Range(0, presets).Select(i => new LevelPreset { LevelName = "Level " + i, Detail = "Detail " + i, SceneName = "scene" + i })];
        Korvane.levelManager = manager ? levels : null;
        var list = SceneObject.CreateUI("List", null).RectTransform!;
        list.SizeDelta = new Vector2(600, 999);
        var entry = SceneObject.CreateUI("Entry", null);
        entry.RectTransform!.SizeDelta = new Vector2(500, 40);
        var selector = entry.AddComponent<GUILevelPresetSelector>();
        selector.LevelName = SceneObject.CreateUI("Name", entry.Transform).AddComponent<Label>();
        entry.SetActive(false);
        var loader = new SceneObject("Loader").AddComponent<GUILevelPresetsLoader>();
        loader.Canvas = list;
        loader.EntryTemplate = template ? entry : null;
        game.Host.RunFrames(2);

        // The template was made without a parent, so the children of the canvas are the drawn
        // entries alone.
        var shown = list.Children.Select(c => c.sceneObject.GetComponent<GUILevelPresetSelector>()!).ToArray();
        Assert.Equal(tops, shown.Select(s => s.sceneObject.RectTransform!.AnchoredPosition.Y));
        Assert.All(shown, s => Assert.Equal(GUILevelPresetsLoader.Gap, s.sceneObject.RectTransform!.AnchoredPosition.X));
        Assert.Equal(shown.Select((_, i) => "Level " + i), shown.Select(s => s.LevelName!.Text));
        Assert.Equal(height, list.SizeDelta.Y);
        Assert.Equal(600, list.SizeDelta.X);
    }
}
