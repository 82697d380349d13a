namespace Korvane.Game;

/// <summary>The player's bag list: it follows the playing character's inventory every frame.</summary>
public sealed class GUIPlayerItemLoader : GUIItemLoader
{
    /// <summary>The list's own drop area (dropping a box's cell here takes from the box).</summary>
    public DropStockArea? dropArea;

    protected override void OnStart() => dropArea = GetComponent<DropStockArea>();

    protected override void OnEnable()
    {
        currentInventory = LocalPlayer.Inventory;
        base.OnEnable();
    }

    protected override void OnUpdate()
    {
        var inventory = LocalPlayer.Inventory;
        if (inventory != currentInventory)
        {
            currentInventory = inventory;
            if (inventory is null)
            {
                Clear();
            }
            else
            {
                UpdateGUIInventory();
            }
        }

        UpdateFunction();
    }
}
