using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Opens and closes a UI page with its <see cref="Animator"/> (the page graph: the "Open" bool, the "Show" and
/// "Hide" triggers): the page fades through a <see cref="CanvasGroup"/> and slides by its
/// <see cref="RectTransform.Offset"/>. Closed, it is invisible and lets the pointer through.
/// </summary>
public sealed class PageTransition : UIBehaviour
{
    /// <summary>How far the page slides, canvas units.</summary>
    public float SlideDistance = 24f;

    /// <summary>The direction it is displaced in when closed (down by default: it rises as it opens).</summary>
    public Vector2 SlideDirection = new(0, 1);

    /// <summary>Seconds each way, for the graph made when the animator has none.</summary>
    public float Duration = 0.22f;

    public bool StartOpen;

    /// <summary>Switch the page's children off once it is fully closed, and on again when it starts to open.</summary>
    public bool DeactivateChildrenWhenClosed;

    private Animator? animator;
    private CanvasGroup? group;
    private bool? shown;

    public Animator Animator => animator ??= Setup();

    /// <summary>Whether the page is open or opening.</summary>
    public bool IsOpen => Animator.GetBool(AnimatorGraph.OpenParameter);

    /// <summary>Fully closed: no longer shown at all.</summary>
    public bool IsClosed => Animator.GetStateWeight("Open") <= 0;

    /// <summary>0 closed to 1 open, eased.</summary>
    public float Visibility { get; private set; }

    public void Open() => Animator.SetBool(AnimatorGraph.OpenParameter, true);

    public void Close() => Animator.SetBool(AnimatorGraph.OpenParameter, false);

    protected internal override void OnCreated()
    {
        Setup();
        if (StartOpen)
        {
            animator!.SetBool(AnimatorGraph.OpenParameter, true);
            animator.Play("Open");
        }

        Apply();
    }

    protected internal override void OnLateUpdate() => Apply();

    private Animator Setup()
    {
        if (animator is not null)
        {
            return animator;
        }

        animator = GetComponent<Animator>() ?? sceneObject.AddComponent<Animator>();
        animator.Graph ??= AnimatorGraph.CreatePage(Duration);
        animator.UseUnscaledTime = true;
        group = GetComponent<CanvasGroup>() ?? sceneObject.AddComponent<CanvasGroup>();
        return animator;
    }

    private void Apply()
    {
        var a = Animator;
        var w = Math.Clamp(a.GetStateWeight("Open"), 0, 1);
        var eased = w * w * (3 - (2 * w));
        Visibility = eased;
        var opening = a.GetBool(AnimatorGraph.OpenParameter);
        group!.Alpha = eased;
        group.Interactable = opening && w >= 0.999f;
        group.BlocksRaycasts = opening;
        if (rectTransform is { } rt)
        {
            rt.Offset = SlideDirection * SlideDistance * (1 - eased);
        }

        var show = w > 0 || opening;
        if (DeactivateChildrenWhenClosed && show != shown)
        {
            shown = show;
            foreach (var child in transform.Children.ToArray())
            {
                child.sceneObject.SetActive(show);
            }
        }
    }
}
