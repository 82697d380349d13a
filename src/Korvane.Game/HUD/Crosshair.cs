namespace Korvane.Game;

/// <summary>
/// The crosshair of a character, shown on the HUD while the character is the local player's own: the aiming
/// picture, the sight while aiming down it, and the hit marker for <see cref="HitDuration"/> after each hit the
/// player makes (white, red when the hit killed). It lives on the character rather than on each held item, so
/// every hit the player lands flashes it, with a firearm, a melee swing or a thrown grenade (nothing shows while
/// the character is dead); a held item
/// changes the pictures by setting them here.
/// <para>Weapons write <see cref="Spread"/> (the current cone, degrees) and the crosshair opens with it.</para>
/// </summary>
public sealed class Crosshair : Component
{
    /// <summary>Canvas units the crosshair's gap opens per degree of spread.</summary>
    public const float OpeningPerDegree = 6f;

    /// <summary>The character's first-person controller, found on the root of the hierarchy when first active.</summary>
    public FPSController? fpsController;

    /// <summary>The aiming picture; no crosshair while absent.</summary>
    public ReticleSprite? CrosshairImg = ReticleSprite.Cross;

    /// <summary>The sight shown while aiming down it; without one no sight shows.</summary>
    public ReticleSprite? CrosshairZoomImg = ReticleSprite.Scope;

    /// <summary>The hit marker picture.</summary>
    public ReticleSprite? CrosshairHit = ReticleSprite.Hit;

    /// <summary>How long the hit marker shows after a hit, seconds.</summary>
    public float HitDuration = 0.2f;

    /// <summary>Game time of the last hit.</summary>
    public float timeTemp = -1000f;

    /// <summary>The held weapon's current spread in degrees; the crosshair's gap follows it.</summary>
    public float Spread;

    /// <summary>Game time of the last hit that killed.</summary>
    public float killTime = -1000f;

    private float opening;

    /// <summary>The hit marker shows now.</summary>
    public bool IsHitShowing => Time.time < timeTemp + HitDuration;

    /// <summary>The hit marker shows a kill (red) now.</summary>
    public bool IsKillShowing => IsHitShowing && killTime >= timeTemp - 1e-4f;

    /// <summary>The controller aims down the sight.</summary>
    public bool IsZooming => SceneObject.Exists(fpsController) && fpsController!.zooming;

    /// <summary>The colour of the hit marker for a hit and for a kill.</summary>
    public static readonly UIColor HitColor = UIColor.White;

    public static readonly UIColor KillColor = Palette.Danger;

    /// <summary>The crosshair of the local player's character, or none.</summary>
    public static Crosshair? Local
    {
        get
        {
            var character = SceneObject.Exists(Korvane.playerManager) && SceneObject.Exists(Korvane.playerManager!.PlayingCharacter)
                ? Korvane.playerManager.PlayingCharacter
                : FPSController.FindLocal()?.character;
            return character is { IsMine: true } ? character.GetComponent<Crosshair>() : null;
        }
    }

    protected override void OnStart() => fpsController ??= transform.Root.GetComponent<FPSController>();

    /// <summary>A hit by this character: the marker shows for <see cref="HitDuration"/>.</summary>
    public void Hit() => timeTemp = Time.time;

    /// <summary>A kill by this character: the marker shows, red.</summary>
    public void Kill()
    {
        Hit();
        killTime = timeTemp;
    }

    /// <summary>Shows the kill marker when <paramref name="killer"/> is the local player and the death is not their own.</summary>
    public static void OnSomethingKilled(int killer, int victim)
    {
        if (killer != victim && killer != -1 && SceneObject.Exists(Korvane.gameManager) && Korvane.gameManager!.PlayerNetID == killer)
        {
            Local?.Kill();
        }
    }

    protected override void OnGUI()
    {
        if (!SceneObject.Exists(fpsController) || fpsController!.character is not { IsMine: true, IsAlive: true } || !SceneObject.Exists(Korvane.Hud))
        {
            return;
        }

        var hud = Korvane.Hud!;
        var zooming = fpsController.zooming;
        var aloft = Aloft(fpsController.character);
        if (SceneObject.Exists(hud.Crosshair))
        {
            hud.Crosshair!.Sprite = CrosshairImg;
            // Not over a page that takes the pointer (the pause menu, the end of a match), nor on the way down.
            var shown = hud.HasControl && !aloft && CrosshairImg is not null && (CrosshairZoomImg is null || !zooming);
            SetShown(hud.Crosshair, shown);
            opening = MathUtil.Lerp(opening, MathF.Max(0, Spread) * OpeningPerDegree, MathF.Min(1, Time.unscaledDeltaTime * 12f));
            hud.Crosshair.Opening = opening;
        }

        if (SceneObject.Exists(hud.CrosshairScope))
        {
            hud.CrosshairScope!.Sprite = CrosshairZoomImg;
            SetShown(hud.CrosshairScope, hud.HasControl && !aloft && CrosshairZoomImg is not null && zooming);
        }

        if (SceneObject.Exists(hud.CrosshairHit))
        {
            hud.CrosshairHit!.Sprite = CrosshairHit;
            hud.CrosshairHit.Color = IsKillShowing ? KillColor : HitColor;
            SetShown(hud.CrosshairHit, IsHitShowing);
        }
    }

    /// <summary>Whether a character is on its way into the match: aboard the aeroplane, falling or under the parachute.</summary>
    public static bool Aloft(CharacterSystem character) =>
        character.GetComponent<CharacterSkyDriving>() is { Falling: true }
        || character.GetComponent<CharacterDriver>() is { CurrentVehicle: Airplane };

    private static void SetShown(Component image, bool shown)
    {
        if (image.sceneObject.ActiveSelf != shown)
        {
            image.sceneObject.SetActive(shown);
        }
    }
}
