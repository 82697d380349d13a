using System.Diagnostics;
using System.Globalization;
using System.Numerics;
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
    private const float Frame = 0.02f;
    private const int Characters = 50;
    private const int WorldItems = 2000;
    private const int Slots = 30;

    public static int Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var frames = 500;
        var at = Array.IndexOf(args, "--frames");
        if (at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0)
        {
            frames = n;
        }

        // A short warm-up, then each case twice in turn; the better round of each is reported.
        Measure(withItems: true, 50);
        var bare = Better(Measure(withItems: false, frames), Measure(withItems: false, frames));
        var full = Better(Measure(withItems: true, frames), Measure(withItems: true, frames));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"items: idle host frame {bare.FrameMs:F3} ms with {Characters} characters, {full.FrameMs:F3} ms with {WorldItems} world items and full inventories too (+{full.FrameMs - bare.FrameMs:F3} ms; median {bare.MedianMs:F3} -> {full.MedianMs:F3})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"items: a joining client receives {bare.JoinBytes / 1024.0:F1} KB without items, {full.JoinBytes / 1024.0:F1} KB with them (+{(full.JoinBytes - bare.JoinBytes) / 1024.0:F1} KB); after joining {bare.BytesPerSecond:F0} -> {full.BytesPerSecond:F0} B/s"));
        Texts();
        return 0;
    }

    private readonly record struct Result(double FrameMs, double MedianMs, long JoinBytes, double BytesPerSecond);

    private static Result Better(Result a, Result b) => a.MedianMs <= b.MedianMs ? a : b;

    private static Result Measure(bool withItems, int frames)
    {
        var network = new MemoryNetwork(1);
        var host = new Peer("host");
        var peers = new List<Peer> { host };
        try
        {
            host.Do(() =>
            {
                host.Context.Scenes.LoadNow("arena");
                host.Session.StartHost(network.CreateServer(host.Context, "bench", NetSession.DefaultConnectionKey));
            });
            Step(peers, 5);
            host.Do(() =>
            {
                for (var i = 0; i < Characters; i++)
                {
                    var angle = MathF.Tau * i / Characters;
                    var obj = SceneObject.Clone(host.Human, new Vector3(MathF.Cos(angle) * 40, 0.03f, MathF.Sin(angle) * 40), Quaternion.Identity);
                    host.Session.NetSpawn(obj);
                }
            });
            Step(peers, 5);
            if (withItems)
            {
                host.Do(() =>
                {
                    var catalogue = ItemCatalogue.Items;
                    foreach (var c in SceneObject.FindAll<CharacterInventory>())
                    {
                        for (var s = 0; s < Slots; s++)
                        {
                            c.AddItemByItemDataNoLimit(catalogue[s % catalogue.Length], 5, -1, s < 8 ? s : -1);
                        }

                        foreach (var key in new[] { "HelmetMedium", "VestMedium", "Backpack", "AssaultRifle" })
                        {
                            c.EquipItem(c.Items.First(x => x.Item == ItemCatalogue.Item(key)));
                        }

                        c.ToggleUseEquipped(c.Items.First(x => x.Item == ItemCatalogue.Item("AssaultRifle")));
                    }

                    var random = new Random(5);
                    for (var i = 0; i < WorldItems; i++)
                    {
                        var item = catalogue[random.Next(catalogue.Length)];
                        var position = new Vector3(random.Next(-480, 480) + 0.5f, 0.05f, random.Next(-480, 480) + 0.5f);
                        var placed = SceneObject.Clone(item.sceneObject, position, Quaternion.Identity);
                        placed.GetComponent<ItemData>()!.SetupDrop(item.NumTag, random.Next(1, 40));
                        host.Session.NetSpawn(placed);
                    }
                });
            }

            Step(peers, 50);

            var times = new double[frames];
            var clock = new Stopwatch();
            for (var f = 0; f < frames; f++)
            {
                clock.Restart();
                host.Runner.Step();
                times[f] = clock.Elapsed.TotalMilliseconds;
            }

            var watcher = new Peer("watcher");
            peers.Add(watcher);
            watcher.Do(() => watcher.Session.StartClient(network.CreateClient(watcher.Context, "bench", NetSession.DefaultConnectionKey)));
            for (var i = 0; i < 500 && !(watcher.Session.IsConnected && watcher.Context.Scenes.ActiveScene.Name == "arena"); i++)
            {
                Step(peers);
            }

            Step(peers, 50);
            var stats = watcher.Session.ServerConnection!.Stats;
            var joined = stats.BytesIn;
            Step(peers, 250);
            var perSecond = (stats.BytesIn - joined) / (250 * Frame);
            Array.Sort(times);
            return new Result(times.Average(), times[times.Length / 2], joined, perSecond);
        }
        finally
        {
            foreach (var p in peers)
            {
                p.Context.Dispose();
            }
        }
    }

    /// <summary>Writes and reads the texts of a full inventory many times and reports the time per text.</summary>
    private static void Texts()
    {
        var peer = new Peer("texts");
        try
        {
            peer.Do(() =>
            {
                peer.Context.Scenes.LoadNow("arena");
                var character = SceneObject.Clone(peer.Human, Vector3.Zero, Quaternion.Identity).GetComponent<CharacterInventory>()!;
                peer.Runner.Step();
                var catalogue = ItemCatalogue.Items;
                for (var s = 0; s < Slots; s++)
                {
                    character.AddItemByItemDataNoLimit(catalogue[s % catalogue.Length], 5 + s, s % 3 == 0 ? 12 : -1, s < 8 ? s : -1);
                }

                var manager = ItemManager.Find()!;
                const int rounds = 20_000;
                var text = character.GetItemDataText();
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
                var count = 0;
                for (var i = 0; i < rounds; i++)
                {
                    count += ItemListText.Read(text, manager, out _).Count;
                }

                var read = clock.Elapsed.TotalMicroseconds / rounds;
                var sticker = character.GenStickerTextData();
                clock.Restart();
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
            peer.Context.Dispose();
        }
    }

    private static void Step(List<Peer> peers, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            foreach (var p in peers)
            {
                p.Runner.Step();
            }
        }
    }

    /// <summary>A peer with flat ground, the catalogue (its world items spawnable), the human template and a game manager.</summary>
    private sealed class Peer
    {
        public Peer(string name)
        {
            Context = new EngineContext(new EngineOptions { Name = name });
            Runner = new HeadlessHost(Context, Frame);
            Do(() =>
            {
                Context.Scenes.List.Add("arena", _ =>
                {
                    var ground = new SceneObject("Ground") { Layer = TestLevelScene.GroundLayer };
                    ground.Transform.Position = new Vector3(0, -0.5f, 0);
                    ground.AddComponent<BoxCollider>().size = new Vector3(1000, 1, 1000);
                    var items = new SceneObject("Items").AddComponent<ItemManager>();
                    items.ItemsList = ItemCatalogue.Items;
                    items.SetupCatalogue();
                    Korvane.Game.Korvane.itemManager = items;
                });
                Session = new NetSession(Context);
                Human = CharacterTemplates.Human();
                Session.RegisterTemplate(Human);
                foreach (var item in ItemCatalogue.Items)
                {
                    Session.RegisterTemplate(item.sceneObject);
                }

                Korvane.Game.Korvane.gameManager = new SceneObject("GameManager").AddComponent<GameManager>();
            });
        }

        public EngineContext Context { get; }

        public HeadlessHost Runner { get; }

        public NetSession Session { get; private set; } = null!;

        public SceneObject Human { get; private set; } = null!;

        public void Do(Action action)
        {
            using (Context.Enter())
            {
                action();
            }
        }
    }
}
