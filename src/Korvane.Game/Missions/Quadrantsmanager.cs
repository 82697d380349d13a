namespace Korvane.Game;

/// <summary>The map's areas, each a trigger volume with a <see cref="QuadrantTriggerController"/>.</summary>
public sealed class Quadrantsmanager : Component
{
    private static readonly ContextLocal<Quadrantsmanager?> Live = new();

    public SceneObject[] quadrants = [];

    /// <summary>The last one created.</summary>
    public static Quadrantsmanager? instance => SceneObject.Exists(Live.Value) ? Live.Value : null;

    protected override void OnCreated() => Live.Value = this;

    protected override void OnDestroy()
    {
        if (Live.Value == this)
        {
            Live.Value = null;
        }
    }

    /// <summary>Shows or hides every area.</summary>
    public void AllQuadrantsActive(bool val)
    {
        foreach (var quadrant in quadrants)
        {
            if (SceneObject.Exists(quadrant))
            {
                quadrant.SetActive(val);
            }
        }
    }
}
