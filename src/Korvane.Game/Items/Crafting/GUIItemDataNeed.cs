using System.Globalization;

namespace Korvane.Game;

/// <summary>
/// One need of the selected recipe: "X 3 Ready" in <see cref="Ready"/> while the inventory holds enough, else "X 3"
/// in <see cref="NotReady"/>.
/// </summary>
public sealed class GUIItemDataNeed : GUIItemData
{
    public UIColor Ready = Palette.Success;

    public UIColor NotReady = Palette.Danger;

    public CharacterInventory? Inventory;

    public int Need;

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (Item is null || Inventory is null || Num is null)
        {
            return;
        }

        var count = "X " + Need.ToString(CultureInfo.InvariantCulture);
        var ready = Inventory.CheckItem(Item, Need);
        Num.Text = ready ? count + " Ready" : count;
        Num.Color = ready ? Ready : NotReady;
    }
}
