namespace Korvane.Engine;

/// <summary>
/// The scenes of the game in build order, each a name and a builder that creates its objects. A builder
/// may be an iterator that yields its progress (0 to 1) so that a load spread over frames can show it.
/// </summary>
public sealed class SceneList
{
    private readonly List<(string Name, Func<Scene, IEnumerable<float>> Build)> entries = [];

    public int Count => entries.Count;

    public SceneList Add(string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        return Add(name, scene => Once(build, scene));
    }

    public SceneList Add(string name, Func<Scene, IEnumerable<float>> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (IndexOf(name) >= 0)
        {
            throw new ArgumentException($"The scene \"{name}\" is in the list already.", nameof(name));
        }

        entries.Add((name, build));
        return this;
    }

    /// <summary>Position of the scene with exactly this name, or -1.</summary>
    public int IndexOf(string name)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    public string NameAt(int index) => entries[index].Name;

    internal IEnumerable<float> Builder(int index, Scene scene) => entries[index].Build(scene);

    private static IEnumerable<float> Once(Action<Scene> build, Scene scene)
    {
        build(scene);
        yield return 1f;
    }
}
