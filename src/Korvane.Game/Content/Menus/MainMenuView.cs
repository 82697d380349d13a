namespace Korvane.Game;

/// <summary>
/// What the main menu's builder made, for the code that adds to it: the canvas, its panel manager and the
/// container of its pages, the "Home" page with its "PlayButtons" row, the menu controller and the dialog.
/// </summary>
public sealed class MainMenuView
{
    public required Canvas Canvas { get; init; }

    /// <summary>The menu's panel manager; "Home" is its first page.</summary>
    public required PanelsManager Panels { get; init; }

    /// <summary>Where pages go: below the dialog and its shade, in the order they are added.</summary>
    public required Transform PagesRoot { get; init; }

    public required PanelInstance Home { get; init; }

    /// <summary>The column on Home, above Settings, for the buttons that start a game.</summary>
    public required Transform PlayButtons { get; init; }

    public required UIManager Menu { get; init; }

    public required UIPopup Popup { get; init; }

    /// <summary>
    /// Adds a page of the menu's look (it fades and rises in when opened) under <see cref="PagesRoot"/>,
    /// appends it to the panel manager's pages and returns it, hidden. Build its content under it.
    /// </summary>
    public PanelInstance AddPage(string name)
    {
        var page = MenuStyle.Page(PagesRoot, name);
        page.sceneObject.SetActive(false);
        Panels.Pages = [.. Panels.Pages, page];
        return page;
    }

    /// <summary>Adds a full-width button to the "PlayButtons" row (the first added is the one focused first).</summary>
    public Button AddPlayButton(string name, string text, Action onClick, UIFactory.ButtonStyle style = UIFactory.ButtonStyle.Primary)
    {
        var button = MenuStyle.Button(PlayButtons, name, text, onClick, style, MainMenuCanvas.ColumnWidth);
        if (PlayButtons.ChildCount == 1)
        {
            MainMenuCanvas.SetFirstSelected(Canvas, button);
        }

        return button;
    }
}
