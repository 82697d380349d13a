namespace Korvane.Game;

/// <summary>
/// A body of water: while the camera is inside the box of the zone's colliders (tested 0.2 below the camera,
/// so the look starts as the lens dips in), the scene sounds and looks as it does under water. The underwater
/// loop plays and the sounds of the world above pause; fog, ambient light and the sun take the water's colours;
/// the surface seen from below (<see cref="waterPlane"/>) replaces the one seen from above
/// (<see cref="waterPlaneTop"/>); bubbles rise in front of the camera; an optional caustics light flickers
/// through its frames. Leaving the water puts everything back.
/// <para>The render settings are saved when the look starts and put back when it ends. Zones may touch or
/// overlap: a zone whose look starts while another's is on takes over the other's saved settings, and the
/// settings are put back only when the last look ends, so going from one zone into the next never loses them.
/// While a look is on, it keeps its colours every frame, and the day's colours are kept aside for later
/// (<see cref="KeepAboveWater"/>).</para>
/// </summary>
public sealed class WaterZone : Component
{
    /// <summary>Tags of things that make a splash when they fall in.</summary>
    public static readonly string[] SplashTags = ["Usable", "Metal", "Wood", "Glass", "Flesh"];

    /// <summary>The zones whose underwater look is on, in each context.</summary>
    private static readonly ContextLocal<List<WaterZone>> Lit = new(() => []);

    /// <summary>Every zone of each context, for the swimmers' depth test.</summary>
    private static readonly ContextLocal<List<WaterZone>> All = new(() => []);

    /// <summary>The loop heard under water.</summary>
    public AudioClip? underwaterSound;

    /// <summary>Sounds of the world above, paused under water.</summary>
    public AudioSource[] aboveWaterAudioSources = [];

    /// <summary>The surface seen from below, shown under water.</summary>
    public SceneObject? waterPlane;

    /// <summary>The surface seen from above, hidden under water.</summary>
    public SceneObject? waterPlaneTop;

    /// <summary>Bubbles shown in front of the camera under water.</summary>
    public ParticleEmitter? bubblesEffect;

    public bool changeSunlightColor;

    /// <summary>The sun; the first active directional light when not set.</summary>
    public Light? SunlightObj;

    public Color underwaterSunightColor = new(0.15f, 0.32f, 0.4f, 1f);

    public bool underwaterLightEnabled;

    /// <summary>Ambient light under water.</summary>
    public Color underwaterLightColor = new(0.15f, 0.32f, 0.4f, 1f);

    public bool useCausticsLight;

    /// <summary>A light shown under water whose strength follows the caustics frames.</summary>
    public Light? causticsLight;

    /// <summary>The caustics pictures, shown in turn at <see cref="fps"/> frames a second.</summary>
    public Texture[] frames = [];

    public float fps = 30f;

    public bool underwaterFogEnabled;

    public FogMode underwaterFogMode = FogMode.Linear;

    public Color underwaterFogColor = new(0.15f, 0.32f, 0.4f, 1f);

    public float underwaterFogDensity = 0.15f;

    public float underwaterLinearFogStart;

    public float underwaterLinearFogEnd = 15f;

    /// <summary>The local player's scene object (its first-person controller's).</summary>
    public SceneObject? playerObj;

    /// <summary>The camera whose position is tested: the main camera, followed as it changes (the first camera until there is one).</summary>
    public Transform? mainCamTransform;

    /// <summary>Plays the underwater loop (added when the zone becomes active).</summary>
    public AudioSource? audioSource;

    public bool fogEnabled;
    public Color origFogColor;
    public float origFogDensity;
    public FogMode origFogMode;
    public float origLinearFogStart;
    public float origLinearFogEnd;

    /// <summary>The ambient light from above before the look started.</summary>
    public Color origLightColor;

    /// <summary>The ambient light from below before the look started.</summary>
    public Color origGroundLightColor;

    public Color origSunightColor;

    /// <summary>Whether the underwater look is on.</summary>
    public bool effectsState;

    /// <summary>The caustics frame shown.</summary>
    public int index;

    public float particlesYPos;
    public float particleForwardPos;

    /// <summary>Game time of the last splash (none yet: minus infinity).</summary>
    public float lastSplashTime = float.NegativeInfinity;

    private Collider[] zone = [];
    private float waterPlaneHeight;
    private float causticsIntensity = 1f;
    private float nextPlayerSearch;

    /// <summary>Height of the surface seen from below when the zone became active.</summary>
    public float WaterPlaneHeight => waterPlaneHeight;

    /// <summary>The caustics picture the light shows now.</summary>
    public Texture? CausticsFrame => frames.Length == 0 ? null : frames[Math.Clamp(index, 0, frames.Length - 1)];

    /// <summary>The first zone whose underwater look is on, or null.</summary>
    public static WaterZone? Showing(EngineContext context)
    {
        var lit = Lit.Get(context);
        return lit.Count == 0 ? null : lit[0];
    }

    /// <summary>
    /// Takes the colours the world above has now: they are kept to be put back when the look ends, and those
    /// the look does not cover are shown at once. <paramref name="light"/> is the light <paramref name="sun"/>
    /// is meant for. Null leaves a colour as it is.
    /// </summary>
    public void KeepAboveWater(Color? fog, Color? ambientSky, Color? ambientGround, Color? sun, Light? light)
    {
        var settings = RenderWorld.For(Context).Settings;
        var lit = Lit.Get(Context);
        foreach (var z in lit)
        {
            z.origFogColor = fog ?? z.origFogColor;
            z.origLightColor = ambientSky ?? z.origLightColor;
            z.origGroundLightColor = ambientGround ?? z.origGroundLightColor;
            if (z.SunlightObj == light)
            {
                z.origSunightColor = sun ?? z.origSunightColor;
            }
        }

        if (fog is { } f && !lit.Exists(z => z.underwaterFogEnabled))
        {
            settings.FogColor = f;
        }

        if (ambientSky is { } up && ambientGround is { } down && !lit.Exists(z => z.underwaterLightEnabled))
        {
            settings.AmbientSkyColor = up;
            settings.AmbientGroundColor = down;
        }

        if (sun is { } c && SceneObject.Exists(light) && !lit.Exists(z => z.changeSunlightColor && z.SunlightObj == light))
        {
            light!.color = c;
        }
    }

    /// <summary>
    /// The height of the water's surface over a point inside one of the boxes of water (the highest where
    /// boxes overlap), or null when the point is not in water.
    /// </summary>
    public static float? SurfaceOver(IEnumerable<Bounds> boxes, Vector3 point)
    {
        float? top = null;
        foreach (var b in boxes)
        {
            if (b.Contains(point) && (top is null || b.Max.Y > top))
            {
                top = b.Max.Y;
            }
        }

        return top;
    }

    /// <summary>The surface over a point of any active zone of the context, or null when the point is dry.</summary>
    public static float? SurfaceAt(EngineContext context, Vector3 point)
    {
        float? top = null;
        foreach (var z in All.Get(context))
        {
            if (z.isActiveAndEnabled && SurfaceOver(z.Boxes(), point) is { } s && (top is null || s > top))
            {
                top = s;
            }
        }

        return top;
    }

    /// <summary>The boxes of the zone's enabled colliders.</summary>
    public IEnumerable<Bounds> Boxes()
    {
        foreach (var c in zone)
        {
            if (SceneObject.Exists(c) && c.enabled)
            {
                yield return c.bounds;
            }
        }
    }

    /// <summary>Whether a point lies inside the box of one of the zone's colliders.</summary>
    public bool Contains(Vector3 point) => ZoneBoundsAt(point) is not null;

    public void StartUnderwaterEffects()
    {
        var camera = CameraTransform();
        if (!effectsState)
        {
            var lit = Lit.Get(Context);
            if (lit.Count > 0)
            {
                TakeSavedSettings(lit[0]);
            }
            else
            {
                SaveRenderSettings();
            }

            if (SceneObject.Exists(audioSource) && audioSource!.clip is not null)
            {
                if (audioSource.isPaused)
                {
                    audioSource.UnPause();
                }
                else
                {
                    audioSource.Play();
                }
            }

            foreach (var s in aboveWaterAudioSources)
            {
                if (SceneObject.Exists(s))
                {
                    s.Pause();
                }
            }

            if (SceneObject.Exists(bubblesEffect))
            {
                bubblesEffect!.sceneObject.SetActive(true);
            }

            effectsState = true;
            lit.Add(this);
            ApplyLook();
            waterPlane?.SetActive(true);
            if (useCausticsLight && SceneObject.Exists(causticsLight))
            {
                causticsLight!.sceneObject.SetActive(true);
            }

            waterPlaneTop?.SetActive(false);
        }

        if (camera is null)
        {
            return;
        }

        var top = ZoneBoundsAt(camera.Position - (camera.Up * 0.2f))?.Max.Y ?? Bounds().Max.Y;
        if (camera.Position.Y > top - 1.04f)
        {
            particlesYPos = top - 1.04f;
            particleForwardPos = 0f;
        }
        else
        {
            particlesYPos = camera.Position.Y;
            particleForwardPos = 3.25f;
        }

        if (SceneObject.Exists(bubblesEffect))
        {
            var b = bubblesEffect!;
            b.Emit((int)MathF.Round(b.emissionRate));
            var at = new Vector3(camera.Position.X, particlesYPos, camera.Position.Z) + (camera.Forward * particleForwardPos);
            b.transform.Position = at;
        }
    }

    public void StopUnderwaterEffects()
    {
        if (!effectsState)
        {
            return;
        }

        effectsState = false;
        var lit = Lit.Get(Context);
        lit.Remove(this);
        if (SceneObject.Exists(audioSource))
        {
            audioSource!.Pause();
        }

        if (SceneObject.Exists(bubblesEffect))
        {
            bubblesEffect!.sceneObject.SetActive(false);
        }

        if (lit.Count == 0)
        {
            // The last look to end puts the world above back; while another zone still shows one it keeps them.
            foreach (var s in aboveWaterAudioSources)
            {
                if (SceneObject.Exists(s))
                {
                    s.UnPause();
                    if (!s.isPlaying && s.loop && s.clip is not null)
                    {
                        s.Play();
                    }
                }
            }

            RestoreRenderSettings();
        }

        waterPlane?.SetActive(false);
        if (SceneObject.Exists(causticsLight))
        {
            causticsLight!.sceneObject.SetActive(false);
        }

        waterPlaneTop?.SetActive(true);
    }

    /// <summary>Shows the next caustics frame while the caustics light is on.</summary>
    public void NextFrame()
    {
        if (frames.Length == 0 || !SceneObject.Exists(causticsLight) || !causticsLight!.isActiveAndEnabled)
        {
            return;
        }

        index = (index + 1) % frames.Length;
        var frame = frames[index];
        causticsLight.intensity = causticsIntensity * Brightness(frame);
    }

    protected override void OnCreated()
    {
        zone = GetComponents<Collider>();
        All.Get(Context).Add(this);
        playerObj = FPSController.FindLocal()?.sceneObject;
        mainCamTransform = FirstCamera()?.transform;
        audioSource = sceneObject.AddComponent<AudioSource>();
        audioSource.playOnAwake = false;
        audioSource.loop = true;
        audioSource.volume = 0.8f;
        audioSource.clip = underwaterSound;
        if (!SceneObject.Exists(SunlightObj))
        {
            SunlightObj = FirstActiveDirectionalLight();
        }

        SaveRenderSettings();
        if (waterPlane is not null)
        {
            waterPlaneHeight = waterPlane.Transform.Position.Y;
            waterPlane.SetActive(false);
        }

        if (SceneObject.Exists(causticsLight))
        {
            causticsIntensity = causticsLight!.intensity;
            causticsLight.sceneObject.SetActive(false);
        }

        if (SceneObject.Exists(bubblesEffect))
        {
            bubblesEffect!.sceneObject.SetActive(false);
        }

        waterPlaneTop?.SetActive(true);
        if (frames.Length > 0 && fps > 0)
        {
            InvokeRepeating(NextFrame, 1f / fps, 1f / fps);
        }
    }

    protected override void OnUpdate()
    {
        if (!SceneObject.Exists(playerObj))
        {
            // The player may arrive after the water; without one the camera alone decides. Looking for one
            // walks the scene, so it is done twice a second, not every frame.
            if (Time.time >= nextPlayerSearch)
            {
                nextPlayerSearch = Time.time + 0.5f;
                playerObj = FPSController.FindLocal()?.sceneObject;
            }
        }
        else if (!playerObj!.ActiveInHierarchy)
        {
            StopUnderwaterEffects();
            return;
        }

        var camera = CameraTransform();
        if (camera is not null && Contains(camera.Position - (camera.Up * 0.2f)))
        {
            StartUnderwaterEffects();
        }
        else
        {
            StopUnderwaterEffects();
        }
    }

    protected override void OnLateUpdate()
    {
        if (effectsState)
        {
            ApplyLook();
        }
    }

    protected override void OnDisable() => StopUnderwaterEffects();

    protected override void OnDestroy()
    {
        StopUnderwaterEffects();
        All.Get(Context).Remove(this);
    }

    protected override void OnTriggerEnter(Collider other) => NoteEntering(other.sceneObject, other.transform.Position.Y);

    /// <summary>
    /// Stamps the splash time for a thing coming into the water at a height: the player always; things that
    /// can be picked up or broken, and chests, when they drop in from near the surface and the last splash is
    /// more than 0.6 s ago; anything else never.
    /// </summary>
    internal void NoteEntering(SceneObject thing, float height)
    {
        var now = Time.time;
        if (thing.CompareTag("Player"))
        {
            lastSplashTime = now;
            return;
        }

        if (!SplashTags.Contains(thing.Tag) && thing.Name != "Chest")
        {
            return;
        }

        if (height > Bounds().Max.Y - 0.4f && now > lastSplashTime + 0.6f)
        {
            lastSplashTime = now;
        }
    }

    /// <summary>Sets the water's fog, ambient light and sun colour (the parts switched on).</summary>
    private void ApplyLook()
    {
        var s = RenderWorld.For(Context).Settings;
        if (underwaterFogEnabled)
        {
            s.Fog = true;
            s.FogMode = underwaterFogMode;
            s.FogColor = underwaterFogColor.WithAlpha(1f);
            s.FogDensity = underwaterFogDensity;
            s.FogStart = underwaterLinearFogStart;
            s.FogEnd = underwaterLinearFogEnd;
        }

        if (underwaterLightEnabled)
        {
            s.AmbientLight = underwaterLightColor;
        }

        if (changeSunlightColor && SceneObject.Exists(SunlightObj))
        {
            SunlightObj!.color = underwaterSunightColor;
        }
    }

    private void SaveRenderSettings()
    {
        var s = RenderWorld.For(Context).Settings;
        fogEnabled = s.Fog;
        origFogColor = s.FogColor;
        origFogDensity = s.FogDensity;
        origFogMode = s.FogMode;
        origLinearFogStart = s.FogStart;
        origLinearFogEnd = s.FogEnd;
        origLightColor = s.AmbientSkyColor;
        origGroundLightColor = s.AmbientGroundColor;
        if (SceneObject.Exists(SunlightObj))
        {
            origSunightColor = SunlightObj!.color;
        }
    }

    private void TakeSavedSettings(WaterZone other)
    {
        fogEnabled = other.fogEnabled;
        origFogColor = other.origFogColor;
        origFogDensity = other.origFogDensity;
        origFogMode = other.origFogMode;
        origLinearFogStart = other.origLinearFogStart;
        origLinearFogEnd = other.origLinearFogEnd;
        origLightColor = other.origLightColor;
        origGroundLightColor = other.origGroundLightColor;
        if (other.SunlightObj == SunlightObj)
        {
            origSunightColor = other.origSunightColor;
        }
    }

    private void RestoreRenderSettings()
    {
        var s = RenderWorld.For(Context).Settings;
        s.Fog = fogEnabled;
        s.FogColor = origFogColor;
        s.FogDensity = origFogDensity;
        s.FogMode = origFogMode;
        s.FogStart = origLinearFogStart;
        s.FogEnd = origLinearFogEnd;
        s.AmbientSkyColor = origLightColor;
        s.AmbientGroundColor = origGroundLightColor;
        if (changeSunlightColor && SceneObject.Exists(SunlightObj))
        {
            SunlightObj!.color = origSunightColor;
        }
    }

    /// <summary>The camera looked through now: the main one, else the one found when the zone became active.</summary>
    private Transform? CameraTransform()
    {
        if (Camera.main is { } main)
        {
            mainCamTransform = main.transform;
        }
        else if (!SceneObject.Exists(mainCamTransform))
        {
            mainCamTransform = FirstCamera()?.transform;
        }

        return mainCamTransform;
    }

    private static Camera? FirstCamera() => SceneObject.FindFirst<Camera>();

    private static Light? FirstActiveDirectionalLight()
    {
        foreach (var l in SceneObject.FindAll<Light>())
        {
            if (l.type == LightType.Directional && l.sceneObject.ActiveInHierarchy)
            {
                return l;
            }
        }

        return null;
    }

    private Bounds? ZoneBoundsAt(Vector3 point)
    {
        foreach (var c in zone)
        {
            if (SceneObject.Exists(c) && c.enabled)
            {
                var b = c.bounds;
                if (b.Contains(point))
                {
                    return b;
                }
            }
        }

        return null;
    }

    private Bounds Bounds()
    {
        Bounds? all = null;
        foreach (var c in zone)
        {
            if (SceneObject.Exists(c) && c.enabled)
            {
                if (all is { } a)
                {
                    a.Encapsulate(c.bounds);
                    all = a;
                }
                else
                {
                    all = c.bounds;
                }
            }
        }

        return all ?? new Bounds(transform.Position, Vector3.Zero);
    }

    /// <summary>The brightness of a caustics picture at its middle, 0 to 1.</summary>
    private static float Brightness(Texture frame)
    {
        var c = frame.GetPixelBilinear(0.5f, 0.5f);
        return Math.Clamp((c.R + c.G + c.B) / 3f, 0f, 1f);
    }
}
