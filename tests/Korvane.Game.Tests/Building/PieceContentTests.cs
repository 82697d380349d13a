/*
 * Walks the item table and checks that each building item leads to a complete, uniquely named
 * piece, and that the piece table holds nothing beyond those items. ItemTable.Rows and
 * ItemCatalogue.Items must keep the same order, because one index reads both.
 */
namespace Korvane.Game.Tests.Building;

/// <summary>Every building item of the catalogue places a networked piece that the scene save can name again; boxes and fires keep a stock, doors open.</summary>
public class PieceContentTests
{
    [Fact]
    public void Every_building_item_has_a_placing_tool_whose_piece_is_networked_placed_and_distinct()
    {
        using var game = new GameTestContext();
        var names = new HashSet<string>();
        for (var i = 0; i < ItemTable.Rows.Length; i++)
        {
            var row = ItemTable.Rows[i];
            if (row.Kind != ItemKind.Building)
            {
                continue;
            }

            var piece = PieceTable.Find(row.Key);
            Assert.NotNull(piece);
            var tool = Assert.IsType<FPSItemPlacing>(ItemCatalogue.Items[i].ItemFPS);
            Assert.Equal(piece!.Kinds, tool.KeyPair);
            Assert.Same(ItemCatalogue.Items[i], tool.ItemUsed);
            var template = tool.Item!;
            Assert.NotNull(template.GetComponent<NetIdentity>());
            Assert.NotNull(template.GetComponent<ObjectPlacing>());
            Assert.NotNull(tool.ItemIndicator);
            // The preview must have no collider anywhere in its subtree, unlike a piece that
            // really stands in the world.
            Assert.Empty(tool.ItemIndicator!.GetComponentsInChildren<Collider>());
            Assert.True(names.Add(template.Name), $"two pieces are named \"{template.Name}\"");
            // Comparing two booleans checks both directions: boxes and fires need both components,
            // and a piece of another shape must not have the pair.
            Assert.Equal(piece.Shape is PieceShape.Box or PieceShape.Fire, template.GetComponent<ItemStocker>() is not null && template.GetComponent<CharacterInventory>() is not null);
            Assert.Equal(piece.Shape == PieceShape.Door, template.GetComponent<DoorFrame>() is not null);
        }

        // The names are distinct, so their count is the number of building items; a piece row that
        // no item uses would make the totals differ.
        Assert.Equal(PieceTable.Rows.Length, names.Count);
    }
}
