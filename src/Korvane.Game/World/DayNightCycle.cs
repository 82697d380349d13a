namespace Korvane.Game;

/// <summary>
/// The time of day: a phase <see cref="Timer"/> from 0 to 1 that runs once round every <see cref="TimePerDay"/>
/// seconds and picks, from three colour ramps sampled along their width, the tint of the sky and the fog colour
/// (<see cref="SkyColors"/>), the ambient light (<see cref="AmbientColor"/>) and the sun's colour
/// (<see cref="LightColor"/>). In stepped mode (<see cref="FadeOnTime"/>) a target phase moves on by one
/// <see cref="MaxFade"/>th of the day at a time and the shown phase eases a tenth of the way to it each frame;
/// otherwise the phase runs on smoothly with the frame time.
/// <para>With <see cref="LightRotation"/> the sun turns with the phase: level at phase 0 (sunrise), straight
/// down at 0.25, level the other way at 0.5 and pointing up at 0.75. <see cref="LightTilt"/> leans that path
/// away from the zenith and <see cref="LightYaw"/> turns it about the vertical; with <see cref="MoonLight"/>
/// the same light rises again as the moon for the second half, so the night is lit from above.</para>
/// <para>While the camera is under water the zone that shows it keeps the colours it covers; the cycle hands it
/// the colours of the time of day so that they are right again when the camera comes up.</para>
/// </summary>
public sealed class DayNightCycle : Component
{
    /// <summary>The sun.</summary>
    public Light? DirectionLight;

    /// <summary>Sky tint and fog colour along the day.</summary>
    public Texture? SkyColors;

    /// <summary>Colour of the sun along the day.</summary>
    public Texture? LightColor;

    /// <summary>Ambient light along the day.</summary>
    public Texture? AmbientColor;

    /// <summary>Seconds of one full day.</summary>
    public float TimePerDay = 2f;

    /// <summary>The day phase shown, in [0, 1].</summary>
    public float Timer;

    /// <summary>Game time of the last step of the stepped mode.</summary>
    public float timeTemp;

    /// <summary>The phase the stepped mode eases toward.</summary>
    public float fade;

    /// <summary>Steps a day in the stepped mode.</summary>
    public float MaxFade = 20f;

    /// <summary>Stepped mode; false runs the phase on smoothly.</summary>
    public bool FadeOnTime = true;

    /// <summary>Holds the phase still; the colours still follow it.</summary>
    public bool Freeze;

    /// <summary>Turns the sun with the phase.</summary>
    public bool LightRotation;

    /// <summary>Degrees the sun's path leans from the zenith (0: straight overhead at noon).</summary>
    public float LightTilt;

    /// <summary>Degrees the sun's path is turned about the vertical (0: it rises toward +Z).</summary>
    public float LightYaw;

    /// <summary>In the second half of the phase the light stands for the moon, on the same path as the sun.</summary>
    public bool MoonLight;

    /// <summary>
    /// Share of the ambient colour that comes from below, per channel (the ground's bounce); the ambient
    /// colour itself comes from above.
    /// </summary>
    public Color AmbientGroundShare = new(0.6f, 0.6f, 0.6f);

    /// <summary>Hours on a clock at phase 0 (sunrise), for <see cref="ClockHours"/> and <see cref="PhaseAt"/>.</summary>
    public const float SunriseHour = 6f;

    /// <summary>The time of day the phase stands for, in hours from midnight.</summary>
    public float ClockHours => ((Timer * 24f) + SunriseHour) % 24f;

    /// <summary>The phase that stands for a time of day in hours from midnight.</summary>
    public static float PhaseAt(float hours)
    {
        var h = ((hours - SunriseHour) % 24f + 24f) % 24f;
        return h / 24f;
    }

    /// <summary>Shows a time of day at once (both the shown and the target phase).</summary>
    public void SetClock(float hours)
    {
        Timer = PhaseAt(hours);
        fade = Timer;
        ApplyLook();
    }

    /// <summary>Shows a phase at once (both the shown and the target phase): the host's time of day on a client.</summary>
    public void ShowPhase(float phase)
    {
        Timer = Wrap01(phase);
        fade = Timer;
        ApplyLook();
    }

    /// <summary>The rotation of the light at a phase: the sun's, or with <see cref="MoonLight"/> the moon's at night.</summary>
    public Quaternion LightRotationAt(float phase)
    {
        var angle = phase * 360f;
        if (MoonLight && Wrap01(phase) > 0.5f)
        {
            angle -= 180f;
        }

        return MathUtil.Euler(0, LightYaw, LightTilt) * MathUtil.Euler(angle, 0, 0);
    }

    protected override void OnCreated()
    {
        timeTemp = Time.time;
        fade = Timer;
    }

    protected override void OnUpdate()
    {
        if (!Freeze)
        {
            Advance();
        }

        ApplyLook();
    }

    private void Advance()
    {
        if (FadeOnTime)
        {
            var steps = MathF.Max(MaxFade, 1f);
            if (TimePerDay > 0 && Time.time >= timeTemp + (TimePerDay / steps))
            {
                timeTemp = Time.time;
                fade += 1f / steps;
                // A little room so that the last step reaches the end of the day before the wrap.
                if (fade > 1f + 1e-4f)
                {
                    fade = 0;
                    Timer = 0;
                }
            }

            Timer += (fade - Timer) / 10f;
        }
        else if (Timer > 1f)
        {
            Timer = 0;
        }
        else if (TimePerDay > 0)
        {
            Timer += Time.deltaTime / TimePerDay;
        }
    }

    private void ApplyLook()
    {
        if (LightRotation && SceneObject.Exists(DirectionLight))
        {
            DirectionLight!.transform.Rotation = LightRotationAt(Timer);
        }

        var settings = RenderWorld.For(Context).Settings;
        var sky = SkyColors?.GetPixelBilinear(Timer, 0);
        if (sky is { } s)
        {
            settings.SkyTint = s.WithAlpha(1f);
        }

        Color? ambientSky = AmbientColor?.GetPixelBilinear(Timer, 0).WithAlpha(1f);
        Color? ambientGround = ambientSky is { } a ? (a * AmbientGroundShare).WithAlpha(1f) : null;
        Color? sun = SceneObject.Exists(DirectionLight) ? LightColor?.GetPixelBilinear(Timer, 0) : null;
        var fog = sky?.WithAlpha(1f);
        if (WaterZone.Showing(Context) is { } under)
        {
            // The zone covers some of these while the camera is under water; it keeps them for later.
            under.KeepAboveWater(fog, ambientSky, ambientGround, sun, DirectionLight);
            return;
        }

        if (fog is { } f)
        {
            settings.FogColor = f;
        }

        if (ambientSky is { } up && ambientGround is { } down)
        {
            settings.AmbientSkyColor = up;
            settings.AmbientGroundColor = down;
        }

        if (sun is { } c)
        {
            DirectionLight!.color = c;
        }
    }

    private static float Wrap01(float v) => v - MathF.Floor(v);
}
