namespace Korvane.Game;

/// <summary>
/// Fades a group of widgets towards a target opacity with a critically damped spring. The group catches the
/// pointer when the target is exactly 1 and lets it through when it is exactly 0. When time is (nearly)
/// stopped the opacity jumps to its target, so a paused game still shows its screens.
/// </summary>
public class FadeInOut : Component
{
    public CanvasGroup? canvasGroup;

    public bool isFading;

    public float currentVelocity;

    /// <summary>Smoothing time of the fade, seconds.</summary>
    public float timeToFade = 0.1f;

    public float targetAlpha;

    protected override void OnCreated() => canvasGroup ??= GetComponent<CanvasGroup>() ?? sceneObject.AddComponent<CanvasGroup>();

    protected override void OnStart()
    {
        canvasGroup!.Alpha = targetAlpha;
        canvasGroup.BlocksRaycasts = false;
    }

    /// <summary>Starts fading to an opacity.</summary>
    public void SetAlpha(float val)
    {
        targetAlpha = val;
        isFading = true;
    }

    public bool IsApproximately(float a, float b, float tolerance) => MathF.Abs(a - b) < tolerance;

    protected override void OnUpdate()
    {
        if (canvasGroup is null)
        {
            return;
        }

        if (isFading)
        {
            if (Time.timeScale <= 0.1f)
            {
                canvasGroup.Alpha = targetAlpha;
            }
            else
            {
                canvasGroup.Alpha = MathUtil.SmoothDamp(canvasGroup.Alpha, targetAlpha, ref currentVelocity, timeToFade, Time.deltaTime);
                if (!IsApproximately(canvasGroup.Alpha, targetAlpha, 0.01f))
                {
                    return;
                }

                canvasGroup.Alpha = targetAlpha;
                currentVelocity = 0;
                isFading = false;
            }
        }

        if (targetAlpha == 1f)
        {
            canvasGroup.BlocksRaycasts = true;
        }
        else if (targetAlpha == 0f)
        {
            canvasGroup.BlocksRaycasts = false;
        }
    }
}
