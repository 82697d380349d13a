namespace Korvane.Game;

/// <summary>A mark left by a hit (a bullet hole, a scorch): it stays a while, then fades out over <see cref="FadeTime"/>.</summary>
public sealed class FadingMark : Component
{
    /// <summary>Seconds at full strength.</summary>
    public float HoldTime = 4f;

    /// <summary>Seconds of fading.</summary>
    public float FadeTime = 2f;

    private MeshRenderer? mark;
    private Material? own;
    private float startAlpha = 1f;
    private float age;

    protected override void OnStart()
    {
        mark = GetComponentInChildren<MeshRenderer>();
        if (mark?.material is { } shared)
        {
            own = shared.Clone();
            own.Transparent = true;
            startAlpha = own.Color.A;
            mark.material = own;
        }
    }

    protected override void OnUpdate()
    {
        age += Time.deltaTime;
        if (own is not null && age > HoldTime)
        {
            var left = 1f - MathUtil.Clamp01((age - HoldTime) / MathF.Max(0.01f, FadeTime));
            own.Color = own.Color.WithAlpha(startAlpha * left);
        }

        if (age > HoldTime + FadeTime)
        {
            SceneObject.Destroy(sceneObject);
        }
    }
}
