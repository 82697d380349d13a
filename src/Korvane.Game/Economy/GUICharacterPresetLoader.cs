namespace Korvane.Game;

/// <summary>
/// The character strip: an entry per character preset side by side in a scrolling row, centred when they are
/// fewer than the view is wide, and a label that shows the hovered entry's status and description.
/// </summary>
public sealed class GUICharacterPresetLoader : Component
{
    /// <summary>The gap between two entries.</summary>
    public const float Spacing = 5f;

    /// <summary>An entry: a rectangle carrying a <see cref="GUICharacterPreset"/>.</summary>
    public SceneObject? entryTemplate;

    /// <summary>The strip's content, which the entries go under.</summary>
    public RectTransform? Canvas;

    /// <summary>The visible part of the strip.</summary>
    public RectTransform? View;

    /// <summary>Shows the hovered entry's status.</summary>
    public Label? Description;

    /// <summary>Shows the hovered character's own description.</summary>
    public Label? About;

    /// <summary>Entries switch the current character instead of creating a new one.</summary>
    public bool ChangeCharacter = true;

    /// <summary>
    /// The preset the strip marks: the one played when entries switch the current character, else the one the
    /// new character is being made with.
    /// </summary>
    public int ChosenIndex => ChangeCharacter || !SceneObject.Exists(Korvane.characterManager)
        ? CharacterPresetSource.Chosen
        : Korvane.characterManager!.characterCreate.CharacterIndex;

    protected override void OnStart()
    {
        CharacterPresetSource.RestoreChoice();
        Draw();
    }

    /// <summary>Makes the entries afresh; nothing without a content, a template, a view or presets.</summary>
    public void Draw()
    {
        if (Canvas is null || entryTemplate?.RectTransform is not { } template || View is null || !CharacterPresetSource.IsAvailable)
        {
            return;
        }

        ClearCanvas();
        var presets = CharacterPresetSource.Presets;
        var w = template.SizeDelta.X;
        var n = presets.Count;
        var total = (w + Spacing) * n;
        var viewWidth = View.Rect.Width > 0 ? View.Rect.Width : View.SizeDelta.X;
        var a = total < viewWidth ? (viewWidth - total) / 2 : 0;
        for (var i = 0; i < n; i++)
        {
            var obj = SceneObject.Clone(entryTemplate, Vector3.Zero, Quaternion.Identity, Canvas.transform);
            var rect = obj.RectTransform!;
            if (obj.GetComponent<GUICharacterPreset>() is { } entry)
            {
                entry.loader = this;
                if (entry.GUIImage is not null)
                {
                    entry.GUIImage.Texture = presets[i].Icon;
                }

                if (entry.Name is not null)
                {
                    entry.Name.Text = presets[i].Name;
                }

                entry.Description = presets[i].Description;
                entry.Index = i;
                entry.characterPrice = presets[i].price;
                entry.changeCharacter = ChangeCharacter;
            }

            rect.AnchoredPosition = new Vector2(a + (i * (w + Spacing)) + (w / 2), 5);
            rect.LocalScale = template.LocalScale;
        }

        Canvas.SizeDelta = new Vector2((2 * a) + ((w + Spacing) * n), Canvas.SizeDelta.Y);
    }

    public void ClearCanvas()
    {
        if (Canvas is null)
        {
            return;
        }

        for (var i = Canvas.transform.ChildCount - 1; i >= 0; i--)
        {
            SceneObject.Destroy(Canvas.transform.GetChild(i).sceneObject);
        }
    }

    /// <summary>Every entry shows its status afresh (after a purchase or a choice).</summary>
    public void Refresh()
    {
        if (Canvas is null)
        {
            return;
        }

        foreach (var entry in Canvas.sceneObject.GetComponentsInChildren<GUICharacterPreset>(includeInactive: true))
        {
            entry.ShowState();
        }
    }

    /// <summary>The entries in their order (the ones not being destroyed).</summary>
    public GUICharacterPreset[] Entries() =>
        Canvas is null ? [] : [.. Canvas.sceneObject.GetComponentsInChildren<GUICharacterPreset>(includeInactive: true).Where(e => SceneObject.Exists(e.sceneObject))];
}
