/*
 * Puts a camera into and out of box-shaped pools and checks what WaterZone does to fog, light,
 * sounds, water planes and bubbles. MakePool builds the scene and returns a Pool of the objects to
 * look at; most tests then move the camera with Look, step the host and read the result. Sun,
 * camera, wind and render settings are shared by all pools in one context, so a zone that saves or
 * restores them wrongly shows up in the others. A few tests call the zone's methods directly to
 * reach repeated starts, splashes and caustics frames.
 */
namespace Korvane.Game.Tests.World;

public class WaterZoneTests
{
    /// <summary>
    /// Murk is the zone's fog colour and Day the colour of the air, so the current fog colour tells
    /// which look is on.
    /// </summary>
    private static readonly Color Murk = new(0.1f, 0.3f, 0.4f);
    private static readonly Color Day = new(0.8f, 0.85f, 0.9f);

    private sealed class Pool
    {
        public required WaterZone Zone { get; init; }

        public required Camera Camera { get; init; }

        public required AudioSource Wind { get; init; }

        public required SceneObject Below { get; init; }

        public required SceneObject Above { get; init; }

        public required Light Sun { get; init; }

        /// <summary>
        /// Reads the current render world on each call, so it is only meaningful while the test's
        /// context is alive.
        /// </summary>
        public RenderSettings Settings => RenderWorld.Current.Settings;

        public void Look(Vector3 at) => Camera.transform.Position = at;
    }

    /// <summary>A 20 m pool whose surface is at height 0, a sun, a wind loop above, and a camera looking along +Z.</summary>
    private static Pool MakePool(GameTestContext t, float x = 0)
    {
        // Every call resets the shared settings to the air look, so a further pool has to be made
        // while the camera is out of the water.
        var settings = RenderWorld.For(t.Context).Settings;
        settings.Fog = false;
        settings.FogMode = FogMode.ExponentialSquared;
        settings.FogColor = Day;
        settings.AmbientSkyColor = new Color(0.5f, 0.5f, 0.5f);
        settings.AmbientGroundColor = new Color(0.3f, 0.25f, 0.2f);
        // An existing light, camera or wind source is reused, which lets a second pool in the same
        // context share them.
        var sun = SceneObject.FindFirst<Light>() ?? new SceneObject("Sun").AddComponent<Light>();
        sun.color = Color.White;
        var camera = SceneObject.FindFirst<Camera>() ?? new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // Five above the surface, so the step at the end of this method leaves the zone in its dry
        // state.
        camera.transform.Position = new Vector3(x, 5, 0);
        var wind = SceneObject.FindFirst<AudioSource>();
        if (wind is null)
        {
            wind = new SceneObject("Wind").AddComponent<AudioSource>();
            wind.clip = new AudioClip("wind", new float[44100], 44100);
            wind.loop = true;
        }

        // Made inactive and switched on once set up, as a scene's objects are.
        var water = new SceneObject("Water");
        water.SetActive(false);
        // Centred 5 down with a height of 10, the box reaches from -10 up to the surface at 0, and
        // 10 to each side of x.
        water.Transform.Position = new Vector3(x, -5, 0);
        var box = water.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(20, 10, 20);
        var below = new SceneObject("Below");
        var above = new SceneObject("Above");
        var bubbles = ParticlePresets.Bubbles(new SceneObject("Bubbles").AddComponent<ParticleEmitter>());
        bubbles.playOnAwake = false;
        var zone = water.AddComponent<WaterZone>();
        zone.underwaterSound = new AudioClip("under", new float[44100], 44100);
        zone.aboveWaterAudioSources = [wind];
        zone.waterPlane = below;
        zone.waterPlaneTop = above;
        zone.bubblesEffect = bubbles;
        zone.underwaterFogEnabled = true;
        zone.underwaterFogColor = Murk;
        zone.underwaterLightEnabled = true;
        zone.changeSunlightColor = true;
        water.SetActive(true);
        // One step lets the zone settle. The sun is then taken from the zone itself, which was
        // never given one and has to find it.
        t.Host.Step();
        return new Pool { Zone = zone, Camera = camera, Wind = wind, Below = below, Above = above, Sun = zone.SunlightObj! };
    }

    /// <summary>
    /// The zone tests a point 0.2 below the camera. At 0.25 that point is still 0.05 above the
    /// surface, at 0.1 it is 0.1 below it. The row with x = 15 is deep enough but outside the box,
    /// which ends at 10.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 0, false)]
    [InlineData(0, 0.25f, 0, false)]
    [InlineData(0, 0.1f, 0, true)]
    [InlineData(0, -4, 0, true)]
    [InlineData(15, -4, 0, false)]
    public void The_look_follows_the_camera_into_the_water_and_out_again(float x, float y, float z, bool under)
    {
        using var t = new GameTestContext();
        var pool = MakePool(t);
        Assert.Same(SceneObject.FindFirst<Light>(), pool.Zone.SunlightObj);
        Assert.False(pool.Below.ActiveSelf);

        pool.Look(new Vector3(x, y, z));
        t.Host.Step();

        var s = pool.Settings;
        Assert.Equal(under, pool.Zone.effectsState);
        Assert.Equal(under, s.Fog);
        Assert.Equal(under ? FogMode.Linear : FogMode.ExponentialSquared, s.FogMode);
        Assert.Equal(under ? Murk : Day, s.FogColor);
        Assert.Equal(under ? (0f, 15f) : (0f, 300f), (s.FogStart, s.FogEnd));
        Assert.Equal(under ? new Color(0.15f, 0.32f, 0.4f) : Color.White, pool.Sun.color);
        Assert.Equal(under, pool.Zone.audioSource!.isPlaying);
        // The wind is paused rather than stopped, so its loop can carry on after surfacing.
        Assert.Equal(under, pool.Wind.isPaused);
        Assert.Equal(under, pool.Below.ActiveSelf);
        Assert.Equal(!under, pool.Above.ActiveSelf);
        Assert.Equal(under, pool.Zone.bubblesEffect!.sceneObject.ActiveSelf);

        // Back up into the air: everything as it was.
        pool.Look(new Vector3(0, 3, 0));
        t.Host.Step();
        Assert.False(pool.Zone.effectsState);
        Assert.Equal((false, FogMode.ExponentialSquared, Day), (s.Fog, s.FogMode, s.FogColor));
        // The ambient colours are compared with the values MakePool set, so whatever the zone does
        // to them under water must be undone here.
        Assert.Equal((new Color(0.5f, 0.5f, 0.5f), new Color(0.3f, 0.25f, 0.2f)), (s.AmbientSkyColor, s.AmbientGroundColor));
        Assert.Equal(Color.White, pool.Sun.color);
        Assert.False(pool.Wind.isPaused);
        Assert.False(pool.Zone.audioSource!.isPlaying);
        Assert.True(pool.Above.ActiveSelf);
        Assert.False(pool.Below.ActiveSelf);
    }

    [Fact]
    public void Starting_twice_pauses_the_world_above_once_and_stopping_when_never_started_changes_nothing()
    {
        using var t = new GameTestContext();
        var pool = MakePool(t);
        var s = pool.Settings;
        // Both changes are made after the pool was set up, so a stop that restored saved values or
        // resumed the wind would be noticed.
        s.FogColor = new Color(0.2f, 0.4f, 0.6f);
        pool.Wind.Pause();

        pool.Zone.StopUnderwaterEffects();
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f), s.FogColor);
        Assert.True(pool.Wind.isPaused);
        Assert.True(pool.Above.ActiveSelf);

        pool.Wind.UnPause();
        pool.Zone.StartUnderwaterEffects();
        Assert.True(pool.Wind.isPaused);
        // Resuming the wind by hand between the two starts exposes a second start that does its
        // work again: it would pause the wind once more.
        pool.Wind.UnPause();
        pool.Zone.StartUnderwaterEffects();
        Assert.False(pool.Wind.isPaused);
    }

    /// <summary>
    /// Near the surface the bubbles are held at -1.04 directly at the camera's x and z. Deeper down
    /// they take the camera's height and move 3.25 ahead.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, -1.04f, 0f)]
    [InlineData(-1f, -1.04f, 0f)]
    [InlineData(-2f, -2f, 3.25f)]
    [InlineData(-6f, -6f, 3.25f)]
    public void Bubbles_rise_just_under_the_surface_near_it_and_ahead_of_the_eyes_deeper_down(float cameraY, float bubblesY, float ahead)
    {
        using var t = new GameTestContext();
        var pool = MakePool(t);

        pool.Look(new Vector3(1, cameraY, 2));
        t.Host.Step();

        Assert.Equal(bubblesY, pool.Zone.particlesYPos, 4);
        Assert.Equal(ahead, pool.Zone.particleForwardPos);
        var at = pool.Zone.bubblesEffect!.transform.Position;
        // The camera looks along +Z, so the lead is added to Z: a camera at (1, -2, 2) puts the
        // bubbles at (1, -2, 5.25).
        Assert.Equal(new Vector3(1, bubblesY, 2 + ahead), at);
        Assert.True(pool.Zone.bubblesEffect.particleCount > 0);
    }

    [Fact]
    public void Going_from_one_zone_into_the_next_under_water_keeps_the_look_and_coming_up_restores_the_air()
    {
        using var t = new GameTestContext();
        var first = MakePool(t);
        // This pool covers x from 10 to 30 and so meets the first, which ends at 10, without a
        // gap.
        var second = MakePool(t, x: 20);
        var s = first.Settings;

        // The path crosses the border at 10 in both directions: first pool, second, deeper into
        // the second, and back to the first.
        foreach (var x in new[] { 0f, 12f, 25f, 8f })
        {
            first.Look(new Vector3(x, -3, 0));
            t.Host.Step();
            Assert.Equal(Murk, s.FogColor);
            Assert.True(s.Fog);
            Assert.True(first.Wind.isPaused);
        }

        first.Look(new Vector3(12, 2, 0));
        t.Host.Step();
        Assert.False(first.Zone.effectsState || second.Zone.effectsState);
        // Each zone entered while already under water could mistake the murk for the air look.
        // Getting Day back shows that the values from before the first dive survived the changes
        // of zone.
        Assert.Equal((false, FogMode.ExponentialSquared, Day), (s.Fog, s.FogMode, s.FogColor));
        Assert.Equal(Color.White, first.Sun.color);
        Assert.False(first.Wind.isPaused);
    }

    [Fact]
    public void Under_water_the_day_goes_on_aside_and_shows_its_own_colours_on_coming_up()
    {
        using var t = new GameTestContext();
        var pool = MakePool(t);
        var day = new SceneObject("Day").AddComponent<DayNightCycle>();
        day.DirectionLight = pool.Sun;
        day.SkyColors = Texture.Ramp(64, new Color(1, 0, 0), new Color(0, 0, 1));
        day.FadeOnTime = false;
        day.TimePerDay = 10f;

        pool.Look(new Vector3(0, -3, 0));
        t.Host.RunSeconds(2f);
        // The running cycle has its own sky ramp for the fog, yet the zone's colour must hold
        // while the camera is under.
        Assert.Equal(Murk, pool.Settings.FogColor);

        pool.Look(new Vector3(0, 3, 0));
        t.Host.RunSeconds(0.5f);
        Assert.Equal(day.SkyColors.GetPixelBilinear(day.Timer, 0).WithAlpha(1f), pool.Settings.FogColor);
        // 2 s under water plus 0.5 s above are 2.5 s of a 10 s day, or 0.25. A day that stood
        // still during the dive would be at only 0.05.
        Assert.InRange(day.Timer, 0.24f, 0.26f);
    }

    [Fact]
    public void Without_the_player_the_look_is_off()
    {
        using var t = new GameTestContext();
        var pool = MakePool(t);
        var player = new SceneObject("Player");
        pool.Zone.playerObj = player;
        pool.Look(new Vector3(0, -3, 0));
        t.Host.Step();
        Assert.True(pool.Zone.effectsState);

        // The camera stays below the surface, so switching off the player is the only thing that
        // can end the look.
        player.SetActive(false);
        t.Host.Step();
        Assert.False(pool.Zone.effectsState);
        Assert.False(pool.Settings.Fog);
    }

    [Theory]
    [InlineData("Player", "Thing", -5f, 0f, true)]
    [InlineData("Metal", "Can", -0.2f, 0f, true)]
    [InlineData("Metal", "Can", -1f, 0f, false)]
    [InlineData("Untagged", "Chest", -0.1f, 0f, true)]
    [InlineData("Wood", "Plank", -0.1f, 0.3f, false)]
    [InlineData("Untagged", "Stone", 0f, 0f, false)]
    public void Splashes_come_from_the_player_and_from_things_dropping_in_near_the_surface_not_too_often(string tag, string name, float height, float sinceLast, bool stamps)
    {
        using var t = new GameTestContext();
        var pool = MakePool(t);
        t.Host.RunSeconds(2f);
        var now = Time.time;
        pool.Zone.lastSplashTime = now - sinceLast;
        var before = pool.Zone.lastSplashTime;

        // Called directly with a chosen height, so nothing has to fall through the trigger.
        pool.Zone.NoteEntering(new SceneObject(name) { Tag = tag }, height);

        Assert.Equal(stamps ? now : before, pool.Zone.lastSplashTime);
    }

    [Fact]
    public void Caustics_frames_turn_round_while_their_light_is_on()
    {
        using var t = new GameTestContext();
        var light = new SceneObject("Caustics").AddComponent<Light>();
        light.type = LightType.Point;
        light.intensity = 2f;
        var pool = MakePool(t);
        var dark = new Texture(2, 2);
        dark.SetPixels([Color.Black, Color.Black, Color.Black, Color.Black]);
        pool.Zone.causticsLight = light;
        pool.Zone.useCausticsLight = true;
        pool.Zone.frames = [new Texture(2, 2), dark, new Texture(2, 2)];

        pool.Zone.NextFrame();
        Assert.Equal(1, pool.Zone.index);
        // Frame 1 is the black texture, and the light's intensity follows the brightness of its
        // frame, so it drops from 2 to 0.
        Assert.Equal(0f, light.intensity);

        light.sceneObject.SetActive(false);
        pool.Zone.NextFrame();
        // While the light's object is inactive the index stays where it is.
        Assert.Equal(1, pool.Zone.index);

        light.sceneObject.SetActive(true);
        pool.Zone.NextFrame();
        pool.Zone.NextFrame();
        // Two more calls go from 1 to 2 and then, past the last of the three frames, back to 0.
        Assert.Equal(0, pool.Zone.index);
    }
}
