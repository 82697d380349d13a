using System.Collections;
using System.Globalization;

namespace Korvane.Game;

/// <summary>
/// The store screen: a tab per main category and, for each category with items, a scrolling panel of entries.
/// The catalogue is built once, when the screen first becomes active; the whole screen fades in and out, and
/// only the selected category's panel shows. Its object lasts across scene loads.
/// </summary>
public sealed class UIStore : FadeInOut
{
    public StoreCategory[] mainCategories = [];

    public UITexture? unSelected_MainCategoryBG;

    public UITexture? selected_MainCategoryBG;

    /// <summary>A tab: a button with a <see cref="StoreMainCategoryItem"/>.</summary>
    public SceneObject? mainCategoryTemplate;

    /// <summary>An entry: a button with a <see cref="UIStoreSubCategory"/>.</summary>
    public SceneObject? subCategoryTemplate;

    /// <summary>A scrolling panel with a <see cref="FadeInOut"/>.</summary>
    public SceneObject? subCategoryPanelTemplate;

    public Transform? parent_MainCategory;

    public Transform? parent_SubCategory;

    public List<StoreMainCategoryItem> ref_mainCategories = [];

    public List<ScrollView> ref_SubCategories = [];

    public GameScene currentScene = GameScene.MainMenu;

    /// <summary>The balance shown on the screen.</summary>
    public Label? txt_Cash;

    private bool built;

    /// <summary>Whether the screen is shown (or fading in).</summary>
    public bool IsShown => targetAlpha > 0;

    protected override void OnCreated()
    {
        base.OnCreated();
        sceneObject.MarkPersistent();
    }

    protected override void OnStart()
    {
        InitGameStore();
        base.OnStart();
        InitSubCatagories();
        UpdateCash();
    }

    /// <summary>Makes the tabs and panels of the catalogue, once, and selects the first tab.</summary>
    public void InitGameStore()
    {
        if (built || mainCategoryTemplate is null)
        {
            return;
        }

        built = true;
        foreach (var main in mainCategories)
        {
            var tab = SceneObject.Clone(mainCategoryTemplate, parent_MainCategory).GetComponent<StoreMainCategoryItem>();
            if (tab is null)
            {
                continue;
            }

            ref_mainCategories.Add(tab);
            tab.InitCategory(unSelected_MainCategoryBG, main.category);
            tab.onCategory += OnMainCategory;
            if (!main.haveSubCategories || main.subCategories.Length == 0 || subCategoryPanelTemplate is null || subCategoryTemplate is null)
            {
                continue;
            }

            var panel = SceneObject.Clone(subCategoryPanelTemplate, parent_SubCategory);
            panel.Name = main.category;
            var view = panel.GetComponentInChildren<ScrollView>(includeInactive: true);
            if (view?.Content is not { } content)
            {
                continue;
            }

            ref_SubCategories.Add(view);
            foreach (var attributes in main.subCategories)
            {
                SceneObject.Clone(subCategoryTemplate, content.transform).GetComponent<UIStoreSubCategory>()?.InitItem(main.category, attributes);
            }
        }

        if (ref_mainCategories.Count > 0 && ref_mainCategories[0].btn_Category is { } first)
        {
            SwitchBetweenMainCategoriesItems(first);
            SwitchBetweenSubCategoriesItems(ref_mainCategories[0].category);
        }
    }

    /// <summary>Shows every entry afresh: prices and what the player owns.</summary>
    public void InitSubCatagories()
    {
        foreach (var view in ref_SubCategories)
        {
            if (view.Content is null)
            {
                continue;
            }

            foreach (var entry in view.Content.sceneObject.GetComponentsInChildren<UIStoreSubCategory>(includeInactive: true))
            {
                entry.InitItem(entry.GetCategory(), entry.itemAttributes);
            }
        }
    }

    public void OnMainCategory(string category, Button btn)
    {
        SwitchBetweenMainCategoriesItems(btn);
        SwitchBetweenSubCategoriesItems(category);
    }

    /// <summary>Every tab shows the unselected picture except the pressed one.</summary>
    public void SwitchBetweenMainCategoriesItems(Button btn)
    {
        foreach (var tab in ref_mainCategories)
        {
            ShowTab(tab, tab.btn_Category == btn);
        }
    }

    /// <summary>Every panel fades out; the category's panel fades in, at once while time stands (nearly) still, else after 0.1 s.</summary>
    public void SwitchBetweenSubCategoriesItems(string category)
    {
        foreach (var view in ref_SubCategories)
        {
            view.GetComponentInParent<FadeInOut>(includeInactive: true)?.SetAlpha(0);
        }

        if (ref_SubCategories.Count == 0)
        {
            return;
        }

        var panel = ref_SubCategories[GetIndexOfCategory(category)].GetComponentInParent<FadeInOut>(includeInactive: true);
        if (Time.timeScale <= 0.1f)
        {
            panel?.SetAlpha(1);
        }
        else
        {
            StartRoutine(FadeInLater(panel));
        }
    }

    /// <summary>The position of the first panel whose first entry is of that category; 0 when none is.</summary>
    public int GetIndexOfCategory(string category)
    {
        for (var i = 0; i < ref_SubCategories.Count; i++)
        {
            var first = ref_SubCategories[i].Content?.sceneObject.GetComponentInChildren<UIStoreSubCategory>(includeInactive: true);
            if (first is not null && string.Equals(first.GetCategory(), category, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return 0;
    }

    /// <summary>The panel of a category (none for a category without items).</summary>
    public FadeInOut? PanelOf(string category) =>
        ref_SubCategories.Select(v => v.GetComponentInParent<FadeInOut>(includeInactive: true)).FirstOrDefault(p => p is not null && p.sceneObject.Name == category);

    /// <summary>Shows the stored balance.</summary>
    public void UpdateCash()
    {
        if (txt_Cash is not null)
        {
            txt_Cash.Text = GameConfiguration.GetIntegerGameKeyValue(GameConfiguration.gameCashKey).ToString("N0", CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Fades the screen in with the balance shown afresh.</summary>
    public void Show()
    {
        UpdateCash();
        InitSubCatagories();
        SetAlpha(1);
    }

    /// <summary>
    /// Leaves the store: the main menu goes back to its main screen; in a play scene the screen fades out and
    /// the pause menu it was opened from comes back.
    /// </summary>
    public void Close()
    {
        if (GameStoreManager.HasInstance)
        {
            GameStoreManager.Instance!.OnNo();
        }

        if (currentScene == GameScene.MainMenu && SceneObject.FindFirst<UIManager>() is { currentState: uiState.Store } menu)
        {
            menu.Back();
            return;
        }

        SetAlpha(0);
        if (currentScene == GameScene.Gameplay && SceneObject.FindFirst<PauseMenuToggle>() is { IsOpen: false } pause)
        {
            pause.Toggle();
        }
    }

    /// <summary>What Escape does: it answers the store's open question, or else leaves the store.</summary>
    public void Back()
    {
        if (GameStoreManager.HasInstance && GameStoreManager.Instance!.popup is { } dialog && dialog.Cancel())
        {
            return;
        }

        Close();
    }

    private void ShowTab(StoreMainCategoryItem tab, bool selected)
    {
        if (tab.btn_Category?.GetComponent<Image>() is { } background)
        {
            background.Texture = selected ? selected_MainCategoryBG : unSelected_MainCategoryBG;
        }

        if (tab.txt_CategoryName is not null)
        {
            tab.txt_CategoryName.Color = selected ? Palette.TextOnAccent : Palette.Text;
            tab.txt_CategoryName.Shadow = !selected;
        }
    }

    private static IEnumerator FadeInLater(FadeInOut? panel)
    {
        yield return new WaitForSeconds(0.1f);
        panel?.SetAlpha(1);
    }
}
