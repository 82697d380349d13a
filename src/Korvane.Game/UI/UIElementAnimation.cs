namespace Korvane.Game;

/// <summary>
/// Glides a widget from where it was displaced (its <see cref="RectTransform.Offset"/>) back to its place,
/// easing out on real time, then switches itself off. Enable it after displacing the widget.
/// </summary>
public sealed class UIElementAnimation : Component
{
    /// <summary>Seconds the glide takes.</summary>
    public float Duration = 0.25f;

    private Vector2 from;
    private float elapsed;

    /// <summary>True while the widget is on its way.</summary>
    public bool IsMoving => enabled && elapsed < Duration;

    protected override void OnEnable()
    {
        from = sceneObject.RectTransform?.Offset ?? Vector2.Zero;
        elapsed = 0;
    }

    protected override void OnUpdate()
    {
        if (sceneObject.RectTransform is not { } rt)
        {
            enabled = false;
            return;
        }

        elapsed += Time.unscaledDeltaTime;
        var t = Math.Clamp(elapsed / MathF.Max(1e-4f, Duration), 0f, 1f);
        var eased = 1 - ((1 - t) * (1 - t) * (1 - t));
        rt.Offset = from * (1 - eased);
        if (t >= 1)
        {
            rt.Offset = Vector2.Zero;
            enabled = false;
        }
    }
}
