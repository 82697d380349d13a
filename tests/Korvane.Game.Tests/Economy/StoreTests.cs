/*
 * Checks buying with cash at three levels: the purchase rule on a bare GameStoreManager, the rows
 * of the store catalogue, and the store screen as a player uses it. Prices come off the Cash pref
 * and goods are counted in a pref of their own for each item, so the tests read both to see what a
 * purchase did. The screen tests go through clicks, dialog buttons and Escape, running frames
 * after each so that the menu can react before its state is read.
 */
using Korvane.Game.Tests.UI;

namespace Korvane.Game.Tests.Economy;

public sealed class StoreTests
{
    private const string Key = "Owned_Test";

    /// <summary>Clicks the middle of a widget as the pointer would (so it must be shown and on top).</summary>
    internal static void Click(MenuFixture m, Component widget)
    {
        var r = widget.sceneObject.RectTransform!.ScreenRect;
        UITest.ClickAt(new Vector2(r.X + (r.Width / 2), r.Y + (r.Height / 2)));
        m.Frames(2);
    }

    /// <summary>
    /// The price is for the whole pack: 1000 - 250 leaves 750 while the counter goes from 5 to 5 +
    /// 10 = 15. Cash equal to the price is enough and one less is refused. A one-time item is sold
    /// only while its counter is 0. A price of 0 is allowed, but a negative price or a quantity of
    /// 0 is refused with nothing changed.
    /// </summary>
    [Theory]
    [InlineData(300, 300, 1, false, 0, true, 0, 1)]
    [InlineData(299, 300, 1, false, 0, false, 299, 0)]
    [InlineData(1000, 250, 10, false, 5, true, 750, 15)]
    [InlineData(1000, 250, 1, true, 1, false, 1000, 1)]
    [InlineData(1000, 250, 1, true, 0, true, 750, 1)]
    [InlineData(500, 0, 3, false, 0, true, 500, 3)]
    [InlineData(500, -10, 1, false, 0, false, 500, 0)]
    [InlineData(500, 10, 0, false, 0, false, 500, 0)]
    public void Buying_takes_the_price_once_and_adds_the_quantity_to_the_counter_in_one_flush(int cash, int price, int quantity, bool oneTime, int owned, bool bought, int cashAfter, int ownedAfter)
    {
        using var test = new GameTestContext();
        test.Prefs.SetInt("Cash", cash);
        test.Prefs.SetInt(Key, owned);
        // Saved here so that the count of pending changes after the purchase covers only what the
        // purchase wrote.
        test.Prefs.Save();
        var manager = new SceneObject("store").AddComponent<GameStoreManager>();
        manager.currentItem = new SubCategoryAttributes { itemName = "Test", itemPrice = price, itemQuantity = quantity, itemKey = Key, isOneTimePurchase = oneTime };

        Assert.Equal(bought, manager.PurchaseByCash());
        Assert.Equal((cashAfter, ownedAfter), (test.Prefs.GetInt("Cash"), test.Prefs.GetInt(Key)));
        Assert.Equal(0, test.Prefs.PendingChanges);
        // The line ending in the item's name is logged for a completed purchase only, so a refusal
        // must leave none.
        Assert.Equal(bought, test.Log.Lines.Any(l => l.EndsWith("      Test", StringComparison.Ordinal)));
    }

    [Fact]
    public void Every_row_of_the_catalogue_sells_a_priced_item_of_the_item_table_under_its_own_counter()
    {
        using var test = new GameTestContext();
        var categories = StoreCatalogue.Build();
        // Distinct keeps the order of first appearance, so this also fixes the order of the tabs
        // to that of the rows.
        Assert.Equal(StoreCatalogue.Rows.Select(r => r.Category).Distinct(), categories.Select(c => c.category));
        var items = categories.SelectMany(c => c.subCategories).ToArray();
        Assert.Equal(StoreCatalogue.Rows.Length, items.Length);
        Assert.All(StoreCatalogue.Rows, r => Assert.True(ItemTable.IndexOf(r.Item) >= 0, r.Item));
        Assert.All(categories, c => Assert.True(c.haveSubCategories && c.subCategories.Length > 0, c.category));
        Assert.All(items, i => Assert.True(i.itemPrice > 0 && i.itemQuantity > 0 && i.purchaseType == PurchaseType.Cash, i.itemName));
        // Two items with one key would share a counter, and buying one could then mark the other
        // as owned.
        Assert.Equal(items.Length, items.Select(i => i.itemKey).Distinct().Count());
        Assert.True(items.Single(i => i.itemName == "Pistol").isOneTimePurchase);
        Assert.False(items.Single(i => i.itemName == "Bandage").isOneTimePurchase);
    }

    [Fact]
    public void The_menu_store_switches_tabs_sells_through_its_dialog_and_escape_leaves_it()
    {
        using var m = new MenuFixture();
        m.Prefs.SetInt("Cash", 1000);
        Assert.True(UITest.Click(MenuFixture.Home + "/TopBar/Store"));
        m.Settle();
        var store = SceneObject.FindFirst<UIStore>()!;
        Assert.Equal((uiState.Store, true, GameScene.MainMenu), (m.Menu.currentState, store.IsShown, store.currentScene));
        Assert.Equal("1,000", store.txt_Cash!.Text);
        Assert.Equal(StoreCatalogue.Rows.Select(r => r.Category).Distinct(), store.ref_mainCategories.Select(t => t.category));
        // An unknown category gives index 0, the first tab, and not -1 or an exception.
        Assert.Equal(0, store.GetIndexOfCategory("No such category"));

        // The armour tab shows its panel alone, in the selected picture.
        var armour = store.ref_mainCategories.Single(t => t.category == "Armour");
        Click(m, armour.btn_Category!);
        m.Settle();
        Assert.All(store.ref_mainCategories, t => Assert.Same(t == armour ? store.selected_MainCategoryBG : store.unSelected_MainCategoryBG, t.btn_Category!.GetComponent<Image>()!.Texture));
        // Looks at the alpha each panel is fading to, so exactly one panel may be heading for full
        // view.
        Assert.Equal(["Armour"], store.ref_SubCategories.Select(v => v.GetComponent<FadeInOut>()!).Where(f => f.targetAlpha == 1).Select(f => f.sceneObject.Name));

        // The vest is offered, bought once however often Buy is pressed, and then shown as owned.
        var vest = store.PanelOf("Armour")!.GetComponentsInChildren<UIStoreSubCategory>().Single(e => e.itemAttributes!.itemName == "Police vest");
        Assert.Equal(("Police vest", "400", "1", string.Empty), (vest.txt_Tittle!.Text, vest.txt_Price!.Text, vest.txt_Value!.Text, vest.txt_Owned!.Text));
        Click(m, vest);
        m.Settle();
        var dialog = GameStoreManager.Instance!.popup!;
        Assert.Same(vest, GameStoreManager.Instance.currentItemObj);
        Assert.Equal("Buy Police vest x1 for 400 cash?\nYou have 1,000 cash.", dialog.description!.Text);
        dialog.button1!.Press();
        // The second press must do nothing. If it bought again, cash would be 200 and the counter
        // 2, not 600 and 1.
        dialog.button1.Press();
        m.Settle();
        Assert.Equal((600, 1), (m.Prefs.GetInt("Cash"), m.Prefs.GetInt("Owned_VestMedium")));
        // The row, the store's cash text and the menu's cash text all have to follow the purchase
        // without the store being reopened.
        Assert.Equal(("Owned", "600", "600"), (vest.txt_Owned!.Text, store.txt_Cash.Text, m.Menu.Cash!.Text));
        Assert.Equal(0, dialog.targetScale);

        // Owned: pressing it again only says so; a pricier one than the balance is refused with a message.
        Click(m, vest);
        m.Settle();
        // With nothing left to decide, the dialog hides its second button.
        Assert.Equal(("You already own this.", false), (dialog.description!.Text, dialog.button2!.sceneObject.ActiveSelf));
        m.Tap(KeyCode.Escape);
        m.Settle();
        var heavy = store.PanelOf("Armour")!.GetComponentsInChildren<UIStoreSubCategory>().Single(e => e.itemAttributes!.itemName == "Military vest");
        Click(m, heavy);
        m.Settle();
        // Confirming is what triggers the refusal: the same dialog then carries the message, while
        // cash and counter stay as they were.
        dialog.button1!.Press();
        m.Settle();
        Assert.Equal((GameStoreManager.NotEnoughCashText, 600, 0), (dialog.description!.Text, m.Prefs.GetInt("Cash"), m.Prefs.GetInt("Owned_VestHeavy")));

        // Escape answers the message, then leaves the store for the main screen.
        m.Tap(KeyCode.Escape);
        m.Settle();
        Assert.Equal(0, dialog.targetScale);
        m.Tap(KeyCode.Escape);
        m.Settle();
        Assert.Equal((uiState.MainMenu, false), (m.Menu.currentState, store.IsShown));
    }

    [Fact]
    public void The_store_made_in_the_menu_lasts_into_a_play_scene_where_the_pause_menu_opens_it_and_escape_comes_back()
    {
        using var test = new GameTestContext();
        test.Context.Scenes.LoadNow(GameScenes.MainMenu);
        test.Host.RunFrames(3);
        // The store is not open at this point, so the search has to include inactive objects.
        var store = SceneObject.FindFirst<UIStore>(includeInactive: true)!;
        test.Context.Scenes.LoadNow(GameNetwork.FallbackPlayScene);
        test.Host.RunFrames(2);
        // Single fails if the play scene made a second store, and Same fails if it replaced the
        // first.
        Assert.Same(store, Assert.Single(SceneObject.FindAll<UIStore>(includeInactive: true)));
        Assert.Equal(GameScene.Gameplay, store.currentScene);

        var pause = SceneObject.FindFirst<PauseMenuToggle>()!;
        InputSystem.Script.Tap(KeyCode.Escape);
        test.Host.RunFrames(2);
        UITest.Click(PlaySceneUI.CanvasName + "/" + InGameMenu.PageName + "/Card/Content/Store");
        test.Host.RunSeconds(0.6f);
        // Opening the store closes the pause menu, and the Escape that follows swaps them back, so
        // only one of the two is open at a time.
        Assert.Equal((true, false), (store.IsShown, pause.IsOpen));
        InputSystem.Script.Tap(KeyCode.Escape);
        test.Host.RunSeconds(0.6f);
        Assert.Equal((false, true), (store.IsShown, pause.IsOpen));
    }
}
