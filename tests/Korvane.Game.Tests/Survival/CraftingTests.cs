using Korvane.Game.Tests.Items;

namespace Korvane.Game.Tests.Survival;

/// <summary>Ann crafts on her own client: a wall from three wood in two seconds, through the crafting screen.</summary>
public class CraftingTests
{
    /// <summary>What happens while the wall is being made.</summary>
    public enum During
    {
        /// <summary>Nothing: the craft runs to its end.</summary>
        Nothing,

        /// <summary>Ann drops one wood half way.</summary>
        WoodDropped,

        /// <summary>Ann's bag is full: one wood left over and a stone fill both of its two slots at the end.</summary>
        BagFull,

        /// <summary>Ann presses the open row again half way.</summary>
        RowPressedAgain,
    }

    private static ItemCrafter Wall() => new()
    {
        ItemResult = ItemCatalogue.Item("WoodWall"),
        NumResult = 1,
        CraftTime = 2f,
        ItemNeeds = [new ItemNeeded { Item = ItemCatalogue.Item("Wood"), Num = 3 }, new ItemNeeded()],
    };

    [Theory]
    [InlineData(During.Nothing, 3, 0, 1, 0, "craft complete")]
    [InlineData(During.WoodDropped, 3, 2, 0, 0, "stop crafting")]
    [InlineData(During.BagFull, 4, 1, 0, 1, "craft complete")]
    [InlineData(During.RowPressedAgain, 3, 3, 0, 0, null)]
    public void The_needs_stay_in_the_bag_until_the_end_and_are_taken_only_then(During during, int wood, int woodAfter, int wallsInBag, int wallsOnGround, string? logged)
    {
        using var w = new ItemWorld("Ann");
        var ann = w.Clients[0];
        var me = ItemWorld.Me(ann);
        var (screen, manager) = ann.Do(() =>
        {
            var bag = me.inventory!;
            bag.AddItemByItemData(ItemCatalogue.Item("Wood"), wood, -1, -1);
            if (during == During.BagFull)
            {
                bag.AddItemByItemData(ItemCatalogue.Item("Stone"), 1, -1, -1);
                bag.Limited = true;
                bag.LimitedSlot = 2;
            }

            var manager = ItemCrafterManager.Find()!;
            manager.ItemCraftList = [Wall()];
            _ = SurvivalScreens.Build(UIFactory.Canvas("Screens").transform);
            var key = SceneObject.FindFirst<CraftingScreenKey>()!;
            key.Toggle();
            var loader = key.Screen!.GetComponent<GUICraftListLoader>()!;
            loader.SelectCraft(0, null);
            return (loader, manager);
        });
        ann.Runner.RunFrames(1);
        var row = ann.Do(() => screen.Canvas!.GetComponentInChildren<GUICrafting>()!);

        // Open and ready: the confirm button shows; pressed, it hides for as long as the craft runs.
        Assert.True(ann.Do(() => row.CraftButton!.sceneObject.ActiveSelf));
        ann.Do(() => row.CraftButton!.Press());
        w.World.Step();
        Assert.True(ann.Do(() => manager.crafting));
        Assert.False(ann.Do(() => row.CraftButton!.sceneObject.ActiveSelf));

        w.World.StepSeconds(0.5f);
        Assert.Equal("1 SEC.", ann.Do(() => row.Process!.Text!.Text));
        Assert.Equal(wood, ann.Do(() => me.inventory!.GetItemNum(ItemCatalogue.Item("Wood"))));
        ann.Do(() =>
        {
            switch (during)
            {
                case During.WoodDropped:
                    me.inventory!.DropItem(ItemCatalogue.Item("Wood"), 1, -1);
                    break;
                case During.RowPressedAgain:
                    row.GetComponent<Button>()!.Press();
                    break;
            }
        });
        w.World.StepSeconds(1f);
        if (during is During.Nothing or During.BagFull)
        {
            Assert.Equal("0 SEC.", ann.Do(() => SceneObject.FindFirst<GUICrafting>()!.Process!.Text!.Text));
        }

        w.World.StepSeconds(1f);

        Assert.False(ann.Do(() => manager.crafting));
        Assert.Equal(woodAfter, ann.Do(() => me.inventory!.GetItemNum(ItemCatalogue.Item("Wood"))));
        Assert.Equal(wallsInBag, ann.Do(() => me.inventory!.GetItemNum(ItemCatalogue.Item("WoodWall"))));
        var atFeet = w.Host.Do(() => ItemWorld.WorldItems(w.Host).Count(i => i.ItemID == ItemCatalogue.Item("WoodWall").ItemID
            && Vector3.Distance(i.transform.Position, ItemWorld.CopyOf(w.Host, ann).transform.Position) < 1.5f));
        Assert.Equal(wallsOnGround, atFeet);
        if (logged is not null)
        {
            Assert.Equal(1, ann.LogCount(logged));
        }

        // A second press of the open row closes it; the list then shows plain rows only.
        if (during != During.RowPressedAgain)
        {
            ann.Do(() => screen.SelectCraft(0, null));
        }

        ann.Runner.RunFrames(1);
        Assert.Equal(-1, ann.Do(() => screen.indexSelected));
        Assert.Null(ann.Do(() => screen.Canvas!.GetComponentInChildren<GUICrafting>()));
    }
}
