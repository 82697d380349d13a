namespace Korvane.Game;

/// <summary>
/// Knows the scene's tooltips, for the look-ups that find one when no tooltip has announced itself yet. Filled at
/// its first activation when empty (the tooltips hide themselves then, so hidden ones count too).
/// </summary>
public sealed class TooltipsManager : Component
{
    public TooltipInstance[] AllToolTips = [];

    /// <summary>The component <typeparamref name="T"/> of the first listed tooltip that has one, through the scene's manager.</summary>
    public static T? FindFirst<T>()
        where T : TooltipInstance
    {
        if (SceneObject.FindFirst<TooltipsManager>(includeInactive: true) is not { } manager)
        {
            return null;
        }

        manager.Fill();
        foreach (var entry in manager.AllToolTips)
        {
            if (SceneObject.Exists(entry) && entry.GetComponent<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    protected override void OnStart() => Fill();

    private void Fill()
    {
        if (AllToolTips.Length == 0)
        {
            AllToolTips = SceneObject.FindAll<TooltipInstance>(includeInactive: true).ToArray();
        }
    }
}
