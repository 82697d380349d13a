/*
 * Measures the same in-memory host twice, without and with items, by timing its frames while no
 * client is connected and then counting what a newly joined client receives. Run lets the two
 * cases alternate through Measure, and Better keeps the round with the lower median for each.
 * Measure builds its own network and peers and disposes them at the end, so a round starts from a
 * newly built scene. Its steps depend on their order: characters, items, settling frames, timing,
 * and only then the join. Texts works apart from this on a single peer that neither hosts nor
 * joins.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Korvane.Bench.Shared;
using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Bench.Items;

/// <summary>
/// What items cost: an idle host frame with 50 standing AI characters alone and again with 2,000 world items
/// placed directly and every character's inventory full (30 slots, worn equipment, a weapon in the hands); the
/// bytes a client receives for them when it joins and each second after; and the time to write and read the
/// item-list and attachment texts of a full inventory.
/// <c>Run([])</c>; <c>--frames N</c> times N host frames (500 by default).
/// </summary>
public static class ItemsBench
{
    /// <summary>
    /// Simulated seconds per step. It drives the peers and also turns step counts into seconds for
    /// the byte rate.
    /// </summary>
    private const float Frame = 0.02f;
    private const int Characters = 50;
    private const int WorldItems = 2000;
    private const int Slots = 30;

    public static int Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        // Has to be at least 1, since Measure averages that many samples and picks the middle one.
        var frames = BenchSetup.IntOption(args, "--frames", 500);

        // A short warm-up, then the two cases taking turns three times; the best round of each is reported.
        Measure(withItems: true, 50);
        var bare = Measure(withItems: false, frames);
        var full = Measure(withItems: true, frames);
        for (var round = 0; round < 2; round++)
        {
            bare = Better(bare, Measure(withItems: false, frames));
            full = Better(full, Measure(withItems: true, frames));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"items: idle host frame {bare.FrameMs:F3} ms with {Characters} characters, {full.FrameMs:F3} ms with {WorldItems} world items and full inventories too (+{full.FrameMs - bare.FrameMs:F3} ms; median {bare.MedianMs:F3} -> {full.MedianMs:F3})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"items: a joining client receives {bare.JoinBytes / 1024.0:F1} KB without items, {full.JoinBytes / 1024.0:F1} KB with them (+{(full.JoinBytes - bare.JoinBytes) / 1024.0:F1} KB); after joining {bare.BytesPerSecond:F0} -> {full.BytesPerSecond:F0} B/s"));
        Texts();
        return 0;
    }

    /// <summary>
    /// FrameMs is the mean. JoinBytes counts everything received from connecting until 50 steps
    /// after the join, and BytesPerSecond covers only the 250 steps that follow.
    /// </summary>
    private readonly record struct Result(double FrameMs, double MedianMs, long JoinBytes, double BytesPerSecond);

    /// <summary>
    /// Only the medians decide, and the chosen round is kept whole, with its own mean and byte
    /// counts. With medians 1.2 and 1.1 the second wins even if its mean is higher; a tie keeps the
    /// first.
    /// </summary>
    private static Result Better(Result a, Result b) => a.MedianMs <= b.MedianMs ? a : b;

    private static Result Measure(bool withItems, int frames)
    {
        var network = new MemoryNetwork(1);
        var host = Peer("host");
        var peers = new List<BenchPeer> { host };
        try
        {
            host.Host(network);
            BenchPeer.Step(peers, 5);
            host.Do(() =>
            {
                for (var i = 0; i < Characters; i++)
                {
                    // Spreads the characters over a circle of radius 40: 360 / 50 is 7.2 degrees
                    // apart, which leaves about 5 units between neighbours.
                    var angle = MathF.Tau * i / Characters;
                    var obj = SceneObject.Clone(host.Character, new Vector3(MathF.Cos(angle) * 40, 0.03f, MathF.Sin(angle) * 40), Quaternion.Identity);
                    host.Session.NetSpawn(obj);
                }
            });
            BenchPeer.Step(peers, 5);
            if (withItems)
            {
                host.Do(() =>
                {
                    var catalogue = ItemCatalogue.Items;
                    foreach (var c in SceneObject.FindAll<CharacterInventory>())
                    {
                        for (var s = 0; s < Slots; s++)
                        {
                            // The catalogue index wraps, so a catalogue shorter than 30 entries
                            // starts again from its first item. The first 8 slots pass their own
                            // index as the last argument, the other 22 pass -1.
                            c.AddItemByItemDataNoLimit(catalogue[s % catalogue.Length], 5, -1, s < 8 ? s : -1);
                        }

                        foreach (var key in new[] { "HelmetMedium", "VestMedium", "Backpack", "AssaultRifle" })
                        {
                            // First throws when the item is missing, so these keys rely on the
                            // loop above having added them, and that loop reaches at most the
                            // first 30 catalogue entries.
                            c.EquipItem(c.Items.First(x => x.Item == ItemCatalogue.Item(key)));
                        }

                        c.ToggleUseEquipped(c.Items.First(x => x.Item == ItemCatalogue.Item("AssaultRifle")));
                    }

                    // The fixed seed gives every round the same items in the same places, so
                    // rounds can be compared. An extra call to random in the loop would shift
                    // everything placed after it.
                    var random = new Random(5);
                    for (var i = 0; i < WorldItems; i++)
                    {
                        var item = catalogue[random.Next(catalogue.Length)];
                        // Next excludes its upper bound, so the coordinates run from -479.5 to
                        // 479.5 in whole steps, and two items may share a spot.
                        var position = new Vector3(random.Next(-480, 480) + 0.5f, 0.05f, random.Next(-480, 480) + 0.5f);
                        var placed = SceneObject.Clone(item.sceneObject, position, Quaternion.Identity);
                        // Set before NetSpawn, so that the item already has its tag and its number
                        // from 1 to 39 when the session takes it over.
                        placed.GetComponent<ItemData>()!.SetupDrop(item.NumTag, random.Next(1, 40));
                        host.Session.NetSpawn(placed);
                    }
                });
            }

            // One simulated second for the work of spawning to die down, so that it stays out of
            // the timed frames.
            BenchPeer.Step(peers, 50);

            var times = new double[frames];
            var clock = new Stopwatch();
            for (var f = 0; f < frames; f++)
            {
                clock.Restart();
                // Steps the host alone. The watcher does not exist yet, so the samples hold no
                // joining work.
                host.Runner.Step();
                times[f] = clock.Elapsed.TotalMilliseconds;
            }

            var watcher = Peer("watcher");
            // Listed before it joins, so the finally block disposes it even when Join throws.
            peers.Add(watcher);
            watcher.Join(network, peers);

            BenchPeer.Step(peers, 50);
            var stats = watcher.Session.ServerConnection!.Stats;
            var joined = stats.BytesIn;
            BenchPeer.Step(peers, 250);
            // Simulated time, not wall time: 250 steps of 0.02 s are 5 s, so 10,000 further bytes
            // give 2,000 B/s.
            var perSecond = (stats.BytesIn - joined) / (250 * Frame);
            // Sorted only to find the median. With 500 samples that is index 250, the upper of the
            // two middle ones.
            Array.Sort(times);
            return new Result(times.Average(), times[times.Length / 2], joined, perSecond);
        }
        finally
        {
            peers.ForEach(p => p.Dispose());
        }
    }

    /// <summary>Writes and reads the texts of a full inventory many times and reports the time per text.</summary>
    private static void Texts()
    {
        var peer = Peer("texts");
        try
        {
            peer.Do(() =>
            {
                peer.Context.Scenes.LoadNow(BenchPeer.Arena);
                var character = SceneObject.Clone(peer.Character, Vector3.Zero, Quaternion.Identity).GetComponent<CharacterInventory>()!;
                peer.Runner.Step();
                var catalogue = ItemCatalogue.Items;
                for (var s = 0; s < Slots; s++)
                {
                    // The numbers differ from slot to slot, so the entries do too: slot 0 passes 5
                    // and 12, slot 1 passes 6 and -1, slot 3 passes 8 and 12.
                    character.AddItemByItemDataNoLimit(catalogue[s % catalogue.Length], 5 + s, s % 3 == 0 ? 12 : -1, s < 8 ? s : -1);
                }

                var manager = ItemManager.Find()!;
                const int rounds = 20_000;
                var text = character.GetItemDataText();
                // 5,000 untimed rounds, so that the first runs of both methods, with their JIT
                // compilation, stay out of the figures.
                for (var i = 0; i < rounds / 4; i++)
                {
                    ItemListText.Read(character.GetItemDataText(), manager, out _);
                }

                var clock = Stopwatch.StartNew();
                for (var i = 0; i < rounds; i++)
                {
                    text = character.GetItemDataText();
                }

                var write = clock.Elapsed.TotalMicroseconds / rounds;
                clock.Restart();
                // Adding up the result sizes keeps the reads' results in use; the sum is printed
                // at the end.
                var count = 0;
                for (var i = 0; i < rounds; i++)
                {
                    count += ItemListText.Read(text, manager, out _).Count;
                }

                var read = clock.Elapsed.TotalMicroseconds / rounds;
                var sticker = character.GenStickerTextData();
                clock.Restart();
                // Writing and reading share one clock here, so the attachment figure is the sum of
                // both.
                for (var i = 0; i < rounds; i++)
                {
                    sticker = character.GenStickerTextData();
                    count += AttachmentText.Read(sticker, character.itemStickers.Length).Length;
                }

                var attach = clock.Elapsed.TotalMicroseconds / rounds;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"items: a {Slots}-slot item list ({text.Length} characters) writes in {write:F2} µs and reads in {read:F2} µs; the attachment text of {character.itemStickers.Length} points writes and reads in {attach:F2} µs ({count} slots read)"));
            });
        }
        finally
        {
            peer.Dispose();
        }
    }

    /// <summary>A peer with the human template on wide ground, the catalogue with its world items spawnable, and the item manager in the scene.</summary>
    private static BenchPeer Peer(string name) => new(name, Frame, 1000, () => CharacterTemplates.Human(), session =>
    {
        foreach (var item in ItemCatalogue.Items)
        {
            session.RegisterTemplate(item.sceneObject);
        }
    }, () =>
    {
        var items = new SceneObject("Items").AddComponent<ItemManager>();
        items.ItemsList = ItemCatalogue.Items;
        items.SetupCatalogue();
        // The full name is needed: inside this namespace, plain Korvane means the namespace and
        // not the class.
        Korvane.Game.Korvane.itemManager = items;
    });
}
