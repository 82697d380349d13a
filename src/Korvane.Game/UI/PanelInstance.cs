namespace Korvane.Game;

/// <summary>
/// One page of a <see cref="PanelsManager"/>. Opening activates the page and sets its animator's "Open" bool;
/// closing deactivates it. The animator is taken off while the page is hidden and put back, fresh, when it
/// shows again, so every opening plays from the closed state.
/// </summary>
public sealed class PanelInstance : Component
{
    /// <summary>The page that was current when this one was opened.</summary>
    public PanelInstance? PanelBefore;

    /// <summary>The graph of the page's animator, remembered when the page first became active.</summary>
    public AnimatorGraph? runtimeAnim;

    /// <summary>Set by the closing animation's "Closed" event.</summary>
    public bool isClosed;

    /// <summary>The page had an animator when it first became active.</summary>
    public bool hasAnimator;

    /// <summary>Scene data: the page wants the pointer locked.</summary>
    public bool LockMouse;

    private Animator? animator;
    private bool unscaledTime;

    /// <summary>The page's live animator (the one being taken off is no longer it).</summary>
    public Animator? PageAnimator => SceneObject.Exists(animator) ? animator : null;

    public void OpenPanel(bool active)
    {
        isClosed = !active;
        sceneObject.SetActive(active);
        if (PageAnimator is { isActiveAndEnabled: true } a)
        {
            a.SetBool(AnimatorGraph.OpenParameter, active);
        }
    }

    /// <summary>The end of the closing animation.</summary>
    public void Closed() => isClosed = true;

    protected override void OnCreated()
    {
        animator = GetComponent<Animator>();
        if (animator is not null)
        {
            runtimeAnim = animator.Graph;
            unscaledTime = animator.UseUnscaledTime;
            hasAnimator = true;
        }
    }

    protected override void OnEnable()
    {
        if (hasAnimator && PageAnimator is null)
        {
            animator = sceneObject.AddComponent<Animator>();
            animator.Graph = runtimeAnim;
            animator.UseUnscaledTime = unscaledTime;
        }
    }

    protected override void OnDisable()
    {
        if (PageAnimator is { } a)
        {
            SceneObject.Destroy(a);
            animator = null;
        }
    }
}
