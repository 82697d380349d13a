namespace Korvane.Game;

/// <summary>A page of the main menu to open as soon as the menu shows (asked for on the command line, for a look).</summary>
public sealed record MenuPageStart(string Page)
{
    /// <summary>Opens the asked-for page on the menu's first frame; a name no page has opens nothing.</summary>
    internal sealed class Opener : Component
    {
        public string Page = string.Empty;

        private bool opened;

        protected override void OnUpdate()
        {
            if (opened)
            {
                return;
            }

            opened = true;
            MainMenuManager.menu?.OpenPanelByName(Page);
        }
    }

    /// <summary>Adds the opener to the menu when a page was asked for.</summary>
    public static void Apply(MainMenuView view)
    {
        if (EngineContext.Current.GetService<MenuPageStart>() is { } start)
        {
            view.Canvas.sceneObject.AddComponent<Opener>().Page = start.Page;
        }
    }
}
