using System.Diagnostics;

namespace Korvane.Engine;

/// <summary>
/// The scenes of one engine context: the scene list, the loaded scenes, the persistent scene, and loads by
/// name or position, replacing at the end of the frame or built over several frames.
/// </summary>
public sealed class SceneManager
{
    private readonly EngineContext context;
    private readonly List<Scene> loaded = [];
    private readonly List<SceneLoadOperation> asyncLoads = [];
    private int pendingLoad = -1;
    private Scene? building;

    internal SceneManager(EngineContext context)
    {
        this.context = context;
        Persistent = new Scene("DontDestroyOnLoad", -1) { IsLoaded = true };
        var start = new Scene("Untitled", -1) { IsLoaded = true };
        loaded.Add(start);
    }

    /// <summary>The scenes of the game, in build order.</summary>
    public SceneList List { get; set; } = new();

    /// <summary>Raised after a newly loaded scene's objects have been created.</summary>
    public event Action<Scene, LoadSceneMode>? Loaded;

    /// <summary>Raised after a scene's objects have been destroyed by a load that replaced it.</summary>
    public event Action<Scene>? Unloaded;

    /// <summary>The scene new objects go to: the last loaded one.</summary>
    public Scene ActiveScene => loaded[^1];

    /// <summary>The loaded scenes, in load order (the persistent scene is not among them).</summary>
    public IReadOnlyList<Scene> LoadedScenes => loaded;

    public int SceneCount => loaded.Count;

    public Scene GetSceneAt(int index) => loaded[index];

    /// <summary>The load being built over frames now, if any (what a loading screen shows).</summary>
    public SceneLoadOperation? PendingLoad => asyncLoads.Count > 0 ? asyncLoads[0] : null;

    internal Scene Persistent { get; }

    internal Scene SceneForNewObjects => building ?? ActiveScene;

    /// <summary>Seconds of real time a frame may spend building a scene that loads over several frames.</summary>
    public double AsyncBudgetSeconds { get; set; } = 0.008;

    /// <summary>Replaces the loaded scenes with the named one at the end of the frame.</summary>
    public bool Load(string name)
    {
        var index = List.IndexOf(name);
        if (index < 0)
        {
            context.Log.Error($"Scene '{name}' couldn't be loaded because it is not in the scene list.");
            return false;
        }

        pendingLoad = index;
        return true;
    }

    public bool Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= List.Count)
        {
            context.Log.Error($"Scene with build index {buildIndex} couldn't be loaded because it is not in the scene list.");
            return false;
        }

        pendingLoad = buildIndex;
        return true;
    }

    /// <summary>Builds the named scene over the coming frames and then replaces the loaded scenes with it.</summary>
    public SceneLoadOperation LoadAsync(string name)
    {
        var index = List.IndexOf(name);
        if (index < 0)
        {
            context.Log.Error($"Scene '{name}' couldn't be loaded because it is not in the scene list.");
            var failed = new SceneLoadOperation(name, -1, context.Time.FrameCount);
            failed.Finish(false);
            return failed;
        }

        return LoadAsync(index);
    }

    public SceneLoadOperation LoadAsync(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= List.Count)
        {
            context.Log.Error($"Scene with build index {buildIndex} couldn't be loaded because it is not in the scene list.");
            var failed = new SceneLoadOperation(buildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture), buildIndex, context.Time.FrameCount);
            failed.Finish(false);
            return failed;
        }

        var op = new SceneLoadOperation(List.NameAt(buildIndex), buildIndex, context.Time.FrameCount);
        asyncLoads.Add(op);
        return op;
    }

    /// <summary>Loads a scene at once, outside the frame (the hosts use it at start-up).</summary>
    public void LoadNow(int buildIndex)
    {
        pendingLoad = -1;
        var scene = new Scene(List.NameAt(buildIndex), buildIndex);
        var batch = Build(scene);
        Replace(scene, batch);
    }

    public void LoadNow(string name)
    {
        var index = List.IndexOf(name);
        if (index < 0)
        {
            throw new ArgumentException($"The scene \"{name}\" is not in the scene list.", nameof(name));
        }

        LoadNow(index);
    }

    /// <summary>The scene-switch step at the end of each frame.</summary>
    internal void ProcessSwitch()
    {
        if (pendingLoad >= 0)
        {
            var index = pendingLoad;
            pendingLoad = -1;
            // A plain load supersedes the loads still being built.
            foreach (var op in asyncLoads)
            {
                Abandon(op);
            }

            asyncLoads.Clear();
            LoadNow(index);
            return;
        }

        if (asyncLoads.Count == 0)
        {
            return;
        }

        var current = asyncLoads[0];
        if (current.StartFrame >= context.Time.FrameCount)
        {
            return;
        }

        if (!current.Built)
        {
            current.Scene ??= new Scene(current.SceneName, current.BuildIndex);
            current.Steps ??= List.Builder(current.BuildIndex, current.Scene).GetEnumerator();
            var clock = Stopwatch.StartNew();
            context.Runtime.AttachBatchOrBegin(current);
            building = current.Scene;
            try
            {
                do
                {
                    if (!current.Steps.MoveNext())
                    {
                        current.Built = true;
                        break;
                    }

                    current.Progress = 0.9f * MathUtil.Clamp01(current.Steps.Current);
                }
                while (clock.Elapsed.TotalSeconds < AsyncBudgetSeconds);
            }
            finally
            {
                building = null;
                current.Batch = context.Runtime.DetachBatch();
            }

            if (current.Built)
            {
                current.Progress = 0.9f;
            }
        }

        if (current.Built && current.AllowSceneActivation)
        {
            asyncLoads.RemoveAt(0);
            context.Runtime.AttachBatch(current.Batch!);
            Replace(current.Scene!, null, batchAttached: true);
            current.Finish(true);
        }
    }

    private void Abandon(SceneLoadOperation op)
    {
        if (op.Batch is not null)
        {
            foreach (var o in op.Batch)
            {
                if (o.IsAlive && o.Parent is null)
                {
                    context.Runtime.DestroyNow(o);
                }
            }
        }

        op.Finish(false);
    }

    private List<SceneObject> Build(Scene scene)
    {
        context.Runtime.BeginBatch();
        building = scene;
        try
        {
            foreach (var _ in List.Builder(scene.BuildIndex, scene))
            {
            }
        }
        catch (Exception e)
        {
            context.Log.Error($"Building the scene \"{scene.Name}\" failed: {e}");
        }
        finally
        {
            building = null;
        }

        return context.Runtime.DetachBatch();
    }

    private void Replace(Scene scene, List<SceneObject>? batch, bool batchAttached = false)
    {
        var old = loaded.ToArray();
        loaded.Clear();
        foreach (var s in old)
        {
            foreach (var root in s.RootObjects.ToArray())
            {
                context.Runtime.DestroyNow(root);
            }

            s.IsLoaded = false;
        }

        scene.IsLoaded = true;
        loaded.Add(scene);
        foreach (var s in old)
        {
            Raise(() => Unloaded?.Invoke(s), "scene-unloaded");
        }

        if (!batchAttached)
        {
            context.Runtime.AttachBatch(batch!);
        }

        context.Runtime.EndBatch();
        context.Time.LevelLoadedAt = context.Time.Time;
        Raise(() => Loaded?.Invoke(scene, LoadSceneMode.Single), "scene-loaded");
    }

    private void Raise(Action raise, string what)
    {
        try
        {
            raise();
        }
        catch (Exception e) when (!context.RethrowExceptions)
        {
            context.Log.Error($"A {what} handler failed: {e}");
        }
    }
}
