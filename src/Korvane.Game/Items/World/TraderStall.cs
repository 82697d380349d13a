namespace Korvane.Game;

/// <summary>
/// Makes a storage object a trader's stall: using it opens the trader screen (<see cref="NPCDialogManager"/>) over
/// the stall's stock instead of the storage page, and walking away closes it. The stock is the object's own
/// inventory, filled from its starting kit (<see cref="ItemStocker.AddStarterItem"/>) and kept by the host like any
/// box's; what players leave there stays for the next customer.
/// </summary>
public sealed class TraderStall : Component
{
    /// <summary>Opens the trader screen over <paramref name="stock"/>, or closes it when it shows (using the stall again).</summary>
    public void Open(ItemStocker stock)
    {
        if (NPCDialogManager.Find() is not { } screen)
        {
            return;
        }

        if (screen.IsOpen)
        {
            screen.CloseStock();
            return;
        }

        screen.OpenStock(stock);
    }

    /// <summary>Closes the trader screen.</summary>
    public void Close() => NPCDialogManager.Find()?.CloseStock();
}
