using System.Globalization;

namespace Korvane.Game;

/// <summary>
/// Sells the store's items for cash. Pressing an entry selects it and offers it in the store's dialog; buying takes
/// the price from "Cash" and adds the item's quantity to its own counter in the settings store, both kept in one
/// flush so that neither is written without the other. An item that costs more than the balance, or a one-time
/// item already owned, is not sold. One per context; its object lasts across scene loads.
/// </summary>
public sealed class GameStoreManager : Singleton<GameStoreManager>
{
    /// <summary>What the dialog says when the balance is short.</summary>
    public const string NotEnoughCashText = "You dont have enough cash!";

    public UIPopup? popup;

    public FadeInOut? fade;

    /// <summary>The entry selected last.</summary>
    public UIStoreSubCategory? currentItemObj;

    /// <summary>The item of the entry selected last.</summary>
    public SubCategoryAttributes? currentItem;

    // Set when the dialog offers the selected item, cleared by the first answer: a second press of Buy while the
    // dialog shrinks away pays nothing.
    private bool offerOpen;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (ReferenceEquals(Instance, this))
        {
            sceneObject.MarkPersistent();
        }
    }

    protected override void OnStart()
    {
        // The dialog's own shade: the first fade of the scenes could be a whole screen.
        popup ??= SceneObject.FindFirst<UIPopup>();
        fade ??= popup?.fade;
    }

    /// <summary>How many of an item the player owns (its counter in the settings store).</summary>
    public static int OwnedCount(SubCategoryAttributes item) =>
        string.IsNullOrEmpty(item.itemKey) ? 0 : GameConfiguration.GetIntegerGameKeyValue(item.itemKey);

    /// <summary>A one-time item the player already has.</summary>
    public static bool IsOwned(SubCategoryAttributes item) => item.isOneTimePurchase && OwnedCount(item) > 0;

    /// <summary>Selects an entry and offers its item in the dialog (buy or cancel; a one-time item owned is only shown as owned).</summary>
    public void PurchaseProduct(UIStoreSubCategory? item)
    {
        currentItemObj = item;
        currentItem = item?.itemAttributes;
        if (currentItem is null || popup is null)
        {
            return;
        }

        var offer = currentItem;
        if (IsOwned(offer))
        {
            offerOpen = false;
            popup.Show(UIPopupType.OneButtonPopup, offer.itemName, "You already own this.", ("OK", OnNo));
            return;
        }

        offerOpen = true;
        var balance = GameConfiguration.GetIntegerGameKeyValue(GameConfiguration.gameCashKey);
        var text = string.Format(CultureInfo.InvariantCulture, "Buy {0} x{1} for {2:N0} cash?\nYou have {3:N0} cash.", offer.itemName, offer.itemQuantity, offer.itemPrice, balance);
        popup.Show(UIPopupType.TwoButtonPopup, offer.itemName, text, ("Buy", OnBuy), ("Cancel", OnNo));
    }

    /// <summary>Logs the purchase and shows the new balance and counters on every store screen and the main menu.</summary>
    public void PurchaseItemSuccessfull()
    {
        if (currentItem is null)
        {
            return;
        }

        Debug.Log((currentItemObj?.GetCategory() ?? string.Empty) + "      " + currentItem.itemName);
        foreach (var store in SceneObject.FindAll<UIStore>(includeInactive: true))
        {
            store.InitSubCatagories();
            store.UpdateCash();
        }

        SceneObject.FindFirst<UIManager>()?.UpdateCash();
    }

    /// <summary>
    /// Buys the selected item with cash when the balance covers its price: true when bought. Nothing is written
    /// when the balance is short, the item is a one-time item already owned, or its entry is not a cash sale.
    /// </summary>
    public bool PurchaseByCash()
    {
        var item = currentItem;
        if (item is null)
        {
            return false;
        }

        if (item.purchaseType != PurchaseType.Cash || item.itemPrice < 0 || item.itemQuantity <= 0 || string.IsNullOrEmpty(item.itemKey))
        {
            Debug.LogWarning("The store item \"" + item.itemName + "\" cannot be bought with cash.");
            return false;
        }

        if (IsOwned(item))
        {
            Debug.Log("Already owned: " + item.itemName);
            return false;
        }

        var balance = GameConfiguration.GetIntegerGameKeyValue(GameConfiguration.gameCashKey);
        if (balance < item.itemPrice)
        {
            return false;
        }

        // The counter first, unflushed; the new balance then flushes both in one write.
        var owned = OwnedCount(item);
        Prefs.SetInt(item.itemKey, (int)Math.Min((long)owned + item.itemQuantity, int.MaxValue));
        GameConfiguration.SetIntegerGameKeyValue(GameConfiguration.gameCashKey, balance - item.itemPrice);
        PurchaseItemSuccessfull();
        return true;
    }

    public void OnYes() => Close();

    public void OnNo()
    {
        offerOpen = false;
        Close();
    }

    private void OnBuy()
    {
        if (!offerOpen)
        {
            return;
        }

        offerOpen = false;
        if (PurchaseByCash())
        {
            OnYes();
            return;
        }

        popup?.Show(UIPopupType.OneButtonPopup, currentItem?.itemName ?? string.Empty, NotEnoughCashText, ("OK", OnNo));
    }

    private void Close()
    {
        fade?.SetAlpha(0);
        popup?.Dismiss();
    }
}
