/*
 * Measures what state replication costs in bytes and in time, and prints the figures. Run can
 * start BenchmarkDotNet over StateUpdateBenchmarks, then calls the same class by hand for message
 * sizes, and lastly builds a fresh BenchWorld for each traffic and frame-time figure. BenchMover
 * is the replicated component throughout: its setters name a dirty bit for each field, Serialize
 * writes the fields in the mask, and Deserialize reads them back in the same order. MoverState
 * holds the same values for MessagePack.
 */
using System.Buffers;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Korvane.Engine;
using MessagePack;

namespace Korvane.Bench.Net;

/// <summary>
/// Figures of the networking layer: serialise-and-apply speed of a state update against MessagePack over the
/// same fields; bytes a second a client receives with 30 moving objects; host time a frame with 16 clients.
/// <c>Run(["--quick"])</c> skips the BenchmarkDotNet part.
/// </summary>
public static class NetBench
{
    public static int Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (!args.Contains("--quick"))
        {
            // The emit toolchain runs the benchmarks inside this process instead of building and
            // starting a separate one. Disabling the validator lets the run go on when a
            // referenced assembly was built without optimisation.
            var config = ManualConfig.CreateMinimumViable()
                .AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance))
                .WithOptions(ConfigOptions.DisableOptimizationsValidator);
            BenchmarkRunner.Run<StateUpdateBenchmarks>(config);
        }

        // BenchmarkDotNet calls the setup and cleanup methods only in its own runs, so they are
        // called by hand here. The sizes come from one call of each method, in the order in which
        // they stand in the text.
        var sizes = new StateUpdateBenchmarks();
        sizes.SetUp();
        Console.WriteLine($"update size: engine, four fields {sizes.EngineAllFields()} B, position only {sizes.EnginePositionOnly()} B; MessagePack, four fields {sizes.MessagePackBytes()} B");
        sizes.TearDown();

        foreach (var channel in new[] { NetChannel.Unreliable, NetChannel.Reliable })
        {
            var (bytesPerSecond, messagesPerSecond) = ClientTraffic(channel, objects: 30, seconds: 10);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"traffic: 30 moving objects at 10 updates/s on channel {channel}: {bytesPerSecond:F0} B/s and {messagesPerSecond:F0} messages/s to one client"));
        }

        // The printed 46 is the 30 spawned movers plus one player object for each of the 16
        // clients, so the text must change together with these arguments.
        var (mean, p99) = HostFrameTime(clients: 16, movers: 30, frames: 600);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"host frame: 16 clients, 46 moving objects: mean {mean * 1000:F3} ms, 99th percentile {p99 * 1000:F3} ms"));
        return 0;
    }

    /// <summary>Bytes and messages a second one client receives while the host moves <paramref name="objects"/> objects every frame.</summary>
    public static (double BytesPerSecond, double MessagesPerSecond) ClientTraffic(int channel, int objects, float seconds)
    {
        using var world = new BenchWorld(clients: 1, channel);
        var movers = world.SpawnMovers(objects);
        // Runs frames before the counters are read, so that the first burst of spawn messages
        // stays out of the measured traffic.
        world.Step(30);
        var stats = world.Clients[0].Session.ServerConnection!.Stats;
        // The counters are running totals, so their values at the start are kept and subtracted at
        // the end.
        var (bytes, messages) = (stats.BytesIn, stats.MessagesIn);
        // Counts 60 frames to a simulated second, so 10 seconds is 600 frames. The rates refer to
        // this simulated time, however long the loop takes to run.
        var frames = (int)(seconds * 60);
        for (var f = 0; f < frames; f++)
        {
            world.Move(movers, f);
            world.Step(1);
        }

        return ((stats.BytesIn - bytes) / seconds, (stats.MessagesIn - messages) / seconds);
    }

    /// <summary>Mean and 99th percentile of the host's frame time, in seconds.</summary>
    public static (double Mean, double P99) HostFrameTime(int clients, int movers, int frames)
    {
        using var world = new BenchWorld(clients, NetChannel.Unreliable);
        var moving = world.SpawnMovers(movers);
        // The player template is the mover template, so each player object has a BenchMover and
        // can move with the rest. This needs every connection to have its player already, which
        // the BenchWorld constructor waits for.
        moving.AddRange(world.Host.Session.Connections.Select(c => c.PlayerObject!.GetComponent<BenchMover>()!));
        world.Step(30);
        var times = new double[frames];
        for (var f = 0; f < frames; f++)
        {
            world.Move(moving, f);
            // The clock covers the host's step alone; moving the objects and stepping the clients
            // stay outside it.
            var clock = Stopwatch.StartNew();
            world.HostRunner.Step();
            times[f] = clock.Elapsed.TotalSeconds;
            world.StepClients();
        }

        Array.Sort(times);
        // The array must be sorted for the percentile: with 600 frames the index is 594, the
        // sixth-largest time. At least one frame is needed, since Average throws on an empty
        // array.
        return (times.Average(), times[(int)(frames * 0.99)]);
    }
}

/// <summary>The state of a moving thing: position, rotation, health and ammunition, one level of four fields.</summary>
public sealed class BenchMover : NetComponent
{
    /// <summary>
    /// The base class's sync bits come first, so this class's four bits start after them and do not
    /// overlap. Relative to this base they are 1, 2, 4 and 8, the values which Serialize and
    /// Deserialize test.
    /// </summary>
    private const int LevelBase = NetComponent.SyncCount;
    public const ulong PositionBit = 1UL << LevelBase;
    public const ulong RotationBit = 2UL << LevelBase;
    public const ulong HealthBit = 4UL << LevelBase;
    public const ulong AmmoBit = 8UL << LevelBase;

    private Vector3 position;
    private Quaternion rotation = Quaternion.Identity;
    private int health = 100;
    private int ammo = 30;

    public Vector3 Position
    {
        get => position;
        // Passes the field by reference along with its own bit, which is how a change to this one
        // field finds its way into the dirty mask.
        set => SetSynced(ref position, value, PositionBit);
    }

    public Quaternion Rotation
    {
        get => rotation;
        set => SetSynced(ref rotation, value, RotationBit);
    }

    public int Health
    {
        get => health;
        set => SetSynced(ref health, value, HealthBit);
    }

    public int Ammo
    {
        get => ammo;
        set => SetSynced(ref ammo, value, AmmoBit);
    }

    /// <summary>
    /// Writes the base level first, then this level's mask, then the fields whose bit is set, in
    /// ascending bit order. With position and health changed the mask is 1 + 4 = 5, so a vector and
    /// one packed integer follow it. A new field needs its own bit, a higher count in both mask
    /// calls and a matching read in Deserialize.
    /// </summary>
    protected internal override void Serialize(NetWriter writer, bool initial)
    {
        base.Serialize(writer, initial);
        var mask = WriteLevelMask(writer, initial, LevelBase, 4);
        if ((mask & 1) != 0)
        {
            writer.WriteVector3(position);
        }

        if ((mask & 2) != 0)
        {
            writer.WriteQuaternion(rotation);
        }

        if ((mask & 4) != 0)
        {
            writer.WritePackedInt32(health);
        }

        if ((mask & 8) != 0)
        {
            writer.WritePackedInt32(ammo);
        }
    }

    /// <summary>
    /// Mirrors Serialize step by step. The fields carry no tag or length of their own, so a read in
    /// another order or of another type would misread everything after it. Values go through
    /// ApplySynced instead of the property setters, which keeps received state apart from local
    /// changes.
    /// </summary>
    protected internal override void Deserialize(NetReader reader, bool initial)
    {
        base.Deserialize(reader, initial);
        var mask = ReadLevelMask(reader, initial, 4);
        if ((mask & 1) != 0)
        {
            ApplySynced(ref position, reader.ReadVector3());
        }

        if ((mask & 2) != 0)
        {
            ApplySynced(ref rotation, reader.ReadQuaternion());
        }

        if ((mask & 4) != 0)
        {
            ApplySynced(ref health, reader.ReadPackedInt32());
        }

        if ((mask & 8) != 0)
        {
            ApplySynced(ref ammo, reader.ReadPackedInt32());
        }
    }
}

/// <summary>The same four fields for MessagePack, the vectors as their floats.</summary>
[MessagePackObject]
public sealed class MoverState
{
    /// <summary>
    /// Integer keys make MessagePack write the object as an array in key order, without member
    /// names: seven floats and two integers here. Each key must stay unique.
    /// </summary>
    [Key(0)]
    public float X { get; set; }

    [Key(1)]
    public float Y { get; set; }

    [Key(2)]
    public float Z { get; set; }

    [Key(3)]
    public float RotX { get; set; }

    [Key(4)]
    public float RotY { get; set; }

    [Key(5)]
    public float RotZ { get; set; }

    [Key(6)]
    public float RotW { get; set; }

    [Key(7)]
    public int Health { get; set; }

    [Key(8)]
    public int Ammo { get; set; }
}

/// <summary>One state update written and applied: the engine's dirty-mask format against MessagePack.</summary>
[MemoryDiagnoser]
public class StateUpdateBenchmarks
{
    private static readonly MessagePackSerializerOptions PackOptions = MessagePackSerializerOptions.Standard;

    private readonly NetWriter writer = new(256);
    private readonly NetReader reader = new();
    private readonly ArrayBufferWriter<byte> packBuffer = new(256);
    private EngineContext? context;
    private BenchMover source = null!;
    private BenchMover target = null!;
    private MoverState state = null!;
    /// <summary>
    /// Goes up on every benchmark call, so the position differs from the one before and there is a
    /// change to send.
    /// </summary>
    private int tick;

    /// <summary>
    /// Puts the sender and the receiver in one context without a session; an update passes between
    /// them only through the writer's buffer.
    /// </summary>
    [GlobalSetup]
    public void SetUp()
    {
        context = new EngineContext(new EngineOptions { Name = "bench" });
        using (context.Enter())
        {
            var a = new SceneObject("a");
            a.AddComponent<NetIdentity>();
            source = a.AddComponent<BenchMover>();
            var b = new SceneObject("b");
            b.AddComponent<NetIdentity>();
            target = b.AddComponent<BenchMover>();
        }

        state = new MoverState();
    }

    [GlobalCleanup]
    public void TearDown() => context?.Dispose();

    /// <summary>Every field changed: mask and four fields, as the host sends them, read back into a live component.</summary>
    [Benchmark(Baseline = true)]
    public int EngineAllFields()
    {
        tick++;
        source.Position = new Vector3(tick, 1, 2);
        source.Rotation = new Quaternion(0, tick, 0, 1);
        // The masks keep the values small however long the run lasts: tick 130 gives health 2 and
        // ammunition 2. MessagePack stores integers from 0 to 127 in a single byte.
        source.Health = tick & 127;
        source.Ammo = tick & 63;
        writer.Reset();
        source.WriteState(writer, initial: false, source.DirtyBits);
        // Must follow WriteState, which is given the dirty bits. Clearing them makes the next
        // update hold only its own changes; otherwise the position-only benchmark would send the
        // other fields too.
        source.ClearDirtyForBench();
        // Reads straight from the writer's array without a copy, so the update has to be applied
        // before the writer is reset and written again.
        reader.Reset(writer.AsSegment().Array!, 0, writer.Length);
        target.ReadState(reader, initial: false);
        return writer.Length;
    }

    /// <summary>Only the position changed: the usual case of a moving object.</summary>
    [Benchmark]
    public int EnginePositionOnly()
    {
        tick++;
        // Only this setter runs, so the mask holds just the position bit, provided the previous
        // call cleared the others.
        source.Position = new Vector3(tick, 1, 2);
        writer.Reset();
        source.WriteState(writer, initial: false, source.DirtyBits);
        source.ClearDirtyForBench();
        reader.Reset(writer.AsSegment().Array!, 0, writer.Length);
        target.ReadState(reader, initial: false);
        return writer.Length;
    }

    /// <summary>The four fields through MessagePack (it has no deltas, so every field goes every time).</summary>
    [Benchmark]
    public int MessagePackAllFields()
    {
        tick++;
        (state.X, state.Y, state.Z) = (tick, 1, 2);
        (state.RotX, state.RotY, state.RotZ, state.RotW) = (0, tick, 0, 1);
        state.Health = tick & 127;
        state.Ammo = tick & 63;
        // Rewinds the buffer without zeroing or releasing it, so repeated calls reuse the same
        // memory.
        packBuffer.ResetWrittenCount();
        MessagePackSerializer.Serialize(packBuffer, state, PackOptions);
        var copy = MessagePackSerializer.Deserialize<MoverState>(packBuffer.WrittenMemory, PackOptions);
        // Adding the copy's health makes the result depend on the deserialised object. The return
        // value is therefore not a size; MessagePackBytes reads the written count instead.
        return packBuffer.WrittenCount + copy.Health;
    }

    /// <summary>The size of the MessagePack form of the four fields.</summary>
    public int MessagePackBytes()
    {
        // Run for its side effect of filling packBuffer, whose written count is the size wanted.
        MessagePackAllFields();
        return packBuffer.WrittenCount;
    }
}

internal static class BenchMoverExtensions
{
    public static void ClearDirtyForBench(this NetComponent c) => c.ClearDirty();
}
