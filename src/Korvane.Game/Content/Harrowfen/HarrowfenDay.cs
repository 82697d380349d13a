namespace Korvane.Game;

/// <summary>
/// Harrowfen's day: a day of <see cref="DayLength"/> seconds that starts in the morning, the sun rising in the
/// east and crossing the southern sky 55 degrees high at noon, warm low light at sunrise and sunset, and a
/// cool, moonlit night bright enough to find the way. The sky colours are the tint over the level's sky
/// gradient (<see cref="HarrowfenAtmosphere"/>), so at noon the sky is exactly the level's daytime sky.
/// </summary>
public static class HarrowfenDay
{
    /// <summary>Seconds of a whole day: an hour of the day is a minute.</summary>
    public const float DayLength = 24f * 60f;

    /// <summary>The hour a game starts at.</summary>
    public const float MorningHour = 8.5f;

    /// <summary>Pixels along each colour ramp.</summary>
    private const int RampWidth = 240;

    /// <summary>The horizon at noon: the level's daytime horizon and fog colour.</summary>
    public static Color NoonSky => Color.FromHex("#C8D8E0");

    /// <summary>The ambient light from above at noon.</summary>
    public static Color NoonAmbient => new(0.46f, 0.52f, 0.60f);

    /// <summary>How much of the ambient light comes back from the ground, per channel: an earthy bounce.</summary>
    public static Color GroundShare => new(0.65f, 0.5f, 0.34f);

    private static readonly (float Hour, Color Sky, Color Light, Color Ambient)[] Keys =
    [
        (0f, new(0.10f, 0.13f, 0.21f), new(0.30f, 0.36f, 0.50f), new(0.19f, 0.23f, 0.34f)),
        (4.5f, new(0.12f, 0.14f, 0.23f), new(0.30f, 0.35f, 0.48f), new(0.21f, 0.24f, 0.34f)),
        (5.5f, new(0.42f, 0.36f, 0.44f), new(0.14f, 0.15f, 0.20f), new(0.26f, 0.26f, 0.34f)),
        (6f, new(0.86f, 0.60f, 0.46f), new(0.30f, 0.18f, 0.10f), new(0.33f, 0.30f, 0.33f)),
        (7f, new(0.92f, 0.78f, 0.66f), new(1f, 0.76f, 0.52f), new(0.40f, 0.40f, 0.46f)),
        (9f, NoonSky, WorldPalette.Sunlight, NoonAmbient),
        (15.5f, NoonSky, WorldPalette.Sunlight, NoonAmbient),
        (17f, new(0.92f, 0.78f, 0.62f), new(1f, 0.78f, 0.52f), new(0.43f, 0.41f, 0.43f)),
        (18f, new(0.90f, 0.54f, 0.38f), new(0.36f, 0.19f, 0.10f), new(0.36f, 0.31f, 0.33f)),
        (18.6f, new(0.48f, 0.34f, 0.42f), new(0.20f, 0.21f, 0.30f), new(0.31f, 0.29f, 0.37f)),
        (19.5f, new(0.16f, 0.17f, 0.28f), new(0.30f, 0.35f, 0.48f), new(0.22f, 0.25f, 0.35f)),
        (24f, new(0.10f, 0.13f, 0.21f), new(0.30f, 0.36f, 0.50f), new(0.19f, 0.23f, 0.34f)),
    ];

    /// <summary>Adds the day to the level: the cycle on <paramref name="environment"/> turning <paramref name="sun"/>.</summary>
    public static DayNightCycle Add(SceneObject environment, Light sun, float startHour = MorningHour)
    {
        var day = environment.AddComponent<DayNightCycle>();
        day.DirectionLight = sun;
        day.SkyColors = Ramp(k => k.Sky, "Sky colours");
        day.LightColor = Ramp(k => k.Light, "Light colours");
        day.AmbientColor = Ramp(k => k.Ambient, "Ambient colours");
        day.TimePerDay = DayLength;
        day.FadeOnTime = false;
        day.LightRotation = true;
        day.LightTilt = 35f;
        day.LightYaw = -90f;
        day.MoonLight = true;
        day.AmbientGroundShare = GroundShare;
        day.SetClock(startHour);
        return day;
    }

    /// <summary>A ramp along the day from phase 0 (sunrise) to 1 (the next sunrise), lerped between the keys.</summary>
    private static Texture Ramp(Func<(float Hour, Color Sky, Color Light, Color Ambient), Color> pick, string name)
    {
        var t = new Texture(RampWidth, 1, name) { Wrap = TextureWrap.Clamp };
        var pixels = new Color[RampWidth];
        for (var x = 0; x < RampWidth; x++)
        {
            // Pixel centres, so that sampling at a phase gives the colour of that phase.
            var phase = (x + 0.5f) / RampWidth;
            var hour = ((phase * 24f) + DayNightCycle.SunriseHour) % 24f;
            var i = 0;
            while (i < Keys.Length - 2 && Keys[i + 1].Hour <= hour)
            {
                i++;
            }

            var a = Keys[i];
            var b = Keys[i + 1];
            pixels[x] = Color.Lerp(pick(a), pick(b), (hour - a.Hour) / (b.Hour - a.Hour)).WithAlpha(1f);
        }

        t.SetPixels(pixels);
        t.Apply();
        return t;
    }
}
