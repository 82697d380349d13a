namespace Korvane.Game;

/// <summary>
/// K opens and closes the crafting screen during play (it lives on the screen's parent, which stays active). Open,
/// the pointer is free for the list; closed, it turns the view again.
/// </summary>
public sealed class CraftingScreenKey : Component
{
    public const KeyCode Key = KeyCode.K;

    /// <summary>The screen it toggles.</summary>
    public SceneObject? Screen;

    protected override void OnUpdate()
    {
        if (Screen is null || !Input.GetKeyDown(Key) || LocalPlayer.Character is null)
        {
            return;
        }

        Toggle();
    }

    public void Toggle()
    {
        if (Screen is null)
        {
            return;
        }

        var open = !Screen.ActiveSelf;
        Screen.SetActive(open);
        MouseLock.MouseLocked = !open;
    }
}
