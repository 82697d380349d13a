namespace Korvane.Game;

/// <summary>
/// On the shared drag image: hides it once all frame updates have run whenever the pointer is locked, or the
/// screen that started the drag has gone or closed.
/// </summary>
public sealed class DragIconHanddle : Component
{
    /// <summary>The screen the drag started from.</summary>
    public SceneObject? Owner;

    /// <summary>0 for a bag or equipment drag, 1 for a shortcut drag.</summary>
    public int Type;

    protected override void OnLateUpdate()
    {
        if (MouseLock.MouseLocked || !SceneObject.Exists(Owner) || !Owner!.ActiveSelf || !Owner.ActiveInHierarchy)
        {
            sceneObject.SetActive(false);
        }
    }
}
