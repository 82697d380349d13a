/*
 * Checks how scenes replace one another: at once, at the end of a frame, or over several frames
 * through a load operation. Scenes supplies three builders, and a test assigns that list to its
 * context before loading by index or name. Probe components log creation and destruction into one
 * static list, which gives the order of events across scenes. Loads queued through the static
 * Engine.Scenes take effect only as the test steps its host.
 */
namespace Korvane.Engine.Tests.Scene;

public class SceneLoadTests
{
    private sealed class Probe : Component
    {
        /// <summary>
        /// Static because the builders create the probes themselves and the test has no instance to
        /// ask. The order test locks the list and clears it before its first load.
        /// </summary>
        public static readonly List<string> Events = [];
        public string Label = "";
        public bool SawLoadedScene;

        protected internal override void OnCreated()
        {
            Events.Add("created " + sceneObject.Name);
            // The menu builder creates "other" after the object carrying this probe, so finding it
            // here means OnCreated waited until the builder had finished.
            SawLoadedScene = SceneObject.Find("other") is not null;
        }

        protected internal override void OnDestroy() => Events.Add("destroyed " + sceneObject.Name);
    }

    private static SceneList Scenes() => new SceneList()
        .Add("boot", s =>
        {
            new SceneObject("keeper").AddComponent<Probe>().sceneObject.MarkPersistent();
            new SceneObject("boot-only").AddComponent<Probe>();
        })
        .Add("menu", s =>
        {
            new SceneObject("menu-object").AddComponent<Probe>();
            new SceneObject("other");
        })
        .Add("slow", Slow);

    /// <summary>
    /// Yields 0.25, 0.5, 0.75 and 1 as progress, with one new root object before each. The float
    /// divisor matters, since integer division would give 0 for the first three.
    /// </summary>
    private static IEnumerable<float> Slow(Engine.Scene scene)
    {
        for (var i = 1; i <= 4; i++)
        {
            new SceneObject("part" + i);
            yield return i / 4f;
        }
    }

    [Fact]
    public void Loading_replaces_the_scene_at_the_end_of_the_frame_and_keeps_persistent_objects()
    {
        lock (Probe.Events)
        {
            using var t = new TestContext();
            Probe.Events.Clear();
            t.Context.Scenes.List = Scenes();
            var loaded = new List<string>();
            t.Context.Scenes.Loaded += (s, _) => loaded.Add(s.Name);
            t.Context.Scenes.LoadNow(0);
            Assert.Equal("boot", t.Context.Scenes.ActiveScene.Name);

            Assert.True(Engine.Scenes.Load("menu"));
            // Load only queues the change and returns whether the scene is known; boot stays
            // active until the step ends.
            Assert.Equal("boot", t.Context.Scenes.ActiveScene.Name);
            t.Host.Step();
            Assert.Equal("menu", t.Context.Scenes.ActiveScene.Name);
            Assert.Equal(["boot", "menu"], loaded);
            // The old scene's object goes before the new one's OnCreated runs, and the persistent
            // keeper has no destroyed entry.
            Assert.Equal(["created keeper", "created boot-only", "destroyed boot-only", "created menu-object"], Probe.Events);
            Assert.NotNull(SceneObject.Find("keeper"));
            Assert.True(SceneObject.Find("keeper")!.IsPersistent);
            Assert.True(SceneObject.Find("menu-object")!.GetComponent<Probe>()!.SawLoadedScene);

            Assert.False(Engine.Scenes.Load("nowhere"));
            Assert.Contains(t.Log, e => e.Level == LogLevel.Error && e.Text.Contains("'nowhere'", StringComparison.Ordinal));
            Assert.True(Engine.Scenes.Load(0));
            t.Host.Step();
            // Loading the first scene again builds a second keeper; guarding against that is the game's job.
            Assert.Equal(2, SceneObject.FindAll<Probe>().Count(p => p.sceneObject.Name == "keeper"));
        }
    }

    [Fact]
    public void An_asynchronous_load_reports_progress_and_completes_on_a_later_frame()
    {
        using var t = new TestContext();
        t.Context.Scenes.List = Scenes();
        t.Context.Scenes.AsyncBudgetSeconds = 0; // one builder step a frame
        t.Context.Scenes.LoadNow("menu");
        var op = Engine.Scenes.LoadAsync("slow");
        var completed = 0;
        op.Completed += _ => completed++;
        var progress = new List<float>();
        t.Host.Step();
        Assert.False(op.IsDone);
        // The bound of ten keeps a load that never finishes from hanging the test; the assertion
        // after the loop then fails instead.
        for (var i = 0; i < 10 && !op.IsDone; i++)
        {
            progress.Add(op.Progress);
            Assert.Equal(op.IsDone ? "slow" : "menu", t.Context.Scenes.ActiveScene.Name);
            t.Host.Step();
        }

        Assert.True(op.IsDone && op.Succeeded);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, completed);
        // Comparing the samples with their own sorted copy shows that progress never went
        // backwards.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.True(progress.Count >= 3);
        Assert.Equal("slow", t.Context.Scenes.ActiveScene.Name);
        Assert.Equal(4, t.Context.Scenes.ActiveScene.RootCount);

        // The level's clock starts in the frame the scene became active.
        Assert.True(Time.time > 0);
        Assert.Equal(0f, Time.timeSinceLevelLoad);
        t.Host.Step();
        Assert.Equal(t.Context.Time.FrameDeltaTime, Time.timeSinceLevelLoad, 5);

        var bad = Engine.Scenes.LoadAsync("missing");
        // An unknown name yields an operation that is already done but not successful, so callers
        // must check Succeeded as well as IsDone.
        Assert.True(bad.IsDone);
        Assert.False(bad.Succeeded);
    }

    [Fact]
    public void Activation_can_be_held_back_until_allowed()
    {
        using var t = new TestContext();
        t.Context.Scenes.List = Scenes();
        var op = Engine.Scenes.LoadAsync("menu");
        op.AllowSceneActivation = false;
        t.Host.RunFrames(5);
        Assert.False(op.IsDone);
        // Progress stops at 0.9 while activation is withheld, and the new scene's objects cannot
        // be found until it is allowed.
        Assert.Equal(0.9f, op.Progress);
        Assert.Null(SceneObject.Find("menu-object"));
        op.AllowSceneActivation = true;
        t.Host.Step();
        Assert.True(op.IsDone);
        Assert.NotNull(SceneObject.Find("menu-object"));
    }
}
