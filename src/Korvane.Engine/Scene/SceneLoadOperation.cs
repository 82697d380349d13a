namespace Korvane.Engine;

/// <summary>A scene being loaded over several frames; a timed routine can wait for it.</summary>
public sealed class SceneLoadOperation : IWaitable
{
    internal SceneLoadOperation(string sceneName, int buildIndex, int startFrame)
    {
        SceneName = sceneName;
        BuildIndex = buildIndex;
        StartFrame = startFrame;
    }

    public string SceneName { get; }

    public int BuildIndex { get; }

    /// <summary>0 to 1; it stops at 0.9 while <see cref="AllowSceneActivation"/> is false.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; private set; }

    /// <summary>False when the scene was not in the list, or the load was superseded by another.</summary>
    public bool Succeeded { get; private set; }

    /// <summary>While false, the scene is built but does not replace the loaded ones.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Raised once when the load ends, successfully or not.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal int StartFrame { get; }

    internal Scene? Scene { get; set; }

    internal IEnumerator<float>? Steps { get; set; }

    internal List<SceneObject>? Batch { get; set; }

    internal bool Built { get; set; }

    internal void Finish(bool success)
    {
        if (IsDone)
        {
            return;
        }

        IsDone = true;
        Succeeded = success;
        if (success)
        {
            Progress = 1f;
        }

        Completed?.Invoke(this);
    }
}
