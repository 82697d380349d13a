namespace Korvane.Game;

/// <summary>A page of the main menu (or its settings screen) to open as soon as the menu shows (asked for on the command line, for a look).</summary>
public sealed record MenuPageStart(string Page)
{
    /// <summary>
    /// Opens the asked-for page on the menu's first frame: a page by its name, or one of the screens over the
    /// main screen ("Settings", "Store", "DailyRewards"); a name nothing has opens nothing.
    /// </summary>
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
            var screens = SceneObject.FindFirst<UIManager>(includeInactive: true);
            switch (Page)
            {
                case SettingsScreen when screens is not null: screens.Settings(); break;
                case "Store" when screens is not null: screens.Store(); break;
                case "DailyRewards" when screens is not null: screens.DailyBonus(); break;
                default: MainMenuManager.menu?.OpenPanelByName(Page); break;
            }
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
