namespace Korvane.Game;

/// <summary>The second list, for a storage box or a trader; the HUD's trade panel fills it.</summary>
public sealed class GUIIStockItemLoader : GUIItemLoader
{
    /// <summary>The list's own drop area (dropping a bag cell here moves it into the box).</summary>
    public DropStockArea? dropArea;

    protected override void OnStart() => dropArea = GetComponent<DropStockArea>();

    /// <summary>Shows an inventory with the given cell type ("Stock" for a box).</summary>
    public void OpenInventory(CharacterInventory? inventory, string type)
    {
        Type = type;
        currentInventory = inventory;
        UpdateGUIInventory();
    }

    protected override void OnUpdate()
    {
        if (currentInventory is not null)
        {
            UpdateFunction();
        }
    }
}
