namespace Korvane.Game;

/// <summary>
/// A full-screen fade drawn in the immediate-mode GUI: <see cref="BG"/> over everything at opacity
/// <see cref="Alpha"/>, which eases toward <see cref="alphaTarget"/> by <see cref="Delay"/> a second; while a
/// network game runs and this peer has not loaded its scene yet, <see cref="LoadingBG"/> covers the screen.
/// Without <see cref="BG"/> it draws nothing.
/// </summary>
public sealed class FadeComponent : Component
{
    /// <summary>The fade's picture; a plain colour when it has no texture.</summary>
    public FadePicture? BG;

    /// <summary>The picture shown while the scene of a network game is still loading.</summary>
    public FadePicture? LoadingBG;

    public float Alpha;

    public float alphaTarget;

    /// <summary>The rate of the fade (the interpolation factor per second).</summary>
    public float Delay = 0.5f;

    protected override void OnStart() => alphaTarget = Alpha;

    protected override void OnUpdate() => Alpha = MathUtil.Lerp(Alpha, alphaTarget, Delay * Time.deltaTime);

    /// <summary>Fades from <paramref name="start"/> to <paramref name="end"/> at the rate <paramref name="delay"/>.</summary>
    public void Fade(float start, float end, float delay)
    {
        Alpha = start;
        alphaTarget = end;
        Delay = delay;
    }

    public void Fade(float start, float end) => Fade(start, end, 1f);

    /// <summary>This peer is in a network game whose scene it has not loaded yet.</summary>
    public static bool IsWaitingForScene =>
        SceneObject.Exists(Korvane.gameNetwork) && Korvane.gameNetwork!.Session is { IsActive: true } s && s.ServerConnection is { IsReady: false };

    protected override void OnGUI()
    {
        if (BG is null)
        {
            return;
        }

        var screen = new UIRect(0, 0, MathF.Max(1, Screen.width), MathF.Max(1, Screen.height));
        if (Alpha > 0.01f)
        {
            BG.Draw(screen, Alpha);
        }

        if (IsWaitingForScene)
        {
            LoadingBG?.Draw(screen, 1f);
        }
    }
}
