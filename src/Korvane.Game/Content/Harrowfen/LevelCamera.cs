namespace Korvane.Game;

/// <summary>
/// The level's own view, looking over it from a hill: it shows the level until another camera (a player's,
/// a spectator's) is enabled, and steps aside while one is, so the world is never drawn twice.
/// </summary>
public sealed class LevelCamera : Component
{
    private Camera? view;

    protected override void OnCreated() => view = sceneObject.GetComponent<Camera>();

    protected override void OnLateUpdate()
    {
        if (view is null)
        {
            return;
        }

        var others = false;
        foreach (var c in RenderWorld.For(Context).Cameras)
        {
            if (c != view)
            {
                others = true;
                break;
            }
        }

        if (view.enabled == others)
        {
            view.enabled = !others;
        }
    }
}
