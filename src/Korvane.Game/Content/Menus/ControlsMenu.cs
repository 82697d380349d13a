/*
 * Builds the key binding page as a card whose height follows the number of actions in
 * ControlTable. Build first works out the vertical positions from top to bottom, then makes one
 * row per action and registers it with the ControlsPage component, and last adds the message line
 * and the two buttons. The class only does the layout: the page component receives the labels and
 * buttons, and its ResetToDefaults handles the reset button.
 */
namespace Korvane.Game;

/// <summary>
/// The main menu's "Controls" page: a card with every action in three columns, each changeable key on a button
/// that waits for the new key, fixed keys in plain text, a line saying what the last change did, "Reset to
/// defaults" and Done.
/// </summary>
internal static class ControlsMenu
{
    private const float CardWidth = 1120f;
    private const int Columns = 3;
    private const float RowHeight = 36f;
    private const float KeyWidth = 150f;

    public static ControlsPage Build(MainMenuView view)
    {
        var page = view.AddPage(ControlsPage.PageName);
        var controls = page.sceneObject.AddComponent<ControlsPage>();
        var actions = ControlTable.Actions;
        // Rounds up so that no action is left without a row: 20 actions give (20 + 2) / 3 = 7
        // rows, filled as 7, 7 and 6.
        var perColumn = (actions.Count + Columns - 1) / Columns;
        var inner = CardWidth - (2 * Palette.Margin);
        // Three columns have two margins between them, so both are taken off before dividing.
        var columnWidth = (inner - ((Columns - 1) * Palette.Margin)) / Columns;
        // Each position builds on the one before: 40 for the heading and 28 for the hint come
        // first, then the list, the message and the buttons. A change in one height moves
        // everything below it and the card's bottom edge.
        var listTop = Palette.Margin + 40 + 28 + Palette.Gap;
        var listHeight = perColumn * RowHeight;
        var messageTop = listTop + listHeight + Palette.Gap;
        var buttonsTop = messageTop + 28 + Palette.Gap;
        var height = buttonsTop + Palette.ButtonHeight + Palette.Margin;

        var card = UIFactory.Panel(page.transform, "Card", new Vector2(CardWidth, height));
        card.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(CardWidth, height));
        card.GetComponent<Image>()!.Color = MenuStyle.Card;
        var title = UIFactory.Label(card.Transform, "Heading", "Controls", Palette.HeadingSize);
        title.rectTransform!.Place(Vector2.Zero, new Vector2(Palette.Margin, Palette.Margin), new Vector2(inner, 40), Vector2.Zero);
        var hint = UIFactory.Label(card.Transform, "Hint", "Gamepad buttons and the arrow keys stay as they are.", Palette.SmallSize, TextAnchor.MiddleLeft, Palette.TextSecondary);
        hint.rectTransform!.Place(Vector2.Zero, new Vector2(Palette.Margin, Palette.Margin + 40), new Vector2(inner, 28), Vector2.Zero);

        for (var i = 0; i < actions.Count; i++)
        {
            var action = actions[i];
            // Fills column by column using integer division: with 7 rows, index 8 lands in column
            // 1, row 1. An empty action list never gets here, so perColumn is not zero when it
            // divides.
            var at = new Vector2(Palette.Margin + ((i / perColumn) * (columnWidth + Palette.Margin)), listTop + ((i % perColumn) * RowHeight));
            var row = UIFactory.Container(card.Transform, "Row." + action.Id, new Vector2(columnWidth, RowHeight));
            row.RectTransform!.Place(Vector2.Zero, at, new Vector2(columnWidth, RowHeight), Vector2.Zero);
            var label = UIFactory.Label(row.Transform, "Label", action.Label, Palette.SmallSize, TextAnchor.MiddleLeft, action.Rebindable ? Palette.Text : Palette.TextSecondary);
            // Keeps the right side free for the key and a gap of 8, so that a long label does not
            // run under it.
            label.rectTransform!.Stretch(new Insets(0, 0, KeyWidth + 8, 0));
            Button? button = null;
            Label key;
            if (action.Rebindable)
            {
                button = UIFactory.Button(row.Transform, "Key", string.Empty);
                MenuStyle.PlaceRight(button.rectTransform!, KeyWidth, RowHeight - 6);
                // For a changeable action the key text is the button's own label, so both branches
                // hand AddRow a label of the same kind.
                key = button.GetComponentInChildren<Label>(includeInactive: true)!;
                key.FontSize = Palette.SmallSize;
            }
            else
            {
                key = UIFactory.Label(row.Transform, "Key", string.Empty, Palette.SmallSize, TextAnchor.MiddleCenter, Palette.TextSecondary);
                MenuStyle.PlaceRight(key.rectTransform!, KeyWidth, RowHeight - 6);
            }

            // A null button marks a fixed key; its label is still registered with the page.
            controls.AddRow(action, key, button);
        }

        var message = UIFactory.Label(card.Transform, "Message", string.Empty, Palette.SmallSize, TextAnchor.MiddleLeft, Palette.TextSecondary);
        message.rectTransform!.Place(Vector2.Zero, new Vector2(Palette.Margin, messageTop), new Vector2(inner, 28), Vector2.Zero);
        controls.Message = message;

        var reset = MenuStyle.Button(card.Transform, "Reset", "Reset to defaults", controls.ResetToDefaults, UIFactory.ButtonStyle.Secondary, 220);
        reset.rectTransform!.Place(Vector2.Zero, new Vector2(Palette.Margin, buttonsTop), new Vector2(220, Palette.ButtonHeight), Vector2.Zero);
        // The handler is bound to the Panels object that the view holds at this moment, so Panels
        // must be set before Build is called.
        var done = MenuStyle.Button(card.Transform, "Done", "Done", view.Panels.OpenPreviousPanel, UIFactory.ButtonStyle.Primary, 160);
        done.rectTransform!.Place(new Vector2(1, 0), new Vector2(-Palette.Margin, buttonsTop), new Vector2(160, Palette.ButtonHeight), new Vector2(1, 0));
        return controls;
    }
}
