using System.Globalization;

namespace Korvane.Game;

/// <summary>
/// The selected recipe's row: while its craft runs, the progress bar fills with the seconds left ("3 SEC."); the
/// confirm button shows only while nothing is being crafted and the local player has every need.
/// </summary>
public sealed class GUICrafting : GUICraft
{
    public NeedBar? Process;

    public Button? CraftButton;

    protected override void OnStart()
    {
        base.OnStart();
        CraftButton?.onClick.AddListener(ConfirmCraft);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (ItemCrafterManager.Find() is not { } manager)
        {
            return;
        }

        var running = manager.crafting && manager.ItemSelected == Crafter && Crafter is not null;
        if (Process is not null)
        {
            Process.sceneObject.SetActive(running);
            if (running)
            {
                Process.ValueMax = 1f;
                Process.Value = 1f - manager.CraftingDurationNormalize;
                if (Process.Text is not null)
                {
                    Process.Text.Text = ((int)MathF.Floor(manager.CraftingDuration)).ToString(CultureInfo.InvariantCulture) + " SEC.";
                }
            }
        }

        if (CraftButton is not null)
        {
            var inventory = LocalPlayer.Inventory;
            CraftButton.sceneObject.SetActive(!manager.crafting && inventory is not null && manager.CheckNeeds(Crafter, inventory));
        }
    }

    /// <summary>Pressing the open row closes it, stopping its craft.</summary>
    protected override void Pressed() => CancelCraft();

    /// <summary>The confirm button: starts crafting this row's recipe with the local player's items.</summary>
    public void ConfirmCraft()
    {
        if (ItemCrafterManager.Find() is not { } manager || LocalPlayer.Inventory is not { } inventory)
        {
            return;
        }

        manager.CraftSelected(Crafter);
        manager.Craft(inventory);
    }

    /// <summary>The row's close button: stops this recipe's craft when it runs, and closes the row.</summary>
    public void CancelCraft()
    {
        if (ItemCrafterManager.Find() is { } manager && manager.ItemSelected == Crafter)
        {
            manager.CancelCraft();
        }

        Craft();
    }
}
