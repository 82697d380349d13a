using System.Collections;

namespace Korvane.Game;

/// <summary>
/// Shows the pages of a screen one at a time, looked up by the name of their scene object (the first page with
/// a name wins), and remembers the page before each one so that "back" works. The first page is opened at
/// creation. Main menu and HUD managers derive from it.
/// </summary>
public class PanelsManager : Component
{
    /// <summary>The pages; the first is the start page.</summary>
    public PanelInstance[] Pages = [];

    /// <summary>The page opened last; none after a close.</summary>
    public PanelInstance? currentPanel;

    /// <summary>A page to go back to that wins over the current page's <see cref="PanelInstance.PanelBefore"/>, used once.</summary>
    public PanelInstance? setPreviousPanel;

    protected override void OnCreated()
    {
        if (Pages.Length > 0 && SceneObject.Exists(Pages[0]))
        {
            OpenPanel(Pages[0]);
        }
    }

    /// <summary>The first page with the name, or null.</summary>
    public PanelInstance? FindPanel(string name)
    {
        foreach (var page in Pages)
        {
            if (SceneObject.Exists(page) && page.Name == name)
            {
                return page;
            }
        }

        return null;
    }

    public void OpenPanel(PanelInstance? page)
    {
        if (!SceneObject.Exists(page))
        {
            return;
        }

        page!.PanelBefore = currentPanel;
        currentPanel = page;
        CloseAllPanels();
        page.OpenPanel(true);
    }

    public void OpenPanelByName(string name) => OpenPanel(FindPanel(name));

    /// <summary>Opens a page without changing the page it goes back to.</summary>
    public void OpenPanelByNameNoPreviousSave(string name)
    {
        var page = FindPanel(name);
        if (page is null)
        {
            return;
        }

        currentPanel = page;
        CloseAllPanels();
        page.OpenPanel(true);
    }

    /// <summary>Closes an open page (false) or opens a closed one (true); false when no page has the name.</summary>
    public bool TogglePanelByName(string name)
    {
        var page = FindPanel(name);
        if (page is null)
        {
            return false;
        }

        if (page.sceneObject.ActiveSelf)
        {
            ClosePanel(page);
            return false;
        }

        OpenPanel(page);
        return true;
    }

    public void ClosePanel(PanelInstance? page)
    {
        if (!SceneObject.Exists(page))
        {
            return;
        }

        currentPanel = null;
        page!.OpenPanel(false);
        DeactivateWhenClosed(page);
    }

    public void ClosePanelByName(string name) => ClosePanel(FindPanel(name));

    public void CloseAllPanels()
    {
        foreach (var page in Pages)
        {
            if (!SceneObject.Exists(page))
            {
                continue;
            }

            page.OpenPanel(false);
            if (page.isActiveAndEnabled)
            {
                DeactivateWhenClosed(page);
            }
        }
    }

    /// <summary>Closes the pages of every panel manager in the loaded scenes.</summary>
    public static void CloseAllPanelsInTheScene()
    {
        foreach (var manager in SceneObject.FindAll<PanelsManager>(includeInactive: true))
        {
            manager.CloseAllPanels();
        }
    }

    /// <summary>Hides every page at once, without animation or bookkeeping.</summary>
    public void DisableAllPanels()
    {
        foreach (var page in Pages)
        {
            if (SceneObject.Exists(page))
            {
                page.sceneObject.SetActive(false);
            }
        }
    }

    public bool IsPanelOpened(string name) => FindPanel(name) is { } page && page.sceneObject.ActiveSelf;

    public void SetPreviousPanel(PanelInstance? page) => setPreviousPanel = page;

    /// <summary>Back: to the page set with <see cref="SetPreviousPanel"/> (once), else to the current page's page before.</summary>
    public void OpenPreviousPanel()
    {
        if (SceneObject.Exists(setPreviousPanel))
        {
            var page = setPreviousPanel!;
            CloseAllPanels();
            page.OpenPanel(true);
            currentPanel = page;
            setPreviousPanel = null;
            return;
        }

        if (SceneObject.Exists(currentPanel) && SceneObject.Exists(currentPanel!.PanelBefore))
        {
            var before = currentPanel.PanelBefore!;
            CloseAllPanels();
            before.OpenPanel(true);
            currentPanel = before;
        }
    }

    /// <summary>
    /// Deactivates a page once its closing animation reports it closed; a page without a running animator
    /// is deactivated at once.
    /// </summary>
    private void DeactivateWhenClosed(PanelInstance page)
    {
        page.isClosed = false;
        if (page.PageAnimator is { isActiveAndEnabled: true } && isActiveAndEnabled)
        {
            StartRoutine(WaitUntilClosed(page));
            return;
        }

        page.sceneObject.SetActive(false);
    }

    private static IEnumerator WaitUntilClosed(PanelInstance page)
    {
        while (SceneObject.Exists(page) && !page.isClosed)
        {
            yield return null;
        }

        if (SceneObject.Exists(page))
        {
            page.sceneObject.SetActive(false);
        }
    }
}
