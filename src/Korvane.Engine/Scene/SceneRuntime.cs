/*
 * Keeps scene objects in creation order and drives the callbacks of their components. Register and
 * OnComponentAdded bring objects in; unless a batch holds them back, Activate runs OnCreated, and
 * Enable puts the component on the per-frame lists, calls OnEnable and queues it for OnStart.
 * RunStarts must have started a component before Run will call its frame methods. RefreshActive,
 * OnEnabledChanged and DestroyNow lead back out through Disable. User callbacks can re-enter
 * nearly any method here, so flags are set before a callback runs and read again after it.
 * Destroyed entries stay in the lists and indexes, skipped by readers, until a sweep removes them.
 */
using System.Collections;
using System.Diagnostics;

namespace Korvane.Engine;

/// <summary>
/// The live objects of one engine context and their lifecycle: activation, the per-frame call lists,
/// timed routines, scheduled calls and the destroy queue.
/// </summary>
internal sealed class SceneRuntime
{
    private readonly EngineContext context;
    private readonly List<SceneObject> objects = [];
    private readonly Queue<Component> startQueue = new();
    private readonly List<Routine> routines = [];
    private readonly List<ScheduledCall> calls = [];
    /// <summary>
    /// Due is on the engine clock; negative infinity marks an entry that the next RunDestroyQueue
    /// takes whatever the time is.
    /// </summary>
    private readonly List<(object Target, double Due)> destroyQueue = [];
    /// <summary>
    /// Used as a stack: the last list is the innermost open batch, and Register adds to that one.
    /// </summary>
    private readonly List<List<SceneObject>> batches = [];
    /// <summary>
    /// Keyed by tag, in creation order. Untagged objects have no entry, and destroyed ones may
    /// linger until DestroyNow sweeps.
    /// </summary>
    private readonly Dictionary<string, List<SceneObject>> tagged = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by the exact runtime type of the component, never by a base class or interface.
    /// </summary>
    private readonly Dictionary<Type, List<Component>> byType = [];
    /// <summary>
    /// Caches, per requested type, the matching lists of byType. The arrays hold the same list
    /// instances, so a cached answer goes stale only when byType gains a new key.
    /// </summary>
    private readonly Dictionary<Type, List<Component>[]> byQuery = [];
    /// <summary>
    /// Destroyed objects counted since the last sweep and still listed in objects. Templates are
    /// never listed, so they must not be counted.
    /// </summary>
    private int deadObjects;
    /// <summary>
    /// One rising counter numbers both objects and components, so creation order can be compared
    /// with a plain less-than.
    /// </summary>
    private long nextOrder;

    public SceneRuntime(EngineContext context)
    {
        this.context = context;
    }

    public CallbackList Updates { get; } = new(1);

    public CallbackList LateUpdates { get; } = new(2);

    public CallbackList PhysicsSteps { get; } = new(4);

    public CallbackList Guis { get; } = new(8);

    public DebugLog Log => context.Log;

    public SceneManager Scenes => context.Scenes;

    public Scene SceneForNewObjects => Scenes.SceneForNewObjects;

    public Scene PersistentScene => Scenes.Persistent;

    public int ObjectCount => objects.Count - deadObjects;

    public int RoutineCount => routines.Count;

    public int ScheduledCallCount => calls.Count;

    /// <summary>Every live object of the loaded scenes (and the persistent scene), in creation order.</summary>
    public IEnumerable<SceneObject> LiveObjects
    {
        get
        {
            // An index loop tolerates objects being added while a caller is between two results; a
            // foreach over the list would throw then.
            for (var i = 0; i < objects.Count; i++)
            {
                var o = objects[i];
                if (o.IsAlive && o.Scene is { IsLoaded: true })
                {
                    yield return o;
                }
            }
        }
    }

    // ---- registration --------------------------------------------------------------------------

    public void Attach(SceneObject obj, Component c)
    {
        c.owner = obj;
        c.order = nextOrder++;
        // Enable reads typeInfo without a null check, so a component has to be attached before it
        // can be activated.
        c.typeInfo = ComponentTypeInfo.Get(c.GetType());
    }

    public void Register(SceneObject obj)
    {
        // Templates get a number too, because the component index sorts by the Order of the owner
        // and holds components of templates as well.
        obj.Order = nextOrder++;
        if (obj.IsTemplate)
        {
            return;
        }

        objects.Add(obj);
        if (batches.Count > 0)
        {
            // The active flag below is still computed for a waiting object, but PendingActivation
            // keeps its components from being called until the batch ends.
            obj.PendingActivation = true;
            batches[^1].Add(obj);
        }

        obj.SetActiveInHierarchy(ComputeActive(obj));
    }

    public void OnComponentAdded(SceneObject obj, Component c)
    {
        // Nothing is lost by returning: ActivateBatch picks up the waiting objects, and
        // RefreshActive activates components once their object becomes active. OnCreated is
        // therefore delayed until the object is first active.
        if (obj.IsTemplate || obj.PendingActivation || !obj.ActiveInHierarchy)
        {
            return;
        }

        Activate(c);
    }

    /// <summary>
    /// Starts a batch: objects created until its end wait, and are activated together (in creation order)
    /// when the outermost batch ends. A batch inside another hands its objects to the outer one.
    /// </summary>
    public void BeginBatch() => batches.Add([]);

    public void EndBatch()
    {
        // A batch must be open, or the index throws. With A in the outer batch and B, C in the
        // inner one, ending the inner leaves A, B, C in the outer, still in creation order.
        var batch = batches[^1];
        batches.RemoveAt(batches.Count - 1);
        if (batches.Count > 0)
        {
            batches[^1].AddRange(batch);
            return;
        }

        // The batch is already off the stack here, so objects that callbacks create are activated
        // at once and cannot change the list being walked.
        ActivateBatch(batch);
    }

    /// <summary>Sets the outermost batch aside unactivated (a scene built over several frames).</summary>
    public List<SceneObject> DetachBatch()
    {
        // Takes the most recently opened batch. Its objects keep PendingActivation set, so their
        // components stay silent until the list is attached again and ended.
        var batch = batches[^1];
        batches.RemoveAt(batches.Count - 1);
        return batch;
    }

    /// <summary>Resumes the batch of a scene being built over frames, or begins it.</summary>
    public void AttachBatchOrBegin(SceneLoadOperation op)
    {
        if (op.Batch is null)
        {
            BeginBatch();
        }
        else
        {
            AttachBatch(op.Batch);
        }
    }

    /// <summary>Takes a batch set aside back, to add to it or to end it.</summary>
    public void AttachBatch(List<SceneObject> batch) => batches.Add(batch);

    private void ActivateBatch(List<SceneObject> batch)
    {
        // Three passes, so that callbacks start only when the whole batch is settled: first the
        // waiting marks go, then the active flags are computed, then components are called. The
        // OnCreated of the first object can thus already find the last one.
        foreach (var o in batch)
        {
            o.PendingActivation = false;
        }

        foreach (var o in batch)
        {
            if (o.IsAlive)
            {
                o.SetActiveInHierarchy(ComputeActive(o));
            }
        }

        foreach (var o in batch)
        {
            // Asked again for each object because callbacks of an earlier one may have destroyed
            // it or switched it off.
            if (o.IsAlive && o.ActiveInHierarchy)
            {
                ActivateAll(o);
            }
        }
    }

    // ---- activation --------------------------------------------------------------------------

    private static bool ComputeActive(SceneObject o)
    {
        if (o.IsTemplate || !o.IsAlive || !o.ActiveSelf)
        {
            return false;
        }

        // Only the stored flag of the parent is read, not the whole chain, so parents have to be
        // computed before their children.
        var parent = o.Parent;
        return parent is null || parent.ActiveInHierarchy;
    }

    private void ActivateAll(SceneObject o)
    {
        var list = o.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            Activate(list[i]);
            // A callback may have destroyed or deactivated the object; the remaining components
            // must then not be woken.
            if (!o.IsAlive || !o.ActiveInHierarchy)
            {
                return;
            }
        }
    }

    private void Activate(Component c)
    {
        // Transforms leave here, so they get neither lifecycle callbacks nor a place on the frame
        // lists through this path.
        if (c.destroyed || c is Transform)
        {
            return;
        }

        var o = c.sceneObject;
        if (!c.created)
        {
            // Set before the call, so that an OnCreated which toggles its own object does not run
            // a second time. It runs even for a disabled component; only enabling waits.
            c.created = true;
            Call(c, nameof(Component.OnCreated), static x => x.OnCreated());
        }

        // OnCreated may have disabled or destroyed the component, switched its object off, or
        // already caused a nested Enable, so each condition is read afresh.
        if (!c.destroyed && c.enabled && o.IsAlive && o.ActiveInHierarchy && !c.running)
        {
            Enable(c);
        }
    }

    private void Enable(Component c)
    {
        // Set before OnEnable, so that switching the component off inside that callback reaches
        // Disable.
        c.running = true;
        var info = c.typeInfo!;
        // Nobody sees what a drawing-only component does each frame: it lives on without frame calls.
        if (!(info.DrawingOnly && context.Unwatched))
        {
            if (info.HasUpdate)
            {
                Updates.Add(c);
            }

            if (info.HasLateUpdate)
            {
                LateUpdates.Add(c);
            }

            if (info.HasPhysicsStep)
            {
                PhysicsSteps.Add(c);
            }

            if (info.HasGUI)
            {
                Guis.Add(c);
            }
        }

        // Comes after joining the lists. If OnEnable disables the component, Disable can take it
        // off them again; joining afterwards would leave a stopped component on the lists.
        Call(c, nameof(Component.OnEnable), static x => x.OnEnable());
        // OnStart is due once per component. Disabling and enabling again before RunStarts finds
        // startQueued still set and adds no second entry.
        if (!c.started && !c.startQueued && c.running)
        {
            c.startQueued = true;
            startQueue.Enqueue(c);
        }
    }

    private void Disable(Component c)
    {
        // Cleared before OnDisable, so a nested switch-off does not call it twice. An entry in
        // startQueue is left there; RunStarts drops it if the component is still off by then.
        c.running = false;
        Updates.Remove(c);
        LateUpdates.Remove(c);
        PhysicsSteps.Remove(c);
        Guis.Remove(c);
        Call(c, nameof(Component.OnDisable), static x => x.OnDisable());
    }

    public void OnEnabledChanged(Component c)
    {
        var o = c.sceneObject;
        // For a waiting object the new value of enabled is simply read later, when its batch is
        // activated.
        if (o.IsTemplate || o.PendingActivation || c.destroyed)
        {
            return;
        }

        if (c.enabled)
        {
            if (o.ActiveInHierarchy)
            {
                Activate(c);
            }
        }
        else if (c.running)
        {
            Disable(c);
        }
    }

    /// <summary>Recomputes the active state below an object and runs the enable and disable calls that follow.</summary>
    public void RefreshActive(SceneObject root)
    {
        // Flags are changed first and callbacks run afterwards, because Recompute walks the child
        // lists with foreach and a callback that reparents something would break that walk.
        var changed = new List<SceneObject>();
        Recompute(root, changed);
        // Waiting objects and templates get correct flags but no callbacks.
        if (root.PendingActivation || root.IsTemplate)
        {
            return;
        }

        foreach (var o in changed)
        {
            if (!o.IsAlive)
            {
                continue;
            }

            var list = o.ComponentList;
            // Goes by the flag as it is now, not as it was when collected, since an earlier
            // callback may have turned the object back. The running checks make a repeated visit
            // harmless.
            if (o.ActiveInHierarchy)
            {
                for (var i = 0; i < list.Count; i++)
                {
                    // A callback may switch the object off again; stop enabling then.
                    if (!o.ActiveInHierarchy)
                    {
                        break;
                    }

                    Activate(list[i]);
                }
            }
            else
            {
                for (var i = 0; i < list.Count; i++)
                {
                    if (list[i].running)
                    {
                        Disable(list[i]);
                    }
                }
            }
        }
    }

    private static void Recompute(SceneObject o, List<SceneObject> changed)
    {
        // The object comes before its children because ComputeActive relies on the stored flag of
        // the parent.
        var now = ComputeActive(o);
        if (now != o.ActiveInHierarchy)
        {
            o.SetActiveInHierarchy(now);
            changed.Add(o);
        }

        foreach (var child in o.Transform.Children)
        {
            Recompute(child.sceneObject, changed);
        }
    }

    public void OnParentChanged(SceneObject obj, SceneObject? oldParent)
    {
        // Runs after the transform has been relinked, so obj.Parent is already the new parent.
        var newParent = obj.Parent;
        if (newParent is not null && newParent.IsTemplate != obj.IsTemplate)
        {
            throw new InvalidOperationException("A template and a live object cannot be parented to each other.");
        }

        if (!obj.IsTemplate)
        {
            // Scene root lists hold parentless objects, so one that had no parent leaves the list,
            // and one that has none now joins it.
            if (oldParent is null)
            {
                obj.Scene?.RemoveRoot(obj);
            }

            if (newParent is null)
            {
                (obj.Scene ?? SceneForNewObjects).AddRoot(obj);
            }
            else if (newParent.Scene != obj.Scene)
            {
                // The whole subtree moves along, so that a child never reports a different scene
                // from its parent.
                SetScene(obj, newParent.Scene);
            }
        }

        // Being active depends on the parent, so a move under an inactive object disables the
        // subtree, and a move out may enable it.
        RefreshActive(obj);
    }

    public void MakePersistent(SceneObject root)
    {
        if (root.Scene == PersistentScene)
        {
            return;
        }

        root.Scene?.RemoveRoot(root);
        PersistentScene.AddRoot(root);
        // AddRoot handles the root entry; this carries the scene down to the descendants.
        SetScene(root, PersistentScene);
    }

    private static void SetScene(SceneObject o, Scene? scene)
    {
        o.Scene = scene;
        foreach (var child in o.Transform.Children)
        {
            SetScene(child.sceneObject, scene);
        }
    }

    // ---- per-frame calls -----------------------------------------------------------------------

    public void RunStarts()
    {
        var guard = 0;
        // Components enabled by an OnStart are started in the same call. The guard ends a chain
        // that keeps producing new ones after 1,000,000 entries; the rest stay queued for the next
        // call.
        while (startQueue.Count > 0 && guard++ < 1_000_000)
        {
            var c = startQueue.Dequeue();
            // Cleared before the checks, so that a component skipped because it is off can be
            // queued again by its next Enable.
            c.startQueued = false;
            if (c.started || c.destroyed || !c.running)
            {
                continue;
            }

            c.started = true;
            Call(c, nameof(Component.OnStart), static x => x.OnStart());
        }
    }

    public void RunUpdates() => Run(Updates, nameof(Component.OnUpdate), static c => c.OnUpdate());

    public void RunLateUpdates() => Run(LateUpdates, nameof(Component.OnLateUpdate), static c => c.OnLateUpdate());

    public void RunPhysicsSteps() => Run(PhysicsSteps, nameof(Component.OnPhysicsStep), static c => c.OnPhysicsStep());

    public void RunGui() => Run(Guis, nameof(Component.OnGUI), static c => c.OnGUI());

    private void Run(CallbackList list, string name, Action<Component> call)
    {
        list.Prepare();
        var items = list.Items;
        // Fixed at the start, so entries appended by callbacks during this pass wait for the next
        // one.
        var count = items.Count;
        for (var i = 0; i < count; i++)
        {
            var c = items[i];
            // An earlier callback in this pass may have disabled the component, so membership is
            // asked per item. Components not yet started wait for RunStarts.
            if (!list.IsMember(c) || !c.started)
            {
                continue;
            }

            if (context.Timing is { } timing)
            {
                var start = Stopwatch.GetTimestamp();
                Call(c, name, call);
                // Adds raw Stopwatch ticks per component type, including the time of anything the
                // callback itself triggers.
                timing.Add(c.GetType(), Stopwatch.GetTimestamp() - start);
            }
            else
            {
                Call(c, name, call);
            }
        }
    }

    private void Call(Component c, string name, Action<Component> call)
    {
        // With rethrowing on, the exception leaves untouched and ends the current pass. Otherwise
        // it is logged and the loop goes on with the next component.
        if (context.RethrowExceptions)
        {
            call(c);
            return;
        }

        try
        {
            call(c);
        }
        catch (Exception e)
        {
            ReportException(c, name, e);
        }
    }

    public void ReportException(Component c, string method, Exception e)
    {
        Log.Error($"{e.GetType().Name} in {c.GetType().Name}.{method} on \"{c.owner?.Name}\": {e.Message}\n{e.StackTrace}");
        // Call does not come here when rethrowing is on, but a failed scheduled call does: it is
        // logged first, then wrapped with the cause kept as inner exception.
        if (context.RethrowExceptions)
        {
            throw new InvalidOperationException($"{c.GetType().Name}.{method} failed", e);
        }
    }

    public void QuitAll()
    {
        // Works on copies because quit callbacks may create or destroy objects and components.
        // Inactive objects are told too, provided the component ever had its OnCreated.
        foreach (var o in objects.ToArray())
        {
            if (!o.IsAlive)
            {
                continue;
            }

            foreach (var c in o.ComponentList.ToArray())
            {
                if (c.created && !c.destroyed)
                {
                    Call(c, nameof(Component.OnApplicationQuit), static x => x.OnApplicationQuit());
                }
            }
        }
    }

    // ---- routines and scheduled calls ------------------------------------------------------------

    public Routine StartRoutine(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (!owner.IsAlive || !owner.sceneObject.ActiveInHierarchy)
        {
            Log.Error($"Routine couldn't be started because the object \"{owner.owner?.Name}\" is inactive!");
            // The caller still gets a routine, already stopped, and so never has to handle null.
            routine.Stop();
            return routine;
        }

        // Listed before its first step, so that StopRoutines called from within the body finds it.
        routines.Add(routine);
        routine.Step(context.Time, Log, firstRun: true);
        return routine;
    }

    public void StopRoutines(Component owner)
    {
        // Only stops them. Removal is left to RunRoutinesAndCalls, which may be walking this list
        // by index at the moment.
        foreach (var r in routines)
        {
            if (r.Owner == owner)
            {
                r.Stop();
            }
        }
    }

    public ScheduledCall Schedule(Component owner, string name, Action action, float delay, float interval)
    {
        // A negative delay counts as zero; the interval is passed on unchanged.
        var call = new ScheduledCall(owner, name, action, MathF.Max(0, delay), interval, context.Time.FrameCount);
        calls.Add(call);
        return call;
    }

    public void CancelCalls(Component owner, string? name)
    {
        foreach (var c in calls)
        {
            // A null name matches all calls of the owner.
            if (c.Owner == owner && (name is null || c.Name == name))
            {
                c.Cancel();
            }
        }
    }

    public bool IsInvoking(Component owner, string? name)
    {
        foreach (var c in calls)
        {
            // Cancelled calls stay listed until the next sweep, so they have to be filtered out
            // here.
            if (c.Owner == owner && !c.IsCancelled && (name is null || c.Name == name))
            {
                return true;
            }
        }

        return false;
    }

    public void RunRoutinesAndCalls()
    {
        // Routines started during this loop had their first step in StartRoutine; the fixed count
        // keeps them from a second step in the same pass.
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r.IsDone)
            {
                continue;
            }

            if (!r.Owner.IsAlive)
            {
                r.Stop();
                continue;
            }

            // An inactive object pauses its routines, while a dead owner ends them. Disabling just
            // the component does neither.
            if (!r.Owner.sceneObject.ActiveInHierarchy)
            {
                continue;
            }

            r.Step(context.Time, Log, firstRun: false);
        }

        routines.RemoveAll(static r => r.IsDone);

        // Calls scheduled by an action in this loop are first looked at in the next pass.
        count = calls.Count;
        for (var i = 0; i < count; i++)
        {
            var call = calls[i];
            if (call.IsCancelled)
            {
                continue;
            }

            if (!call.Owner.IsAlive)
            {
                call.Cancel();
                continue;
            }

            // Tick is not asked while the object is inactive.
            if (!call.Owner.sceneObject.ActiveInHierarchy || !call.Tick(context.Time))
            {
                continue;
            }

            try
            {
                call.Action();
            }
            catch (Exception e)
            {
                ReportException(call.Owner, call.Name.Length > 0 ? call.Name : "scheduled call", e);
            }

            // Also reached after a failure that was only logged, so a call that threw is rearmed
            // like any other.
            call.Rearm();
        }

        calls.RemoveAll(static c => c.IsCancelled);
    }

    // ---- destruction --------------------------------------------------------------------------

    public void QueueDestroy(object target, float delay)
    {
        // At time 10 a delay of 2 gives 12; a delay of zero or less gives negative infinity.
        var due = delay > 0 ? context.Time.Time + delay : double.NegativeInfinity;
        destroyQueue.Add((target, due));
    }

    public void RunDestroyQueue()
    {
        if (destroyQueue.Count == 0)
        {
            return;
        }

        var now = context.Time.Time;
        // Due targets are gathered before any is destroyed, because OnDisable and OnDestroy may
        // queue more. Those entries wait for the next run.
        var due = new List<object>();
        destroyQueue.RemoveAll(e =>
        {
            // The small margin lets a due time that rounding put just above the clock still count
            // as reached.
            if (e.Due > now + 1e-9)
            {
                return false;
            }

            due.Add(e.Target);
            return true;
        });
        foreach (var target in due)
        {
            switch (target)
            {
                case SceneObject o:
                    DestroyNow(o);
                    break;
                case Component c:
                    DestroyComponentNow(c);
                    break;
            }
        }
    }

    public void DestroyNow(SceneObject root)
    {
        if (!root.IsAlive)
        {
            return;
        }

        // The tree is listed up front because callbacks may change the child lists. Then the whole
        // tree gets OnDisable before any OnDestroy, and objects are marked dead only after both.
        // The flags checked in each pass keep a nested DestroyNow from repeating calls or counting
        // an object twice.
        var tree = new List<SceneObject>();
        Collect(root, tree);
        foreach (var o in tree)
        {
            foreach (var c in o.ComponentList.ToArray())
            {
                if (c.running)
                {
                    Disable(c);
                }
            }
        }

        foreach (var o in tree)
        {
            foreach (var c in o.ComponentList.ToArray())
            {
                if (c.destroyed)
                {
                    continue;
                }

                c.destroyed = true;
                // OnDestroy pairs with OnCreated: a component that was never active gets neither.
                if (c.created)
                {
                    Call(c, nameof(Component.OnDestroy), static x => x.OnDestroy());
                }
            }
        }

        foreach (var o in tree)
        {
            if (!o.Destroyed)
            {
                o.Destroyed = true;
                // Set directly, as the components were already disabled in the first pass.
                o.SetActiveInHierarchy(false);
                if (!o.IsTemplate)
                {
                    deadObjects++;
                }
            }
        }

        // Just the root is unlinked from what survives; the links inside the dead tree remain.
        var parent = root.Transform.Parent;
        if (parent is not null)
        {
            parent.DetachChildForDestroy(root.Transform);
        }
        else
        {
            root.Scene?.RemoveRoot(root);
        }

        // Sweeping costs a walk over all lists, so it waits until the dead are many and the
        // majority. Of 100 entries, 64 dead are left and 65 are swept; of 200, 100 are left and
        // 101 are swept. RemoveAll keeps the creation order.
        if (deadObjects > 64 && deadObjects > objects.Count / 2)
        {
            objects.RemoveAll(static o => !o.IsAlive);
            foreach (var list in tagged.Values)
            {
                list.RemoveAll(static o => !o.IsAlive);
            }

            foreach (var list in byType.Values)
            {
                list.RemoveAll(static c => c.destroyed || !c.owner!.IsAlive);
            }

            deadObjects = 0;
        }
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (var child in o.Transform.Children)
        {
            Collect(child.sceneObject, into);
        }
    }

    public void DestroyComponentNow(Component c)
    {
        if (c.destroyed || c.owner is null)
        {
            return;
        }

        if (c.running)
        {
            Disable(c);
        }

        c.destroyed = true;
        if (c.created)
        {
            Call(c, nameof(Component.OnDestroy), static x => x.OnDestroy());
        }

        // Removed last, so that both callbacks can still reach the object.
        c.owner.RemoveComponent(c);
    }

    // ---- finding ------------------------------------------------------------------------------

    public SceneObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/', StringComparison.Ordinal))
        {
            // Splits off the root name only: "World/Body/Head" gives "World" and "Body/Head". If a
            // root of that name lacks the rest, later roots with the same name are tried.
            var parts = nameOrPath.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
            foreach (var o in LiveObjects)
            {
                if (o.Parent is null && o.Name == parts[0] && o.ActiveInHierarchy)
                {
                    var t = parts.Length > 1 ? o.Transform.Find(parts[1]) : o.Transform;
                    // Transform.Find also returns inactive objects, so the result is checked here.
                    if (t is not null && t.sceneObject.ActiveInHierarchy)
                    {
                        return t.sceneObject;
                    }
                }
            }

            return null;
        }

        foreach (var o in LiveObjects)
        {
            if (o.ActiveInHierarchy && o.Name == nameOrPath)
            {
                return o;
            }
        }

        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in Tagged(tag))
        {
            // The tag is compared again because for the untagged, Tagged returns every live
            // object.
            if (o.ActiveInHierarchy && o.Tag == tag)
            {
                return o;
            }
        }

        return null;
    }

    public SceneObject[] FindAllWithTag(string tag)
    {
        var found = new List<SceneObject>();
        foreach (var o in Tagged(tag))
        {
            if (o.ActiveInHierarchy && o.Tag == tag)
            {
                found.Add(o);
            }
        }

        return [.. found];
    }

    /// <summary>The live objects that may carry the tag, in creation order: its index entry, or every object for the untagged.</summary>
    private IEnumerable<SceneObject> Tagged(string tag)
    {
        if (!Indexed(tag))
        {
            return LiveObjects;
        }

        return tagged.TryGetValue(tag, out var list) ? LiveIn(list) : [];
    }

    private static IEnumerable<SceneObject> LiveIn(List<SceneObject> list)
    {
        // Index entries can hold destroyed objects and objects of scenes not loaded, so they are
        // filtered as in LiveObjects.
        for (var i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (o.IsAlive && o.Scene is { IsLoaded: true })
            {
                yield return o;
            }
        }
    }

    private static bool Indexed(string? tag) => tag is not null && tag != SceneObject.Untagged;

    /// <summary>Moves a scene object between the tag index's entries when its tag changes; each entry stays in creation order.</summary>
    public void Retag(SceneObject obj, string? old, string? tag)
    {
        if (Indexed(old) && tagged.TryGetValue(old!, out var was))
        {
            was.Remove(obj);
        }

        if (!Indexed(tag))
        {
            return;
        }

        if (!tagged.TryGetValue(tag!, out var list))
        {
            tagged[tag!] = list = [];
        }

        // Almost always the newest object, so the end; an older one re-tagged goes back to its place.
        var at = list.Count;
        // For orders 3, 7, 9 and an object of order 5, the position goes from 3 to 2 to 1, giving
        // 3, 5, 7, 9. The object needs its Order before it is tagged.
        while (at > 0 && list[at - 1].Order > obj.Order)
        {
            at--;
        }

        list.Insert(at, obj);
    }

    public T? FindFirst<T>(bool includeInactive)
        where T : class
    {
        // The first object in creation order that has one, and its first one.
        Component? first = null;
        foreach (var list in Indexed(typeof(T)))
        {
            foreach (var c in Live(list, includeInactive))
            {
                if (first is null || Earlier(c, first))
                {
                    first = c;
                }

                // Each list is in creation order: its first live one is its earliest.
                break;
            }
        }

        return first as T;
    }

    public T[] FindAll<T>(bool includeInactive)
        where T : class
    {
        var found = new List<Component>();
        var lists = Indexed(typeof(T));
        foreach (var list in lists)
        {
            found.AddRange(Live(list, includeInactive));
        }

        // A single list is already in order; several are each ordered but joined end to end, so
        // they need sorting.
        if (lists.Length > 1)
        {
            found.Sort(static (a, b) => Earlier(a, b) ? -1 : Earlier(b, a) ? 1 : 0);
        }

        var result = new T[found.Count];
        for (var i = 0; i < result.Length; i++)
        {
            // The detour through object is needed because T may be an interface. The cast holds,
            // since Indexed picks only lists whose type is assignable to T.
            result[i] = (T)(object)found[i];
        }

        return result;
    }

    /// <summary>Keeps a component added to a scene object (or a template) in the index by its own type.</summary>
    public void IndexComponent(Component c)
    {
        var type = c.GetType();
        if (!byType.TryGetValue(type, out var list))
        {
            byType[type] = list = [];
            // A new type may match queries already cached. A further component of a known type
            // needs no clearing, since the cached arrays share its list.
            byQuery.Clear();
        }

        // Almost always the newest; one added later to an older object goes back to its object's place.
        var at = list.Count;
        // Needs owner and order set by Attach. A component added to object 4 moves in front of
        // those belonging to object 9.
        while (at > 0 && Earlier(c, list[at - 1]))
        {
            at--;
        }

        list.Insert(at, c);
    }

    /// <summary>
    /// The index's lists of every component type that is a <paramref name="type"/>. Each list is in creation
    /// order (objects by when they were made, an object's components in its own order), as is its live part.
    /// </summary>
    private List<Component>[] Indexed(Type type)
    {
        if (!byQuery.TryGetValue(type, out var lists))
        {
            // An empty result is cached as well; IndexComponent discards it when a new type
            // appears.
            lists = [.. byType.Where(kv => type.IsAssignableFrom(kv.Key)).Select(kv => kv.Value)];
            byQuery[type] = lists;
        }

        return lists;
    }

    /// <summary>The components of a list on live objects of loaded scenes (active ones unless asked), not destroyed; drops the dead when they are many.</summary>
    private static IEnumerable<Component> Live(List<Component> list, bool includeInactive)
    {
        var dead = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            var o = c.owner!;
            if (c.destroyed || !o.IsAlive)
            {
                dead++;
                continue;
            }

            if (!o.IsTemplate && o.Scene is { IsLoaded: true } && (includeInactive || o.ActiveInHierarchy))
            {
                yield return c;
            }
        }

        // Runs only when the caller enumerates to the end, after the index is no longer in use.
        // FindFirst usually stops sooner and skips it.
        if (dead > 32 && dead > list.Count / 2)
        {
            list.RemoveAll(static c => c.destroyed || !c.owner!.IsAlive);
        }
    }

    /// <summary>Whether <paramref name="a"/> comes before <paramref name="b"/>: on an earlier object, or earlier on the same one.</summary>
    private static bool Earlier(Component a, Component b) =>
        a.owner!.Order != b.owner!.Order ? a.owner.Order < b.owner.Order : a.order < b.order;
}
