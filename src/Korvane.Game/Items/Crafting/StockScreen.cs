namespace Korvane.Game;

/// <summary>
/// The trade screen of a storage object (a campfire, a box): the player's items on the left, the box's on the right;
/// pressing an item moves its whole stack across. The player's own list changes here and the host is asked to change
/// the box's, which it publishes back. Opening it frees the pointer; closing it takes the pointer back for looking.
/// </summary>
public sealed class StockScreen : Component
{
    /// <summary>Seconds between two refreshes of the lists.</summary>
    public const float RefreshInterval = 0.25f;

    public Label? Title;

    /// <summary>The player's list.</summary>
    public RectTransform? Mine;

    /// <summary>The box's list.</summary>
    public RectTransform? Theirs;

    /// <summary>The box open on this screen.</summary>
    public CharacterInventory? Stock;

    private float refreshed = float.NegativeInfinity;
    private string shownMine = "-", shownTheirs = "-";

    /// <summary>The screen of the scene, shown or not.</summary>
    public static StockScreen? Find() => SceneObject.FindFirst<StockScreen>(includeInactive: true);

    public bool IsOpen => sceneObject.ActiveSelf;

    /// <summary>Shows <paramref name="stock"/> with the title <paramref name="type"/>.</summary>
    public void Open(CharacterInventory stock, string type)
    {
        Stock = stock;
        if (Title is not null)
        {
            Title.Text = type;
        }

        sceneObject.SetActive(true);
        refreshed = float.NegativeInfinity;
        shownMine = shownTheirs = "-";
        MouseLock.MouseLocked = false;
    }

    public void Close()
    {
        if (!sceneObject.ActiveSelf)
        {
            return;
        }

        sceneObject.SetActive(false);
        Stock = null;
        MouseLock.MouseLocked = true;
    }

    protected override void OnUpdate()
    {
        var now = (float)Context.Time.Time;
        if (now < refreshed + RefreshInterval)
        {
            return;
        }

        refreshed = now;
        var mine = LocalPlayer.Inventory;
        Fill(Mine, mine?.Items, Give, ref shownMine);
        Fill(Theirs, SceneObject.Exists(Stock) ? Stock!.Items : null, Take, ref shownTheirs);
    }

    /// <summary>Puts a stack of the player's into the box.</summary>
    public void Give(ItemCollector slot)
    {
        if (LocalPlayer.Inventory is not { } mine || slot.Item is not { } item || !SceneObject.Exists(Stock) || mine.PeerTrade != Stock)
        {
            return;
        }

        var num = slot.Num;
        var tag = slot.NumTag;
        if (mine.RemoveItemByCollector(slot, num))
        {
            mine.CmdAddItemSync(item.ItemID, num, tag, -1);
        }

        refreshed = float.NegativeInfinity;
    }

    /// <summary>Takes a stack of the box's into the player's bag, when it fits.</summary>
    public void Take(ItemCollector slot)
    {
        if (LocalPlayer.Inventory is not { } mine || !SceneObject.Exists(Stock) || mine.PeerTrade != Stock)
        {
            return;
        }

        var index = Stock!.Items.IndexOf(slot);
        if (index < 0 || mine.AddItemByCollector(slot, slot.Num, -1) is null)
        {
            return;
        }

        mine.CmdRemoveItemSync(index, slot.Num);
        refreshed = float.NegativeInfinity;
    }

    /// <summary>Lays a list out again when what it shows changed (so a press is never lost to a rebuild).</summary>
    private static void Fill(RectTransform? list, List<ItemCollector>? items, Action<ItemCollector> press, ref string shown)
    {
        var now = items is null ? string.Empty : string.Join('|', items.Select(s => s.ToString()));
        if (list is null || now == shown)
        {
            return;
        }

        shown = now;
        foreach (var child in list.Children.ToArray())
        {
            SceneObject.Destroy(child.sceneObject);
        }

        if (items is null)
        {
            return;
        }

        foreach (var slot in items.Where(s => s.Item is not null).ToArray())
        {
            var button = UIFactory.Button(list, "Slot", slot.ToString(), UIFactory.ButtonStyle.Ghost);
            button.rectTransform!.SizeDelta = new Vector2(list.SizeDelta.X, 34);
            button.onClick.AddListener(() => press(slot));
        }
    }
}
