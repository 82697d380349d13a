using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// An object of a scene: a name, a tag, a layer, an active flag, a transform, components and children.
/// An object made with <see cref="CreateTemplate"/> (or under one) is a template: it belongs to no scene,
/// none of its components run, and <see cref="Clone(SceneObject)"/> makes live copies of it.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> components = [];
    private bool activeSelf = true;
    private bool activeInHierarchy;
    private bool destroyed;
    private string tag = Untagged;

    /// <summary>Creates an object in the scene being built, else the active scene, or under a parent.</summary>
    public SceneObject(string name = "SceneObject", Transform? parent = null)
        : this(name, parent, rect: false)
    {
    }

    internal SceneObject(string name, Transform? parent, bool rect, bool template = false, Scene? scene = null)
    {
        Context = EngineContext.Current;
        Runtime = Context.Runtime;
        Name = name;
        Transform = rect ? new RectTransform() : new Transform();
        Runtime.Attach(this, Transform);
        if (parent is not null)
        {
            IsTemplate = parent.sceneObject.IsTemplate;
            Scene = parent.sceneObject.Scene;
            parent.AttachClonedChild(Transform);
        }
        else if (template)
        {
            IsTemplate = true;
        }
        else
        {
            Scene = scene ?? Runtime.SceneForNewObjects;
            Scene.AddRoot(this);
        }

        Runtime.Register(this);
    }

    /// <summary>Creates an object whose transform is a <see cref="RectTransform"/>, for widgets.</summary>
    public static SceneObject CreateUI(string name, Transform? parent = null) => new(name, parent, rect: true);

    /// <summary>Creates the root of a new template: an object tree outside every scene, copied by cloning.</summary>
    public static SceneObject CreateTemplate(string name, bool rect = false) => new(name, null, rect, template: true);

    public string Name { get; set; }

    /// <summary>The object's tag; the runtime keeps live objects indexed by it, so finding by tag never walks the scene.</summary>
    public string Tag
    {
        get => tag;
        set
        {
            if (tag == value)
            {
                return;
            }

            var old = tag;
            tag = value;
            if (!IsTemplate)
            {
                Runtime.Retag(this, old, value);
            }
        }
    }

    /// <summary>Layer index, 0 to 31.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    public RectTransform? RectTransform => Transform as RectTransform;

    public EngineContext Context { get; }

    internal SceneRuntime Runtime { get; }

    /// <summary>The scene the object belongs to; null for templates.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsTemplate { get; internal set; }

    /// <summary>False once the object has been destroyed.</summary>
    public bool IsAlive => !destroyed;

    internal bool Destroyed
    {
        get => destroyed;
        set => destroyed = value;
    }

    /// <summary>Set while the object waits for the end of a scene build or clone to be activated.</summary>
    internal bool PendingActivation { get; set; }

    internal long Order { get; set; }

    internal int RootIndex => Scene?.IndexOfRoot(this) ?? -1;

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself, under active parents, alive and in a loaded scene.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    public bool IsPersistent => Scene is not null && Scene == Runtime.PersistentScene;

    public IReadOnlyList<Component> Components => components;

    public SceneObject? Parent => Transform.Parent?.sceneObject;

    public override string ToString() => Name;

    /// <summary>The names from the root down to this object, joined by '/'.</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed)
        {
            return;
        }

        activeSelf = value;
        Runtime.RefreshActive(this);
    }

    /// <summary>Keeps the object (its root, with every child) alive across scene loads.</summary>
    public void MarkPersistent()
    {
        var root = Transform.Root.sceneObject;
        if (root.IsTemplate || root.destroyed)
        {
            return;
        }

        Runtime.MakePersistent(root);
    }

    internal void SetActiveInHierarchy(bool value) => activeInHierarchy = value;

    internal List<Component> ComponentList => components;

    internal void OnParentChanged(SceneObject? oldParent)
    {
        Runtime.OnParentChanged(this, oldParent);
    }

    // ---- components --------------------------------------------------------------------------

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform) || typeof(Transform).IsAssignableFrom(type))
        {
            throw new ArgumentException($"{type.Name} is not a component type that can be added.", nameof(type));
        }

        return AddComponent(ComponentTypeInfo.Get(type).Create());
    }

    private Component AddComponent(Component c)
    {
        if (destroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to the destroyed object \"{Name}\".");
        }

        Runtime.Attach(this, c);
        components.Add(c);
        Runtime.IndexComponent(c);
        Runtime.OnComponentAdded(this, c);
        return c;
    }

    internal void InsertClonedComponent(Component c)
    {
        Runtime.Attach(this, c);
        components.Add(c);
        Runtime.IndexComponent(c);
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.destroyed)
            {
                return t;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c) && !c.destroyed)
            {
                return c;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return [.. list];
    }

    public void GetComponents<T>(List<T> into)
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.destroyed)
            {
                into.Add(t);
            }
        }
    }

    /// <summary>The first component of the type on this object or a descendant (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy && !IsTemplate)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in Transform.Children)
        {
            var found = child.sceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return [.. list];
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false)
        where T : class => CollectInChildren(into, includeInactive);

    private void CollectInChildren<T>(List<T> into, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy && !IsTemplate)
        {
            return;
        }

        GetComponents(into);
        foreach (var child in Transform.Children)
        {
            child.sceneObject.CollectInChildren(into, includeInactive);
        }
    }

    /// <summary>The first component of the type on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            if (!includeInactive && !o.activeInHierarchy && !o.IsTemplate)
            {
                continue;
            }

            var c = o.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    // ---- named messages ----------------------------------------------------------------------

    /// <summary>
    /// Calls the method of that name (with no argument, or with one that accepts <paramref name="argument"/>) on
    /// every component of this object. With <paramref name="requireReceiver"/>, a message nobody takes is an error.
    /// </summary>
    public void SendMessage(string methodName, object? argument = null, bool requireReceiver = false)
    {
        var n = MessageDispatcher.Deliver(this, methodName, argument);
        if (n == 0 && requireReceiver)
        {
            Runtime.Log.Error($"SendMessage {methodName} has no receiver!");
        }
    }

    /// <summary>Sends the message to this object and then to each ancestor.</summary>
    public void SendMessageUpwards(string methodName, object? argument = null, bool requireReceiver = false)
    {
        var n = 0;
        for (var o = this; o is not null; o = o.Parent)
        {
            n += MessageDispatcher.Deliver(o, methodName, argument);
        }

        if (n == 0 && requireReceiver)
        {
            Runtime.Log.Error($"SendMessage {methodName} has no receiver!");
        }
    }

    /// <summary>Sends the message to this object and every descendant.</summary>
    public void BroadcastMessage(string methodName, object? argument = null, bool requireReceiver = false)
    {
        var n = Broadcast(methodName, argument);
        if (n == 0 && requireReceiver)
        {
            Runtime.Log.Error($"BroadcastMessage {methodName} has no receiver!");
        }
    }

    private int Broadcast(string methodName, object? argument)
    {
        var n = MessageDispatcher.Deliver(this, methodName, argument);
        var children = Transform.Children.ToArray();
        foreach (var child in children)
        {
            n += child.sceneObject.Broadcast(methodName, argument);
        }

        return n;
    }

    // ---- creation and destruction ------------------------------------------------------------

    /// <summary>Makes a live copy of a template (or of a live object) in the active scene.</summary>
    public static SceneObject Clone(SceneObject original) =>
        ObjectCloner.Clone(original, null, null, null);

    public static SceneObject Clone(SceneObject original, Transform? parent) =>
        ObjectCloner.Clone(original, null, null, parent);

    /// <summary>Makes a live copy at a world position and rotation, optionally under a parent.</summary>
    public static SceneObject Clone(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        ObjectCloner.Clone(original, position, rotation, parent);

    /// <summary>Clones the object of a component and returns the copy's matching component.</summary>
    public static T Clone<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : Component
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        ObjectCloner.Clone(original.sceneObject, position, rotation, parent, map);
        return (T)map[original];
    }

    public static T Clone<T>(T original)
        where T : Component
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        ObjectCloner.Clone(original.sceneObject, null, null, null, map);
        return (T)map[original];
    }

    /// <summary>Destroys the object and its children at the end of the frame, after an optional delay of game time.</summary>
    public static void Destroy(SceneObject? obj, float delaySeconds = 0)
    {
        if (obj is null || obj.destroyed)
        {
            return;
        }

        obj.Runtime.QueueDestroy(obj, delaySeconds);
    }

    /// <summary>Removes a component at the end of the frame, after an optional delay.</summary>
    public static void Destroy(Component? component, float delaySeconds = 0)
    {
        if (component is null || component.destroyed || component.owner is null)
        {
            return;
        }

        if (component is Transform)
        {
            Destroy(component.owner, delaySeconds);
            return;
        }

        component.owner.Runtime.QueueDestroy(component, delaySeconds);
    }

    /// <summary>Destroys at once, calling the components' disable and destroy methods now.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj is null || obj.destroyed)
        {
            return;
        }

        obj.Runtime.DestroyNow(obj);
    }

    /// <summary>True for a live scene object or component; false for null and for destroyed ones.</summary>
    public static bool Exists(object? thing) => thing switch
    {
        null => false,
        SceneObject o => o.IsAlive,
        Component c => c.IsAlive,
        _ => true,
    };

    // ---- finding -----------------------------------------------------------------------------

    /// <summary>The first active object with this name, or a path of names from a root ("Canvas/Home").</summary>
    public static SceneObject? Find(string nameOrPath) => EngineContext.Current.Runtime.Find(nameOrPath);

    public static SceneObject? FindWithTag(string tag) => EngineContext.Current.Runtime.FindWithTag(tag);

    public static SceneObject[] FindAllWithTag(string tag) => EngineContext.Current.Runtime.FindAllWithTag(tag);

    /// <summary>The first component of the type on an object of the loaded scenes, in creation order.</summary>
    public static T? FindFirst<T>(bool includeInactive = false)
        where T : class => EngineContext.Current.Runtime.FindFirst<T>(includeInactive);

    public static T[] FindAll<T>(bool includeInactive = false)
        where T : class => EngineContext.Current.Runtime.FindAll<T>(includeInactive);
}
