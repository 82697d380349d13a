/*
 * Times headless frames of the game with the inventory panel open, once left alone and once with
 * the inventory marked as changed before each frame. Run builds the item catalogue, a character,
 * its player manager and the HUD inside one context, then fills the bag and the ground around the
 * character. Time does the measuring for both cases, and the difference between its two medians is
 * printed as the cost of the rebuild.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Bench.UI;

/// <summary>
/// What the inventory screens cost headless: a frame with the inventory open over a bag of every catalogue item
/// and 20 world items within reach, and a rebuild of every list (the bag after a change of the inventory).
/// <c>Run([])</c>.
/// </summary>
public static class InventoryScreenBench
{
    private const float Frame = 0.02f;
    private const int Frames = 600;
    private const int NearbyItems = 20;

    public static int Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var context = GameApp.CreateContext(new EngineOptions { Name = "inventory-bench", Prefs = PrefsStore.InMemory() });
        var host = new HeadlessHost(context, Frame);
        using (context.Enter())
        {
            var items = new SceneObject("Items").AddComponent<ItemManager>();
            items.ItemsList = ItemCatalogue.Items;
            items.SetupCatalogue();
            Korvane.Game.Korvane.itemManager = items;
            var character = SceneObject.Clone(CharacterTemplates.Human(), Vector3.Zero, Quaternion.Identity).GetComponent<CharacterSystem>()!;
            var manager = new SceneObject("PlayerManager").AddComponent<PlayerManager>();
            manager.PlayingCharacter = character;
            Korvane.Game.Korvane.playerManager = manager;
            // Comes after the item and player managers are published in the static fields, and
            // before the HUD is used to open the panel below.
            PlaySceneUI.Build();
            var inventory = character.GetComponent<CharacterInventory>()!;
            foreach (var item in ItemCatalogue.Items)
            {
                inventory.AddItemByItemData(item, 3, -1, -1);
            }

            for (var i = 0; i < NearbyItems; i++)
            {
                // Spreads the items evenly on a circle of radius 1.5 around the character at the
                // origin, 18 degrees apart. Item 5, for example, lies at x = 0, z = 1.5. The
                // modulo below reuses catalogue entries if there are fewer than 20.
                var angle = MathF.Tau * i / NearbyItems;
                SceneObject.Clone(ItemCatalogue.Items[i % ItemCatalogue.Items.Length].sceneObject, new Vector3(MathF.Cos(angle) * 1.5f, 0, MathF.Sin(angle) * 1.5f), Quaternion.Identity);
            }

            Korvane.Game.Korvane.Hud!.OpenPanelByName(InventoryScreen.PageName);
            // Lets the opened panel settle for 60 frames before the timing starts.
            host.RunFrames(60);
            // The empty action makes this the baseline that is subtracted from the rebuild figure.
            var open = Time(host, Frames, () => { });
            var rebuild = Time(host, Frames, () => inventory.UpdateCount++);
            var cells = SceneObject.FindAll<GUIItemCollector>().Count(c => c.Type == CellTypes.Inventory);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"inventory-screen: a frame with the inventory open {open:F3} ms ({cells} bag cells, {NearbyItems} items nearby); with the bag rebuilt every frame {rebuild:F3} ms (+{rebuild - open:F3} ms)"));
        }

        // Done after the using block, so the context has been left before it is disposed.
        context.Dispose();
        return 0;
    }

    /// <summary>The median milliseconds of a frame run after <paramref name="before"/>.</summary>
    private static double Time(HeadlessHost host, int frames, Action before)
    {
        var samples = new double[frames];
        for (var i = 0; i < frames; i++)
        {
            // Runs before the clock is read, so a sample holds the frame and not the cost of the
            // action itself.
            before();
            var start = Stopwatch.GetTimestamp();
            host.RunFrames(1);
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        Array.Sort(samples);
        // The median keeps a few slow frames from shifting the result. Of 600 sorted samples it
        // takes index 300, the upper of the middle two. At least one frame is needed, or there is
        // nothing to index.
        return samples[frames / 2];
    }
}
