namespace Korvane.Game;

/// <summary>
/// A trigger volume that offers the mission HUD's pickup button while this peer's player stands in it (bow parts, a net);
/// what the button does is the HUD's.
/// </summary>
public sealed class CustomPickup : Component
{
    /// <summary>The scene's mission HUD, found at first activation; none where the scene has none.</summary>
    public IPickupButton? uiController;

    protected override void OnStart() => uiController ??= FindPickupButton();

    private static IPickupButton? FindPickupButton()
    {
        foreach (var c in SceneObject.FindAll<Component>())
        {
            if (c is IPickupButton b)
            {
                return b;
            }
        }

        return null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (HumanPlayers.IsLocal(other.sceneObject) && uiController is not null)
        {
            uiController.ShowPickup(sceneObject);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (HumanPlayers.IsLocal(other.sceneObject) && uiController is not null)
        {
            uiController.HidePickup();
        }
    }
}
