namespace Korvane.Game;

/// <summary>
/// What Harrowfen's lake and river are like from inside: one water zone whose boxes fill the lake's bowl and
/// follow the river in short stretches (each up to the water's surface at its lower end), the surfaces seen
/// from below as inside-out copies in a pale, glassy blue, green-blue murk that hides things beyond twenty
/// metres, light gone blue-green, bubbles before the eyes, and a muffled rumble in place of the wind.
/// </summary>
public static class HarrowfenWater
{
    /// <summary>Metres of river in one box.</summary>
    private const float Stretch = 4f;

    private static readonly Lazy<AudioClip> UnderwaterLoop = new(SoundSynth.Underwater);

    /// <summary>The colour of the water seen from inside: fog, and what the surface reflects back down.</summary>
    public static Color Murk => new(0.13f, 0.30f, 0.35f);

    /// <summary>Boxes of water: the lake's bowl, then the river in stretches from its source down to the lake.</summary>
    public static List<Bounds> Volumes(HarrowfenTerrain terrain)
    {
        var boxes = new List<Bounds>();
        var reach = terrain.LakeRadius * 1.6f;
        var lakeTop = HarrowfenTerrain.WaterLevel;
        boxes.Add(Bounds.FromMinMax(
            new Vector3(terrain.Lake.X - reach, lakeTop - 12f, terrain.Lake.Y - reach),
            new Vector3(terrain.Lake.X + reach, lakeTop, terrain.Lake.Y + reach)));

        var river = terrain.RiverPath;
        Bounds? previous = null;
        Bounds? run = null;
        var runDirection = Vector2.Zero;
        var runStart = 0f;
        foreach (var (p, dir, distance) in river.Walk(Stretch))
        {
            var along = distance / river.Length;
            if (Vector2.Distance(p, terrain.Lake) < terrain.LakeShoreRadius(p) * 0.9f)
            {
                break;
            }

            // A cross-section of the water from three metres under the surface up to it, as wide as the river.
            var surface = terrain.RiverSurfaceAt(along);
            var across = new Vector2(dir.Y, -dir.X) * (HarrowfenTerrain.RiverHalfWidth(along) + 0.5f);
            var left = new Vector3(p.X - across.X, surface - 3f, p.Y - across.Y);
            var right = new Vector3(p.X + across.X, surface, p.Y + across.Y);
            var section = Bounds.FromMinMax(Vector3.Min(left, right), Vector3.Max(left, right));
            if (previous is { } last)
            {
                // From the last cross-section to this one, up to the lower, downstream surface: where the river
                // falls steeply a little water at the top of a stretch counts as air rather than the dry bank
                // beside it as water. Straight, level stretches join into one box, so there are fewer to test.
                var box = last;
                box.Encapsulate(section);
                box = Bounds.FromMinMax(box.Min, box.Max with { Y = MathF.Min(last.Max.Y, surface) });
                if (run is { } r && Vector2.Dot(dir, runDirection) > 0.985f && r.Max.Y - surface < 0.3f && distance - runStart < 48f)
                {
                    r.Encapsulate(box);
                    run = Bounds.FromMinMax(r.Min, r.Max with { Y = MathF.Min(r.Max.Y, surface) });
                }
                else
                {
                    if (run is { } done)
                    {
                        boxes.Add(done);
                    }

                    run = box;
                    runDirection = dir;
                    runStart = distance;
                }
            }

            previous = section;
        }

        if (run is { } final)
        {
            boxes.Add(final);
        }

        return boxes;
    }

    /// <summary>
    /// Makes the zone under <paramref name="parent"/>: <paramref name="surfaces"/> is the water seen from above
    /// (hidden under water); <paramref name="meshes"/> are its meshes, copied inside out for the view from below.
    /// </summary>
    public static WaterZone Build(SceneObject parent, HarrowfenTerrain terrain, SceneObject surfaces, IEnumerable<Mesh> meshes, Light sun, AudioSource[] aboveWater)
    {
        var obj = new SceneObject("WaterZone", parent.Transform) { Layer = surfaces.Layer };
        foreach (var b in Volumes(terrain))
        {
            var box = obj.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.center = b.Center;
            box.size = b.Size;
        }

        var below = new SceneObject("Water from below", parent.Transform) { Layer = surfaces.Layer };
        // From below, the surface throws back the pale light of the water: an opaque sheet that fades into the murk.
        var underside = new Material(new Color(0.46f, 0.68f, 0.72f), "Water from below") { Lit = false };
        foreach (var mesh in meshes)
        {
            var piece = new SceneObject(mesh.Name, below.Transform) { Layer = surfaces.Layer };
            var pale = mesh.Clone();
            pale.SetColor(Color.White);
            piece.AddComponent<MeshRenderer>().Set(pale, underside);
            piece.AddComponent<ReverseNormals>();
        }

        var bubbles = ParticlePresets.Bubbles(new SceneObject("Bubbles", parent.Transform).AddComponent<ParticleEmitter>());
        bubbles.playOnAwake = false;
        bubbles.loop = false;
        bubbles.emissionRate = 1f;
        bubbles.transform.Rotation = MathUtil.Euler(-90f, 0, 0);
        bubbles.sceneObject.SetActive(false);

        var zone = obj.AddComponent<WaterZone>();
        zone.underwaterSound = UnderwaterLoop.Value;
        zone.aboveWaterAudioSources = aboveWater;
        zone.waterPlane = below;
        zone.waterPlaneTop = surfaces;
        zone.bubblesEffect = bubbles;
        zone.SunlightObj = sun;
        zone.changeSunlightColor = true;
        zone.underwaterSunightColor = new Color(0.42f, 0.62f, 0.64f);
        zone.underwaterLightEnabled = true;
        zone.underwaterLightColor = new Color(0.34f, 0.52f, 0.56f);
        zone.underwaterFogEnabled = true;
        zone.underwaterFogColor = Murk;
        zone.underwaterLinearFogStart = 0f;
        zone.underwaterLinearFogEnd = 22f;
        return zone;
    }
}
