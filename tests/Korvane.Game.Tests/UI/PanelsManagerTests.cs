/*
 * Checks how PanelsManager opens, closes and steps back between pages. Build makes a canvas with
 * one animated page per name, and Open lists the pages whose objects are switched on, so the tests
 * compare what is shown with what the manager holds as currentPanel. The way back is kept on the
 * pages: each remembers the page before it, and SetPreviousPanel can override that for one step.
 * Every test needs its GameTestContext before it calls Build.
 */
namespace Korvane.Game.Tests.UI;

public sealed class PanelsManagerTests
{
    /// <summary>A manager with pages named as given, each with the page animator; built inactive, then switched on.</summary>
    private static PanelsManager Build(params string[] names)
    {
        var canvas = UIFactory.Canvas("Canvas");
        // The canvas stays off until Pages is filled; otherwise the manager could start with no
        // pages and have no first one to open.
        canvas.sceneObject.SetActive(false);
        var manager = canvas.sceneObject.AddComponent<PanelsManager>();
        var pages = new List<PanelInstance>();
        foreach (var name in names)
        {
            var page = UIFactory.Container(canvas.transform, name);
            page.AddComponent<Animator>().Graph = AnimatorGraph.CreatePage();
            pages.Add(page.AddComponent<PanelInstance>());
        }

        manager.Pages = [.. pages];
        canvas.sceneObject.SetActive(true);
        return manager;
    }

    /// <summary>
    /// Goes by the objects themselves and keeps the order of Pages, so a page left on by mistake
    /// shows up here whatever currentPanel says.
    /// </summary>
    private static string[] Open(PanelsManager m) => [.. m.Pages.Where(p => p.sceneObject.ActiveSelf).Select(p => p.Name)];

    [Fact]
    public void The_first_page_opens_at_creation_and_alone()
    {
        using var t = new GameTestContext();
        var m = Build("Home", "Lobby", "FindGame");
        Assert.Equal(["Home"], Open(m));
        Assert.Equal("Home", m.currentPanel!.Name);
        Assert.False(m.currentPanel.isClosed);
    }

    [Fact]
    public void Back_returns_to_the_page_that_was_open_before()
    {
        using var t = new GameTestContext();
        var m = Build("Home", "Lobby", "FindGame");
        m.OpenPanelByName("Lobby");
        m.OpenPanelByName("FindGame");
        // The path was Home, Lobby, FindGame, so one step back gives Lobby and not the first page.
        m.OpenPreviousPanel();
        Assert.Equal(["Lobby"], Open(m));
        Assert.Equal("Lobby", m.currentPanel!.Name);
    }

    [Fact]
    public void A_set_previous_page_is_used_once_and_then_its_own_page_before()
    {
        using var t = new GameTestContext();
        var m = Build("Home", "Lobby", "FindGame", "Settings");
        m.OpenPanelByName("Lobby");
        m.OpenPanelByName("FindGame");
        m.OpenPanelByName("Settings");
        var lobby = m.FindPanel("Lobby");
        // Settings was opened from FindGame, and this sends the next step back to Lobby instead.
        m.SetPreviousPanel(lobby);
        m.OpenPreviousPanel();
        Assert.Equal(["Lobby"], Open(m));
        // The override is cleared by use, so the following step takes Lobby's own page before,
        // which is Home.
        Assert.Null(m.setPreviousPanel);
        m.OpenPreviousPanel();
        Assert.Equal(["Home"], Open(m));
    }

    [Fact]
    public void Opening_without_saving_keeps_the_old_way_back_and_back_after_a_close_does_nothing()
    {
        using var t = new GameTestContext();
        var m = Build("Home", "Lobby", "Connecting");
        m.OpenPanelByName("Lobby");
        m.OpenPanelByName("Connecting");
        m.OpenPanelByName("Home");
        // Connecting was first opened from Lobby and now appears over Home. A saving call would
        // make Home its page before; this one keeps Lobby.
        m.OpenPanelByNameNoPreviousSave("Connecting");
        Assert.Equal("Lobby", m.FindPanel("Connecting")!.PanelBefore!.Name);
        m.OpenPreviousPanel();
        Assert.Equal(["Lobby"], Open(m));

        m.ClosePanelByName("Lobby");
        // Closing the current page leaves no current one, so there is nothing to step back from
        // and the call must do nothing.
        Assert.Null(m.currentPanel);
        m.OpenPreviousPanel();
        Assert.Empty(Open(m));
    }

    [Fact]
    public void Toggle_closes_an_open_page_then_opens_it_and_unknown_names_are_ignored()
    {
        using var t = new GameTestContext();
        var m = Build("Home", "Map");
        // The result is the state after the call: false once closed, true once opened, and false
        // for a name that no page has.
        Assert.False(m.TogglePanelByName("Home"));
        Assert.False(m.IsPanelOpened("Home"));
        Assert.True(m.TogglePanelByName("Home"));
        Assert.True(m.IsPanelOpened("Home"));

        Assert.False(m.TogglePanelByName("Nowhere"));
        Assert.False(m.IsPanelOpened("Nowhere"));
        m.OpenPanelByName("Nowhere");
        m.ClosePanelByName("Nowhere");
        Assert.Equal(["Home"], Open(m));
        Assert.Equal("Home", m.currentPanel!.Name);
    }

    [Fact]
    public void A_reopened_page_gets_a_fresh_animator_that_opens_it()
    {
        using var t = new GameTestContext();
        var m = Build("Home", "Settings");
        var settings = m.FindPanel("Settings")!;
        m.OpenPanelByName("Settings");
        // Kept to compare later: the graph outlives the animator that ran it.
        var graph = settings.runtimeAnim;
        Assert.True(settings.hasAnimator);
        Assert.NotNull(graph);
        t.Host.RunSeconds(0.5f);
        Assert.Equal("Open", settings.PageAnimator!.CurrentState);

        m.OpenPanelByName("Home");
        t.Host.Step();
        // A page that has been left loses its animator, so reopening cannot go on from an old
        // state.
        Assert.Null(settings.GetComponent<Animator>());

        m.OpenPanelByName("Settings");
        var fresh = settings.PageAnimator!;
        Assert.Same(graph, fresh.Graph);
        Assert.True(fresh.GetBool(AnimatorGraph.OpenParameter));
        // The open parameter is already true, yet the state is still Closed: the new animator
        // starts from the beginning and needs time to play the opening.
        Assert.Equal("Closed", fresh.CurrentState);
        t.Host.RunSeconds(0.5f);
        Assert.Equal("Open", fresh.CurrentState);
        // Reopening must replace the animator, not add a second beside it.
        Assert.Single(settings.GetComponents<Animator>());
    }

    [Fact]
    public void Closing_every_page_of_the_scene_reaches_every_manager_and_disable_hides_at_once()
    {
        using var t = new GameTestContext();
        // Two managers live in one context, so the static call has to find both and not just the
        // latest.
        var menu = Build("Home", "Lobby");
        var hud = Build("Hud", "Inventory");
        PanelsManager.CloseAllPanelsInTheScene();
        Assert.Empty(Open(menu));
        Assert.Empty(Open(hud));

        hud.OpenPanelByName("Inventory");
        hud.DisableAllPanels();
        Assert.Empty(Open(hud));
        // Disabling hides the pages but keeps the current one on record, unlike ClosePanelByName,
        // which clears it.
        Assert.Equal("Inventory", hud.currentPanel!.Name);
    }
}
