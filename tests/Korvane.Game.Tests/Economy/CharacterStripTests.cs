/*
 * Checks the strip of playable characters in the main menu: its layout, the locked and unlocked
 * states, buying and choosing, and the pictures painted for each preset. Most tests build a
 * MenuFixture, act on entries found through Strip and Entry, and compare the labels with the
 * stored keys. Unlocking and cash live in the settings store, so the restart test opens the same
 * file in a second fixture to see what was kept. The picture test needs no menu and reads raw
 * pixels.
 */
using Korvane.Game.Tests.UI;

namespace Korvane.Game.Tests.Economy;

public sealed class CharacterStripTests
{
    /// <summary>
    /// Looked up anew on each call, so it finds the strip of the menu now running, also after a
    /// second fixture replaces the first.
    /// </summary>
    private static GUICharacterPresetLoader Strip() => SceneObject.FindFirst<GUICharacterPresetLoader>()!;

    /// <summary>
    /// Finds by the preset's index, not its place in the strip, and fails if two entries share an
    /// index.
    /// </summary>
    private static GUICharacterPreset Entry(int index) => Strip().Entries().Single(e => e.Index == index);

    /// <summary>
    /// Four entries of 100 with 5 of space each take 4 x 105 = 420. In a view of 500 the 80 left
    /// over give a margin of 40, so the first centre is 40 + 50 = 90 and each next one is 105
    /// further. A view of 300 is too narrow, so the margin is 0 and the content keeps its 420.
    /// </summary>
    [Theory]
    [InlineData(500f, 40f, new[] { 90f, 195f, 300f, 405f }, 500f)]
    [InlineData(300f, 0f, new[] { 50f, 155f, 260f, 365f }, 420f)]
    public void Entries_are_centred_in_a_wide_view_and_run_on_in_a_narrow_one(float viewWidth, float margin, float[] centres, float contentWidth)
    {
        using var m = new MenuFixture();
        var strip = Strip();
        strip.entryTemplate!.RectTransform!.SizeDelta = new Vector2(100, 204);
        strip.View!.SizeDelta = new Vector2(viewWidth, strip.View.SizeDelta.Y);
        // Frames run after the sizes change and again after Draw, so that the positions read below
        // come from the new sizes.
        m.Frames();
        strip.Draw();
        m.Frames();

        var entries = strip.Entries();
        Assert.Equal(centres, entries.Select(e => e.sceneObject.RectTransform!.AnchoredPosition.X));
        Assert.All(entries, e => Assert.Equal(5f, e.sceneObject.RectTransform!.AnchoredPosition.Y));
        Assert.Equal(contentWidth, strip.Canvas!.SizeDelta.X, 3);
        // The position is the entry's centre, so taking off half its width of 100 gives the left
        // edge, which is the margin.
        Assert.Equal(margin, entries[0].sceneObject.RectTransform!.AnchoredPosition.X - 50f, 3);
    }

    [Fact]
    public void A_fresh_store_unlocks_the_two_free_characters_and_shows_the_others_locked_with_their_price()
    {
        using var m = new MenuFixture();
        var presets = CharacterPresetSource.Presets;
        Assert.Equal((1, 1, 0), (m.Prefs.GetInt("Player0"), m.Prefs.GetInt("Player1"), m.Prefs.GetInt("Player2")));
        Assert.Equal(presets.Select(p => p.Name), Strip().Entries().Select(e => e.Name!.Text));
        Assert.Equal(presets[2].Description, Entry(2).desc);
        Assert.Equal(["Status :  UnLocked", "Status :  UnLocked", "Status :  Locked \nPrice :  500", "Status :  Locked \nPrice :  1200"], Strip().Entries().Select(e => e.Description));
        // The state label has three forms: Playing for the chosen character, Unlocked for another
        // one owned, and the bare price for a locked one. The coin shows only beside a price.
        Assert.Equal(("Playing", "Unlocked", "500", false, true), (Entry(0).State!.Text, Entry(1).State!.Text, Entry(2).State!.Text, Entry(0).Coin!.ActiveSelf, Entry(2).Coin!.ActiveSelf));
        Assert.Contains("this is the Key that sets: Player1 this is the value: 1", m.Test.Log.Lines);

        Entry(3).Hover();
        Assert.Equal(("Status :  Locked \nPrice :  1200", "Warden: " + presets[3].Description), (Strip().Description!.Text, Strip().About!.Text));
        Assert.All(presets, p => Assert.Null(p.Icon));
    }

    /// <summary>
    /// A cash amount equal to the price is enough and leaves 0, while 499 is one short and changes
    /// nothing. 5000 - 1200 leaves 3800. Character 1 is already unlocked, so pressing it only
    /// chooses it and the 50 stay.
    /// </summary>
    [Theory]
    [InlineData(2, 500, true, 0, 2)]
    [InlineData(2, 499, false, 499, 0)]
    [InlineData(3, 5000, true, 3800, 3)]
    [InlineData(1, 50, true, 50, 1)]
    public void Pressing_a_character_buys_it_when_the_cash_covers_its_price_and_plays_the_unlocked_one(int index, int cash, bool unlocked, int cashAfter, int chosen)
    {
        using var m = new MenuFixture();
        m.Prefs.SetInt("Cash", cash);
        StoreTests.Click(m, Entry(index));
        m.Settle();
        var dialog = m.Menu.popUp!;
        // Characters 0 and 1 are free from the start, so only the later ones ask before unlocking.
        if (index >= 2)
        {
            Assert.StartsWith("Unlock " + CharacterPresetSource.Presets[index].Name + " for ", dialog.description!.Text);
            dialog.button1!.Press();
            // A second press must not pay again: for character 3 a double charge would leave 2600
            // instead of 3800.
            dialog.button1.Press();
            m.Settle();
        }

        Assert.Equal((unlocked, cashAfter, chosen), (GUICharacterPreset.IsUnlocked(index), m.Prefs.GetInt("Cash"), Korvane.playerManager!.CharacterIndex));
        if (cashAfter != cash)
        {
            Assert.Equal(cashAfter.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), m.Menu.Cash!.Text);
        }

        Assert.Equal(unlocked ? "Playing" : CharacterPresetSource.Presets[index].price.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), Entry(index).State!.Text);
        Assert.Equal(unlocked ? "Status :  UnLocked" : "Status :  Locked \nPrice :  " + CharacterPresetSource.Presets[index].price, Entry(index).Description);
        if (unlocked)
        {
            // Buying and choosing both write through to the store at once, so even the test's own
            // change to Cash is no longer pending. A refusal gives no such promise.
            Assert.Equal(0, m.Prefs.PendingChanges);
        }
        else
        {
            Assert.Equal(GUICharacterPreset.NoCashText, dialog.description!.Text);
            Assert.Contains("No cash", m.Test.Log.Lines);
        }
    }

    [Fact]
    public void Characters_and_items_bought_and_the_character_chosen_are_kept_across_a_restart_of_the_store()
    {
        var path = Path.Combine(Path.GetTempPath(), "korvane-store-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            // The inner block closes the first game before the same file is opened again below.
            // The store is marked with the daily bonus collected at the start time.
            using (var m = new MenuFixture(GameTestContext.BonusCollectedAt(GameTestContext.Start, PrefsStore.OpenFile(path))))
            {
                m.Prefs.SetInt("Cash", 2000);
                // Called directly, which skips the dialog that a press on the entry would open.
                Entry(3).PurchaseCharacter();
                var manager = GameStoreManager.Instance!;
                manager.currentItem = SceneObject.FindFirst<UIStore>()!.mainCategories.Single(c => c.category == "Supplies").subCategories.Single(i => i.itemName == "Bandage");
                Assert.True(manager.PurchaseByCash());
                Assert.Equal(3, Korvane.playerManager!.CharacterIndex);
            }

            using var again = new MenuFixture(PrefsStore.OpenFile(path));
            // 2000 less 1200 for the character and 25 for the bandages leaves 775, and the single
            // purchase leaves two bandages owned.
            Assert.Equal((1, 2000 - 1200 - 25, 2), (again.Prefs.GetInt("Player3"), again.Prefs.GetInt("Cash"), again.Prefs.GetInt("Owned_Bandage")));
            Assert.Equal((3, "Playing", "Status :  UnLocked"), (Korvane.playerManager!.CharacterIndex, Entry(3).State!.Text, Entry(3).Description));
            Assert.Equal("You have 2", SceneObject.FindFirst<UIStore>()!.PanelOf("Supplies")!.GetComponentsInChildren<UIStoreSubCategory>().Single(e => e.itemAttributes!.itemName == "Bandage").txt_Owned!.Text);
        }
        finally
        {
            // The wildcard also takes files the store may leave beside the database under the same
            // name. The second fixture is disposed on leaving the try block, so the files are
            // closed by now.
            foreach (var file in Directory.GetFiles(Path.GetTempPath(), Path.GetFileName(path) + "*"))
            {
                File.Delete(file);
            }
        }
    }

    [Fact]
    public void A_preset_picture_shows_its_figure_upright_in_its_own_colours()
    {
        using var test = new GameTestContext();
        var pictures = CharacterPresetSource.Presets.Select(p => CharacterIcons.Paint(p.CharacterTemplate!)!).ToArray();
        foreach (var pixels in pictures)
        {
            Assert.Equal(CharacterIcons.Width * CharacterIcons.Height, pixels.Length);
            // Pixels are stored row by row, so a point lies at y x Width + x.
            UIColor At(int x, int y) => pixels[(y * CharacterIcons.Width) + x];
            Assert.Equal(0, At(0, 0).A);
            Assert.Equal(0, At(CharacterIcons.Width - 1, CharacterIcons.Height / 2).A);
            Assert.Equal(255, At(CharacterIcons.Width / 2, CharacterIcons.Height / 2).A);

            // Tall: the figure reaches near the top and the bottom of the frame, not its sides.
            var rows = Enumerable.Range(0, CharacterIcons.Height).Where(y => Enumerable.Range(0, CharacterIcons.Width).Any(x => At(x, y).A > 0)).ToArray();
            // Counts the columns that hold any visible pixel, as the line above does for rows. The
            // figure must cover more than 80% of the height and less than 60% of the width, so one
            // lying on its side would fail.
            var columns = Enumerable.Range(0, CharacterIcons.Width).Where(x => Enumerable.Range(0, CharacterIcons.Height).Any(y => At(x, y).A > 0)).ToArray();
            Assert.True(rows.Length > 0.8f * CharacterIcons.Height && columns.Length < 0.6f * CharacterIcons.Width, $"{rows.Length} rows, {columns.Length} columns");
        }

        // The centre pixel lies on every figure, as checked above, so as many distinct colours as
        // pictures means that no two presets share their colour there.
        Assert.Equal(pictures.Length, pictures.Select(p => p[(CharacterIcons.Height / 2 * CharacterIcons.Width) + (CharacterIcons.Width / 2)]).Distinct().Count());
    }
}
