namespace Korvane.Engine;

/// <summary>How a scene load treats the scenes already loaded.</summary>
public enum LoadSceneMode
{
    /// <summary>The new scene replaces every loaded scene (persistent objects survive).</summary>
    Single,
}

/// <summary>A loaded (or loading) scene: its name, build position and root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = [];

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Position in the scene list; -1 for the start-up and the persistent scene.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<SceneObject> RootObjects => roots;

    public int RootCount => roots.Count;

    public override string ToString() => Name;

    /// <summary>Adds a root; callers never add one twice.</summary>
    internal void AddRoot(SceneObject o) => roots.Add(o);

    internal void RemoveRoot(SceneObject o)
    {
        // Recently made objects are the ones most often removed: search from the end.
        var i = roots.LastIndexOf(o);
        if (i >= 0)
        {
            roots.RemoveAt(i);
        }
    }

    internal int IndexOfRoot(SceneObject o) => roots.IndexOf(o);
}
