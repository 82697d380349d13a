namespace Korvane.Game;

/// <summary>
/// A list of the play actions and the keys they have now, in columns; it redraws when the player changes a key.
/// </summary>
public sealed class KeyReference : Component
{
    private const float RowHeight = 24f;

    private readonly List<(ControlAction Action, Label Key)> rows = [];
    private int shown = -1;

    /// <summary>The keys of an action as the lists write them: the chosen key and its fixed keyboard keys ("W / Up").</summary>
    public static string KeysText(ControlAction action) =>
        string.Join(" / ", KeyBindings.KeysOf(action).Where(k => !KeyCodes.IsGamepad(k)).Select(KeyNames.Of));

    /// <summary>The text of the row for <paramref name="action"/>, or null when the list has none.</summary>
    public string? KeyTextOf(ControlAction action) => rows.Find(r => r.Action == action).Key?.Text;

    /// <summary>Builds the list under <paramref name="parent"/> at its top left and returns it; it is as tall as its rows.</summary>
    public static KeyReference Build(Transform parent, string name, float width, int columns)
    {
        var actions = ControlTable.Actions.Where(a => a.Context == ControlContext.Play).ToList();
        var perColumn = (actions.Count + columns - 1) / columns;
        var columnWidth = (width - ((columns - 1) * Palette.Gap)) / columns;
        var root = UIFactory.Container(parent, name, new Vector2(width, perColumn * RowHeight));
        root.RectTransform!.Place(Vector2.Zero, Vector2.Zero, new Vector2(width, perColumn * RowHeight), Vector2.Zero);
        var list = root.AddComponent<KeyReference>();
        for (var i = 0; i < actions.Count; i++)
        {
            var at = new Vector2((i / perColumn) * (columnWidth + Palette.Gap), (i % perColumn) * RowHeight);
            var label = UIFactory.Label(root.Transform, actions[i].Id, actions[i].Label, Palette.SmallSize, TextAnchor.MiddleLeft, Palette.TextSecondary);
            label.raycastTarget = false;
            label.rectTransform!.Place(Vector2.Zero, at, new Vector2(columnWidth * 0.55f, RowHeight), Vector2.Zero);
            var key = UIFactory.Label(root.Transform, actions[i].Id + ".Key", string.Empty, Palette.SmallSize, TextAnchor.MiddleRight, Palette.Text);
            key.raycastTarget = false;
            key.Bold = true;
            key.rectTransform!.Place(Vector2.Zero, at + new Vector2(columnWidth * 0.55f, 0), new Vector2(columnWidth * 0.45f, RowHeight), Vector2.Zero);
            list.rows.Add((actions[i], key));
        }

        list.Refresh();
        return list;
    }

    protected override void OnUpdate()
    {
        KeyBindings.Ensure();
        if (shown != KeyBindings.Version)
        {
            Refresh();
        }
    }

    private void Refresh()
    {
        shown = KeyBindings.Version;
        foreach (var (action, key) in rows)
        {
            key.Text = KeysText(action);
        }
    }
}
