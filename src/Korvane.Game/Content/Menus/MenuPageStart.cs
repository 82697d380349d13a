namespace Korvane.Game;

/// <summary>A page of the main menu (or its settings screen) to open as soon as the menu shows (asked for on the command line, for a look).</summary>
public sealed record MenuPageStart(string Page)
{
    /// <summary>Opens the asked-for page on the menu's first frame; a name no page has opens nothing.</summary>
    internal sealed class Opener : Component
    {
        /// <summary>The name that opens the settings screen, a screen of the main page rather than a page.</summary>
        public const string SettingsScreen = "Settings";

        public string Page = string.Empty;

        private bool opened;

        protected override void OnUpdate()
        {
            if (opened)
            {
                return;
            }

            opened = true;
            if (Page == SettingsScreen && GetComponent<UIManager>() is { } screens)
            {
                screens.Settings();
                return;
            }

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
