/*
 * Exercises items lying in the world: spawning, pickup by ray or direct use, drops, and what a
 * dead player leaves. An ItemWorld holds a host and the named clients; code for one peer goes
 * through Do, and stepping the world carries its effects to the others. StepUntil waits for a
 * result that should arrive, while StepSeconds gives a refused request time to show that nothing
 * came of it. Several refusals are also matched against the host's log, so those tests depend on
 * its message wording.
 */
namespace Korvane.Game.Tests.Items;

public class WorldItemTests
{
    [Fact]
    public void A_client_picks_up_an_item_through_the_host_and_it_leaves_every_floor()
    {
        using var w = new ItemWorld("Ann", "Bob");
        var (ann, bob) = (w.Clients[0], w.Clients[1]);
        var annChar = ItemWorld.Me(ann);
        var spot = ann.Do(() => ItemWorld.InFront(annChar, 1.5f));
        var rifle = w.Spawn("AssaultRifle", spot, numtag: 17);
        // The tag 17 is checked on every peer because the pickup below must carry that same value
        // into the inventory.
        Assert.All(w.World.Peers, p => Assert.Contains(ItemWorld.WorldItems(p), i => i.ItemName == "Assault rifle" && i.NumTag == 17 && i.Quantity == 1));

        // Looking at it shows its name on the looker's own screen.
        ann.Do(() =>
        {
            PlaySceneUI.Build();
            // The transform is at the feet, so the eye height is added before aiming; from there
            // the direction to the spot slopes down to the item.
            var eye = annChar.transform.Position + new Vector3(0, CharacterTemplates.StandingEyeHeight, 0);
            annChar.Checking(eye, Vector3.Normalize(spot - eye));
            Assert.Equal("Press Use Button to Pickup\nAssault rifle x 1", Korvane.Hud!.Info!.Text);
            Assert.True(Korvane.Hud.isShowinfo);
        });

        w.UseToward(ann, spot);
        var inventory = annChar.inventory!;
        // This is Ann's own copy of the inventory, which fills only after the host has handled the
        // request, hence the wait.
        Assert.True(w.World.StepUntil(() => ann.Do(() => inventory.Items.Count) == 1));
        Assert.Equal((17, 1), (inventory.Items[0].NumTag, inventory.Items[0].Num));
        Assert.True(w.World.StepUntil(() => w.World.Peers.All(p => ItemWorld.WorldItems(p).Length == 0)));

        // The rifle equips itself on the back, and the others see it there.
        var back = (Func<CharacterSystem, ItemSticker>)(c => c.inventory!.itemStickers.First(s => s.equipType == EquipType.PrimaryGun));
        Assert.True(w.World.StepUntil(() => new[] { w.Host, bob }.All(p => p.Do(() => back(ItemWorld.CopyOf(p, ann)) is { } s && !s.IsEmpty() && s.ItemIndex == rifle.ItemIndex))));

        // The host looked the item up itself: its ray and reach, not the client's word, decided.
        Assert.Null(inventory.stickerTarget);
    }

    [Fact]
    public void The_host_refuses_what_is_out_of_reach_or_not_an_item_lying_in_the_world()
    {
        using var w = new ItemWorld("Ann");
        var ann = w.Clients[0];
        var annChar = ItemWorld.Me(ann);
        var far = ann.Do(() => ItemWorld.InFront(annChar, 9f));
        var pills = w.Spawn("Pills", far, num: 3);
        // The netId is the same on every peer, so it finds Ann's own copy of the item that was
        // spawned here.
        var farId = pills.netId;

        // A ray that claims to start beside the far item, and a direct use of it.
        ann.Do(() =>
        {
            // The ray starts 1.5 above the item and points straight down at it, so its direction
            // is good and only its start, about 9 from the character, gives a reason to refuse it.
            annChar.Interactive(far + new Vector3(0, 1.5f, 0), -Vector3.UnitY);
            annChar.Interactive(ItemWorld.WorldItems(ann).Single(i => i.netId == farId).sceneObject);
        });
        w.World.StepSeconds(1f);
        Assert.Empty(ann.Do(() => annChar.inventory!.Items));
        Assert.Single(ItemWorld.WorldItems(w.Host));
        var refusals = w.Host.Context.Log.Memory.Lines.Where(l => l.StartsWith("Refused from connection", StringComparison.Ordinal)).ToArray();
        // Two requests were refused but one line is logged: the second came too soon after the
        // first to get its own. The line kept is the first, so it names the ray.
        Assert.Single(refusals);
        Assert.Contains("the ray starts away from the character", refusals[0]);

        // A second later the next refusal is logged again, with why.
        w.World.StepSeconds(0.5f);
        ann.Do(() => annChar.Interactive(ItemWorld.WorldItems(ann).Single(i => i.netId == farId).sceneObject));
        w.World.StepSeconds(0.5f);
        Assert.Contains(w.Host.Context.Log.Memory.Lines, l => l.Contains("out of reach", StringComparison.Ordinal));

        // Within reach the same direct use works.
        var near = ann.Do(() => ItemWorld.InFront(annChar, 1.2f));
        var nearId = w.Spawn("Pills", near, num: 3).netId;
        // The far pills still lie in the world under the same name, so the near ones have to be
        // chosen by netId.
        ann.Do(() => annChar.Interactive(ItemWorld.WorldItems(ann).Single(i => i.netId == nearId).sceneObject));
        Assert.True(w.World.StepUntil(() => ann.Do(() => annChar.inventory!.GetItemNum(ItemCatalogue.Item("Pills"))) == 3));
    }

    /// <summary>
    /// The cases are a count below the allowed range, a count above it, and an id that is in no
    /// table. The last column is a piece of the host's log line, so rewording that message breaks
    /// the test.
    /// </summary>
    [Theory]
    [InlineData("Wood", 0, "the count 0 is not 1")]
    [InlineData("Wood", 10_001, "the count 10001 is not 1")]
    [InlineData("KV9999", 1, "no item \"KV9999\"")]
    public void A_drop_the_catalogue_or_the_limits_do_not_allow_spawns_nothing(string keyOrId, int num, string why)
    {
        using var w = new ItemWorld("Ann");
        var ann = w.Clients[0];
        // "Wood" is a key with an index and is turned into its ItemID; "KV9999" has no index, so
        // it is sent to the host unchanged as an unknown id.
        var id = ItemTable.IndexOf(keyOrId) >= 0 ? ItemCatalogue.Item(keyOrId).ItemID : keyOrId;
        ann.Do(() => ItemWorld.Me(ann).inventory!.CmdDropitem(id, -1, num, Vector3.Zero, Quaternion.Identity));
        w.World.StepSeconds(0.5f);
        Assert.Empty(ItemWorld.WorldItems(w.Host));
        Assert.Contains(w.Host.Context.Log.Memory.Lines, l => l.Contains(why, StringComparison.Ordinal));
    }

    [Fact]
    public void A_drop_lands_at_the_character_whatever_position_the_client_sends_and_drops_are_rate_limited()
    {
        using var w = new ItemWorld("Ann");
        var ann = w.Clients[0];
        var annChar = ItemWorld.Me(ann);
        ann.Do(() =>
        {
            // Five more drops than a second allows are sent without a step between them, so they
            // all count against the same second.
            for (var i = 0; i < ItemRules.CommandsPerSecond + 5; i++)
            {
                annChar.inventory!.CmdDropitem(ItemCatalogue.Item("Stone").ItemID, -1, 2, new Vector3(500, 40, 500), Quaternion.Identity);
            }
        });
        w.World.StepSeconds(0.5f);
        // The host's copy of Ann gives the expected place, since the host puts the item there and
        // ignores the sent position of (500, 40, 500).
        var at = w.Host.Do(() => ItemWorld.CopyOf(w.Host, ann).transform.Position);
        var dropped = ItemWorld.WorldItems(w.Host);
        Assert.Equal(ItemRules.CommandsPerSecond, dropped.Length);
        Assert.All(dropped, d => Assert.True(Vector3.Distance(d.transform.Position, at) < 0.5f, $"{d.transform.Position} vs {at}"));
        // The five drops over the limit share a single log line, so a flood of commands does not
        // flood the log.
        Assert.Single(w.Host.Context.Log.Memory.Lines, l => l.Contains("more than", StringComparison.Ordinal));
    }

    /// <summary>
    /// Split leaves one world item for each of the three slots; otherwise a single bag holds all
    /// three.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_dead_player_leaves_its_items_at_one_point(bool split)
    {
        using var w = new ItemWorld("Ann");
        var ann = w.Clients[0];
        var annChar = ItemWorld.Me(ann);
        ann.Do(() =>
        {
            var inventory = annChar.inventory!;
            // The third argument comes back as NumTag when the item is dropped: 4 here is the
            // "(4)" expected below, and the -1 of the shells stays -1.
            inventory.AddItemByItemData(ItemCatalogue.Item("Shotgun"), 1, 4, -1);
            inventory.AddItemByItemData(ItemCatalogue.Item("Shells12"), 9, -1, 0);
            inventory.AddItemByItemData(ItemCatalogue.Item("CannedFood"), 2, -1, -1);
        });
        w.Host.Do(() =>
        {
            // DropSplit is set on the host's copy and before CmdOnDead, because the death is what
            // sets off the drop.
            ItemWorld.CopyOf(w.Host, ann).GetComponent<CharacterItemDroper>()!.DropSplit = split;
            ItemWorld.CopyOf(w.Host, ann).HP = 0;
            ItemWorld.CopyOf(w.Host, ann).CmdOnDead(0, ItemWorld.CopyOf(w.Host, ann).NetID, "Kill");
        });
        Assert.True(w.World.StepUntil(() => w.World.Peers.All(p => ItemWorld.WorldItems(p).Length == (split ? 3 : 1))));
        Assert.Empty(ann.Do(() => annChar.inventory!.Items));
        var items = ItemWorld.WorldItems(ann);
        // Positions are compared for exact equality, so even a small scatter between the split
        // items would fail here.
        Assert.Single(items.Select(i => i.transform.Position).Distinct());
        if (split)
        {
            // Sorting by netId makes the comparison independent of the order WorldItems returns;
            // the items come out in the order they were added to the inventory.
            Assert.Equal(["Shotgun x 1 (4)", "12 gauge shells x 9 (-1)", "Canned food x 2 (-1)"],
                items.OrderBy(i => i.netId).Select(i => $"{i.ItemName} x {i.Quantity} ({i.NumTag})"));
            return;
        }

        // One bag: whoever opens it gets all three slots back.
        var hana = ItemWorld.Me(w.Host);
        w.Host.Do(() =>
        {
            // The host's player is moved to 1 unit from the bag so that reach cannot be what stops
            // the pickup.
            hana.transform.Position = items[0].transform.Position + new Vector3(1, 0, 0);
            hana.Interactive(ItemWorld.WorldItems(w.Host)[0].sceneObject);
        });
        Assert.True(w.World.StepUntil(() => w.Host.Do(() => hana.inventory!.Items.Count) == 3));
        Assert.Equal(["Shotgun", "12 gauge shells", "Canned food"], hana.inventory!.Items.Select(s => s.Item!.ItemName));
        Assert.True(w.World.StepUntil(() => w.World.Peers.All(p => ItemWorld.WorldItems(p).Length == 0)));

        // A second death drop for the same death is refused.
        ann.Do(() => annChar.GetComponent<CharacterItemDroper>()!.DropItem());
        w.World.StepSeconds(0.5f);
        Assert.Empty(ItemWorld.WorldItems(w.Host));
    }

    [Fact]
    public void Two_takers_in_one_frame_get_one_item_and_a_dropped_weapon_holds_no_more_than_allowed()
    {
        using var w = new ItemWorld("Ann");
        var ann = w.Clients[0];
        var axe = w.Spawn("Axe", new Vector3(0, 0.05f, 0));
        w.Host.Do(() =>
        {
            // Both pickups run on the host with no step between them, so the second meets an item
            // that is already taken but may not have left the scene yet. The first caller, the
            // host's player, must be the one that gets it.
            axe.Pickup(ItemWorld.Me(w.Host));
            axe.Pickup(ItemWorld.CopyOf(w.Host, ann));
        });
        w.World.StepSeconds(0.5f);
        Assert.Single(w.Host.Do(() => ItemWorld.Me(w.Host).inventory!.Items));
        Assert.Empty(ann.Do(() => ItemWorld.Me(ann).inventory!.Items));

        // The tag is sent as -7 and must land as -1, so a negative value made up by a client does
        // not reach the world item.
        ann.Do(() => ItemWorld.Me(ann).inventory!.CmdDropitem(ItemCatalogue.Item("Rope").ItemID, -7, 1, Vector3.Zero, Quaternion.Identity));
        Assert.True(w.World.StepUntil(() => ItemWorld.WorldItems(w.Host).Length == 1));
        Assert.Equal(-1, ItemWorld.WorldItems(w.Host)[0].NumTag);
    }
}
