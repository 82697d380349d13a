namespace Korvane.Game;

/// <summary>Shows its object while the session manager is busy (the match-maker working, the start countdown).</summary>
public sealed class ProcessingIndicator : Component
{
    /// <summary>The object shown while busy and hidden otherwise.</summary>
    public SceneObject? Target;

    protected override void OnUpdate()
    {
        var busy = SceneObject.Exists(Korvane.gameNetwork) && Korvane.gameNetwork!.IsProcessing;
        if (SceneObject.Exists(Target) && Target!.ActiveSelf != busy)
        {
            Target.SetActive(busy);
        }
    }
}
