namespace Korvane.Game;

/// <summary>
/// The mission HUD's pickup button as the pickup trigger sees it: shown with the object the player stands at, and
/// hidden again.
/// </summary>
public interface IPickupButton
{
    /// <summary>Shows the button; <paramref name="target"/> becomes the object it picks up.</summary>
    void ShowPickup(SceneObject target);

    /// <summary>Hides the button and forgets the object.</summary>
    void HidePickup();
}
