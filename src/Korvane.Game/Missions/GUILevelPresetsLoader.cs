using System.Globalization;

namespace Korvane.Game;

/// <summary>The level list of the main menu: one entry for each preset of the level manager, top to bottom.</summary>
public sealed class GUILevelPresetsLoader : Component
{
    /// <summary>Space between entries and from the left edge.</summary>
    public const float Gap = 5f;

    /// <summary>The template of one entry: a rectangle carrying a <see cref="GUILevelPresetSelector"/>.</summary>
    public SceneObject? EntryTemplate;

    /// <summary>The list's content container.</summary>
    public RectTransform? Canvas;

    protected override void OnStart() => DrawGameLobby();

    /// <summary>Draws the list again from the level manager's presets; without a manager, container or template it leaves the container alone.</summary>
    public void DrawGameLobby()
    {
        if (!SceneObject.Exists(Canvas) || EntryTemplate is null || !SceneObject.Exists(Korvane.levelManager))
        {
            return;
        }

        ClearCanvas();
        var presets = Korvane.levelManager!.LevelPresets;
        var template = EntryTemplate.RectTransform;
        var height = template?.SizeDelta.Y ?? Palette.ButtonHeight;
        for (var i = 0; i < presets.Length; i++)
        {
            var entry = SceneObject.Clone(EntryTemplate, Canvas);
            entry.Name = "Level " + i.ToString(CultureInfo.InvariantCulture);
            if (entry.GetComponent<GUILevelPresetSelector>() is { } selector)
            {
                selector.Level = presets[i];
            }

            if (entry.RectTransform is { } rt)
            {
                // Canvas units grow downwards: each entry sits one entry and a gap below the last.
                rt.AnchoredPosition = new Vector2(Gap, i * (height + Gap));
                rt.LocalScale = template?.LocalScale ?? Vector3.One;
            }

            entry.SetActive(true);
        }

        Canvas!.SizeDelta = new Vector2(Canvas.SizeDelta.X, (height + Gap) * presets.Length);
    }

    /// <summary>Destroys every entry of the list.</summary>
    public void ClearCanvas()
    {
        if (!SceneObject.Exists(Canvas))
        {
            return;
        }

        foreach (var child in Canvas!.Children.ToArray())
        {
            SceneObject.Destroy(child.sceneObject);
        }
    }
}
