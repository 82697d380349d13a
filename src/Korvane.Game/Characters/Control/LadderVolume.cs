namespace Korvane.Game;

/// <summary>
/// Marks a ladder's trigger volume (tagged <see cref="LadderTag"/>): a character inside it may climb, and a
/// <see cref="Ladder"/> on the same object does the climbing. It carries which way is up along the ladder,
/// which way a climber faces while on it, and the ladder's ends, all in world space.
/// </summary>
public sealed class LadderVolume : Component
{
    public const string LadderTag = "Ladder";

    /// <summary>The way a climber moves when climbing up (straight up for the level's ladders).</summary>
    public Vector3 ClimbDirection = Vector3.UnitY;

    /// <summary>The way a climber faces while on the ladder: towards its rungs.</summary>
    public Vector3 Facing = Vector3.UnitZ;

    /// <summary>The middle of the ladder's foot, in the plane of its rungs.</summary>
    public Vector3 Bottom;

    /// <summary>The middle of the ladder's top, in the plane of its rungs.</summary>
    public Vector3 Top;

    /// <summary>How long the ladder is.</summary>
    public float Length => Vector3.Distance(Bottom, Top);

    protected override void OnCreated()
    {
        if (sceneObject.CompareTag(SceneObject.Untagged))
        {
            sceneObject.Tag = LadderTag;
        }
    }
}
