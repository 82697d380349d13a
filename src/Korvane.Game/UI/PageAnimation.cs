namespace Korvane.Game;

/// <summary>
/// Shows a page as its animator plays: the page fades in and rises into place while the animator blends
/// from "Closed" to "Open" (the "Open" bool), and fades out the other way. An active page always wants to
/// be open: a page shown without its panel manager opens by itself.
/// </summary>
public sealed class PageAnimation : Component
{
    /// <summary>How far below its place a closed page sits, canvas units.</summary>
    public float Rise = 18f;

    private PanelInstance? panel;
    private CanvasGroup? group;

    protected override void OnCreated()
    {
        panel = GetComponent<PanelInstance>();
        group = GetComponent<CanvasGroup>() ?? sceneObject.AddComponent<CanvasGroup>();
    }

    protected override void OnEnable() => Apply();

    protected override void OnLateUpdate() => Apply();

    private void Apply()
    {
        var animator = panel?.PageAnimator ?? GetComponent<Animator>();
        var shown = 1f;
        if (animator is { Graph: not null, isActiveAndEnabled: true })
        {
            if (!animator.GetBool(AnimatorGraph.OpenParameter) && (panel is null || !panel.isClosed))
            {
                animator.SetBool(AnimatorGraph.OpenParameter, true);
            }

            shown = Math.Clamp(animator.GetStateWeight("Open"), 0f, 1f);
        }

        var eased = 1 - ((1 - shown) * (1 - shown));
        group!.Alpha = eased;
        if (sceneObject.RectTransform is { } rt)
        {
            rt.Offset = new Vector2(0, Rise * (1 - eased));
        }
    }
}
