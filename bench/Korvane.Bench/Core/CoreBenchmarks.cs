using BenchmarkDotNet.Attributes;
using Korvane.Engine;

namespace Korvane.Bench.Core;

/// <summary>Frame cost with many objects, cloning a template, and the settings store.</summary>
[MemoryDiagnoser]
[GcConcurrent(false)]
public class CoreBenchmarks
{
    private EngineContext context = null!;
    private HeadlessHost host = null!;
    private EngineContext cloneContext = null!;
    private HeadlessHost cloneHost = null!;
    private SceneObject template = null!;
    private PrefsStore store = null!;
    private PrefsStore fileStore = null!;
    private string storeDir = null!;
    private int generation;

    [GlobalSetup]
    public void Setup()
    {
        context = new EngineContext(new EngineOptions { Name = "bench" });
        host = new HeadlessHost(context, 1f / 60f);
        using (context.Enter())
        {
            for (var i = 0; i < 10_000; i++)
            {
                new SceneObject("spinner").AddComponent<Spinner>();
            }

        }

        // Cloning runs in a context of its own, whose frames stay tiny.
        cloneContext = new EngineContext(new EngineOptions { Name = "clone-bench" });
        cloneHost = new HeadlessHost(cloneContext, 1f / 60f);
        using (cloneContext.Enter())
        {
            template = SceneObject.CreateTemplate("crate stack");
            var parent = template.Transform;
            for (var i = 1; i < 50; i++)
            {
                var o = new SceneObject("part" + i, i % 5 == 0 ? template.Transform : parent);
                o.Transform.LocalPosition = new System.Numerics.Vector3(i, 0, 0);
                var spin = o.AddComponent<Spinner>();
                spin.Speed = i;
                spin.Link = template.Transform;
                parent = o.Transform;
            }
        }

        host.RunFrames(2);
        store = PrefsStore.InMemory();
        store.SetInt("Cash", 300);
        storeDir = Path.Combine(Path.GetTempPath(), "korvane-bench-" + Environment.ProcessId);
        fileStore = PrefsStore.OpenFile(Path.Combine(storeDir, "settings.db"));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        context.Dispose();
        cloneContext.Dispose();
        fileStore.Dispose();
        Directory.Delete(storeDir, true);
    }

    /// <summary>One headless frame of 10,000 objects with one per-frame component each.</summary>
    [Benchmark]
    public void Frame_10000_objects() => host.Step();

    /// <summary>
    /// Cloning a 50-object template, then destroying the copy and running a frame (so the scene stays the same
    /// size and the per-frame lists are kept as in play); the frame of a near-empty scene costs little.
    /// </summary>
    [Benchmark]
    public void Clone_50_object_template()
    {
        using (cloneContext.Enter())
        {
            var copy = SceneObject.Clone(template);
            SceneObject.DestroyImmediate(copy);
        }

        cloneHost.Step();
    }

    /// <summary>A frame of the near-empty scene alone, to subtract from the clone figure.</summary>
    [Benchmark]
    public void Frame_empty_scene() => cloneHost.Step();

    [Benchmark]
    public int Store_read() => store.GetInt("Cash");

    /// <summary>Changing 100 keys and flushing them to the SQLite file in one transaction.</summary>
    [Benchmark]
    public void Store_flush_100_keys()
    {
        generation++;
        for (var k = 0; k < 100; k++)
        {
            fileStore.SetInt(Keys[k], generation);
        }

        fileStore.Save();
    }

    private static readonly string[] Keys = [.. Enumerable.Range(0, 100).Select(i => "key" + i)];

    public sealed class Spinner : Component
    {
        public float Speed = 1;
        public Transform? Link;
        public float Angle;

        protected internal override void OnUpdate() => Angle += Speed * Time.deltaTime;
    }
}
