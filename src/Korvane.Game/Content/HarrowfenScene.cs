using System.Diagnostics;

namespace Korvane.Game;

/// <summary>
/// The level Harrowfen, built progressively: the ground, the layout and every mesh are worked out on a worker
/// thread while the builder reports progress, then the scene's objects are made in slices of a few
/// milliseconds each. Things that look alike share one mesh and one material, so the renderer draws them
/// together. The walkable surface is baked by the engine once the level is active.
/// </summary>
public static class HarrowfenScene
{
    public const string Name = "harrowfen";

    public const string SpawnPointTag = "SpawnPoint";

    /// <summary>Seconds from a car's arrival at its place before a wrecked one may be replaced there.</summary>
    public const float CarReturn = 120f;

    /// <summary>
    /// The layer of the level's solid things (ground, buildings, bridges, trees, rocks, props): the layer the
    /// character motor's ground test looks at for characters this peer only displays.
    /// </summary>
    public const int GroundLayer = 8;

    private static readonly Lazy<AudioClip> Wind = new(SoundSynth.Wind);

    /// <summary>Share of the progress bar given to working the level out; the rest goes to making its objects.</summary>
    private const float BlueprintShare = 0.5f;

    /// <summary>Work done between two progress reports.</summary>
    private static readonly TimeSpan Slice = TimeSpan.FromMilliseconds(3);

    /// <summary>The builder registered in the scene list.</summary>
    public static IEnumerable<float> Build(Scene scene) => Build(scene, terrainSeed: 7, layoutSeed: 11);

    public static IEnumerable<float> Build(Scene scene, int terrainSeed, int layoutSeed)
    {
        var reported = 0f;
        var work = Task.Run(() => HarrowfenBlueprint.Create(terrainSeed, layoutSeed, p => Volatile.Write(ref reported, p)));
        while (!work.Wait(Slice))
        {
            yield return BlueprintShare * Volatile.Read(ref reported);
        }

        var blueprint = work.GetAwaiter().GetResult();
        var builder = new Builder(blueprint);
        var clock = Stopwatch.StartNew();
        foreach (var done in builder.Steps())
        {
            if (clock.Elapsed >= Slice)
            {
                yield return BlueprintShare + ((1f - BlueprintShare) * done);
                clock.Restart();
            }
        }

        yield return 1f;
    }

    /// <summary>Makes the scene objects from a blueprint, one at a time, saying how far it has got.</summary>
    private sealed class Builder(HarrowfenBlueprint blueprint)
    {
        /// <summary>How well tyres grip on the valley's grass, against a road's 1.</summary>
        private const float GrassGrip = 0.7f;

        /// <summary>How high above the ground a car place looks down for it, and the room a car needs there.</summary>
        private const float CarPlaceHeight = 3f, CarClearRadius = 2.8f;

        private readonly HarrowfenLayout layout = blueprint.Layout;
        private readonly HarrowfenTerrain terrain = blueprint.Terrain;
        private readonly Material solid = new(Color.White, "Harrowfen");
        private readonly Material water = new(WorldPalette.Water.WithAlpha(0.8f), "Water") { Transparent = true, DoubleSided = true };
        private LevelDetail detail = null!;
        private Light sun = null!;
        private AudioSource wind = null!;
        private int made;
        private int total;

        /// <summary>Yields the share of objects made so far after each object.</summary>
        public IEnumerable<float> Steps()
        {
            total = 64 + GroundMeshes.ChunksPerSide * GroundMeshes.ChunksPerSide + blueprint.River.Count + blueprint.Roads.Count
                + layout.Buildings.Count + layout.Trees.Count + layout.Rocks.Count + layout.Props.Count + layout.Fences.Count
                + layout.Bridges.Count + layout.SpawnPoints.Count + CarParking.Count + layout.Farms.Count + 1 + HarrowfenLoot.Camps + layout.Farms.Count + 7 + 3 + 1 + LootBoxCount;
            foreach (var _ in Stage())
            {
                yield return Done();
            }

            foreach (var _ in Ground())
            {
                yield return Done();
            }

            foreach (var _ in Buildings())
            {
                yield return Done();
            }

            foreach (var _ in Nature())
            {
                yield return Done();
            }

            foreach (var _ in Props())
            {
                yield return Done();
            }

            foreach (var _ in SpawnPoints())
            {
                yield return Done();
            }

            foreach (var _ in Cars())
            {
                yield return Done();
            }

            foreach (var _ in HarrowfenLoot.Outdoors(layout, terrain, solid))
            {
                yield return Done();
            }

            foreach (var _ in EnemyAreas.Harrowfen(layout, terrain))
            {
                yield return Done();
            }

            foreach (var _ in HarrowfenMissions.Build(layout, terrain))
            {
                yield return Done();
            }

            foreach (var _ in Match())
            {
                yield return Done();
            }
        }

        private int LootBoxCount => layout.Farms.Count + layout.SpawnPoints.Count;

        /// <summary>The match's settings (phases, aeroplane, zone), the aeroplanes' entry circle, and loot boxes by the farms and the spawn points.</summary>
        private IEnumerable<int> Match()
        {
            var set = MatchTemplates.Get();
            var match = new SceneObject("Match");
            var arena = match.AddComponent<MatchArena>();
            arena.Phases = MatchPhases.Harrowfen();
            arena.Centre = new Vector3(0, terrain.Height(0, 0), 0);
            arena.Airplane = set.Airplane;
            arena.SafeArea = set.SafeArea;
            arena.DeadArea = set.ZoneWall;
            arena.DefaultBots = MatchPhases.HarrowfenBots;
            var spawner = new SceneObject("AirplaneSpawner", match.Transform);
            spawner.Transform.Position = new Vector3(0, 0, 0);
            spawner.Transform.LocalScale = new Vector3(HarrowfenTerrain.Half + 120f, 1, HarrowfenTerrain.Half + 120f);
            spawner.AddComponent<AirplaneSpawner>().Offset = new Vector3(0, AirplaneHeight, 0);
            yield return 0;

            var boxes = Group("LootBoxes");
            var n = 0;
            foreach (var p in layout.Farms.Select(f => f.Centre + new Vector2(-9f, 7f)).Concat(layout.SpawnPoints.Select(s => new Vector2(s.X - 5f, s.Z + 6f))))
            {
                var at = new Vector3(p.X, terrain.Height(p.X, p.Y), p.Y);
                SceneObject.Clone(set.LootBox, at, MathUtil.Euler(0, 37f * n++, 0), boxes.Transform);
                yield return 0;
            }
        }

        /// <summary>How high aeroplanes fly over the valley.</summary>
        private const float AirplaneHeight = 240f;

        private float Done() => MathF.Min(1f, (float)++made / total);

        private static SceneObject Group(string name) => new(name);

        /// <summary>A solid part of the level, on the ground layer.</summary>
        private static SceneObject Solid(string name, SceneObject parent) => new(name, parent.Transform) { Layer = GroundLayer };

        /// <summary>
        /// Ground, roads and water take the sun's shadows but cast none: the land's gentle slopes are shaded by
        /// their own lighting, and casting them would fill the whole shadow map every frame.
        /// </summary>
        private static MeshRenderer Ground(MeshRenderer renderer)
        {
            renderer.castShadows = false;
            return renderer;
        }

        private MeshRenderer Draw(SceneObject obj, Mesh mesh, Material? material = null) =>
            obj.AddComponent<MeshRenderer>().Set(mesh, material ?? solid);

        /// <summary>Draws an object with the nearest of its meshes and hands it to the level of detail.</summary>
        private void Draw(SceneObject obj, DetailLevels levels) => detail.Register(Draw(obj, levels.MeshAt(0)!), levels);

        private static void AddBoxes(SceneObject obj, IEnumerable<(Vector3 Center, Vector3 Size)> boxes)
        {
            foreach (var (center, size) in boxes)
            {
                var c = obj.AddComponent<BoxCollider>();
                c.center = center;
                c.size = size;
            }
        }

        /// <summary>The sun, the sky and fog, the level's own camera, the navigation settings and the walls at the map's edge.</summary>
        private IEnumerable<int> Stage()
        {
            EngineContext.Current.Layers.Define(GroundLayer, "Ground");
            PlaySceneUI.Build(HarrowfenMap.Create(blueprint.Layout), new Vector2(HarrowfenTerrain.Size, HarrowfenTerrain.Size));
            var environment = Group("Environment");
            sun = new SceneObject("Sun", environment.Transform).AddComponent<Light>();
            sun.type = LightType.Directional;
            sun.color = WorldPalette.Sunlight;
            sun.intensity = 0.95f;
            sun.transform.Rotation = MathUtil.Euler(47f, -38f, 0);
            var atmosphere = environment.AddComponent<HarrowfenAtmosphere>();
            atmosphere.Sun = sun;
            atmosphere.GroundLevel = terrain.VillageHeight;
            HarrowfenDay.Add(environment, sun, EngineContext.Current.GetService<TimeOfDayStart>()?.Hours ?? HarrowfenDay.MorningHour);
            wind = new SceneObject("Wind", environment.Transform).AddComponent<AudioSource>();
            wind.clip = Wind.Value;
            wind.loop = true;
            wind.volume = 0.18f;
            environment.AddComponent<LevelNavigation>().Water = HarrowfenWater.Volumes(terrain);
            detail = environment.AddComponent<LevelDetail>();
            yield return 0;

            var view = blueprint.LevelView;
            var cameraObject = new SceneObject("LevelCamera", environment.Transform);
            cameraObject.Transform.Position = view.Position;
            cameraObject.Transform.Rotation = view.Rotation;
            var camera = cameraObject.AddComponent<Camera>();
            camera.farClipPlane = 1400f;
            camera.nearClipPlane = 0.2f;
            cameraObject.AddComponent<LevelCamera>();

            // The view of a dead player: it follows the body until the respawn (the player manager switches it).
            var spectator = new SceneObject("SpectatorCamera", environment.Transform);
            spectator.Transform.Position = view.Position;
            var spectatorView = spectator.AddComponent<Camera>();
            spectatorView.farClipPlane = 1400f;
            spectatorView.nearClipPlane = 0.2f;
            spectatorView.enabled = false;
            spectator.AddComponent<SpectreCamera>();
            spectator.AddComponent<FPSFlyCamera>().enabled = false;
            yield return 0;

            // Walls just outside the map's edge keep everyone on it.
            var bounds = Solid("MapBounds", environment);
            const float thick = 4f;
            const float high = 600f;
            var reach = HarrowfenTerrain.Half + (thick / 2);
            AddBoxes(bounds,
            [
                (new Vector3(0, 150, reach), new Vector3(HarrowfenTerrain.Size + (2 * thick), high, thick)),
                (new Vector3(0, 150, -reach), new Vector3(HarrowfenTerrain.Size + (2 * thick), high, thick)),
                (new Vector3(reach, 150, 0), new Vector3(thick, high, HarrowfenTerrain.Size)),
                (new Vector3(-reach, 150, 0), new Vector3(thick, high, HarrowfenTerrain.Size)),
            ]);
            yield return 0;
        }

        /// <summary>The terrain collider and its drawn chunks, the hills beyond, the water and the roads.</summary>
        private IEnumerable<int> Ground()
        {
            var ground = Group("Ground");
            var collider = Solid("Terrain", ground);
            collider.Transform.Position = HarrowfenBlueprint.HeightsOrigin;
            collider.AddComponent<TerrainCollider>().heightField = blueprint.Heights;
            BuildingSite.Ground(collider);
            BuildingSite.Save(ground.Transform);
            yield return 0;

            var n = GroundMeshes.ChunksPerSide;
            for (var z = 0; z < n; z++)
            {
                for (var x = 0; x < n; x++)
                {
                    var mesh = blueprint.Chunks[x, z];
                    var chunk = Ground(Draw(new SceneObject($"Chunk {x},{z}", ground.Transform), mesh));
                    detail.RegisterArea(chunk, blueprint.ChunkDetail[x, z], mesh.Bounds.Min, mesh.Bounds.Max);
                    yield return 0;
                }
            }

            Ground(Draw(new SceneObject("Surround", ground.Transform), blueprint.Surround));
            yield return 0;

            var waterGroup = Group("Water");
            waterGroup.Layer = 4;
            Ground(Draw(new SceneObject("Lake", waterGroup.Transform) { Layer = 4 }, blueprint.Lake, water));
            foreach (var piece in blueprint.River)
            {
                Ground(Draw(new SceneObject("River", waterGroup.Transform) { Layer = 4 }, piece, water));
                yield return 0;
            }

            HarrowfenWater.Build(Group("Under water"), terrain, waterGroup, [blueprint.Lake, .. blueprint.River], sun, [wind]);
            yield return 0;

            var roads = Group("Roads");
            foreach (var piece in blueprint.Roads)
            {
                Ground(Draw(new SceneObject("Road", roads.Transform), piece));
                yield return 0;
            }
        }

        /// <summary>The buildings of the layout with their colliders, ladders and loot points; the bridges and fences.</summary>
        private IEnumerable<int> Buildings()
        {
            var group = Group("Buildings");
            var count = new Dictionary<BuildingKind, int>();
            foreach (var b in layout.Buildings)
            {
                count[b.Kind] = count.GetValueOrDefault(b.Kind) + 1;
                var obj = Solid($"{b.Kind} {count[b.Kind]}", group);
                obj.Transform.Position = b.Position;
                obj.Transform.Rotation = MathUtil.Euler(0, b.Yaw, 0);
                Draw(obj, blueprint.BuildingMesh(b.Kind, b.Variant));
                BuildingModels.Furnish(obj, layout.Design(b.Kind), blueprint.Roof(b.Kind));
                HarrowfenLoot.FillBuilding(obj, b.Kind);
                yield return 0;
            }

            foreach (var s in blueprint.Bridges)
            {
                Structure("Bridge", group, s);
                yield return 0;
            }

            var fences = Group("Fences");
            foreach (var s in blueprint.Fences)
            {
                var fence = Structure("Fence", fences, s);
                detail.Register(fence, new DetailLevels((320f, s.Mesh)));
                yield return 0;
            }
        }

        private MeshRenderer Structure(string name, SceneObject parent, StructureModel model)
        {
            var obj = Solid(name, parent);
            obj.Transform.Position = model.Position;
            obj.Transform.Rotation = model.Rotation;
            AddBoxes(obj, model.Solids);
            return Draw(obj, model.Mesh);
        }

        /// <summary>Trees with their trunks and rocks with their convex shapes, drawn from the shared models.</summary>
        private IEnumerable<int> Nature()
        {
            var nature = blueprint.Nature;
            var trees = Group("Trees");
            foreach (var t in layout.Trees)
            {
                var obj = Solid(t.Kind.ToString(), trees);
                obj.Transform.Position = t.Position;
                obj.Transform.Rotation = MathUtil.Euler(0, t.Yaw, 0);
                obj.Transform.LocalScale = new Vector3(t.Scale);
                Draw(obj, blueprint.TreeMesh(t.Kind, t.Variant));
                var (radius, height) = NatureModels.Trunk(t.Kind);
                var trunk = obj.AddComponent<CapsuleCollider>();
                trunk.radius = radius;
                trunk.height = height;
                trunk.center = new Vector3(0, height / 2, 0);
                yield return 0;
            }

            var rocks = Group("Rocks");
            var faces = LowPoly.IcosahedronFaces.ToArray();
            foreach (var r in layout.Rocks)
            {
                var obj = Solid("Rock", rocks);
                obj.Transform.Position = r.Position;
                obj.Transform.Rotation = MathUtil.Euler(0, r.Yaw, 0);
                obj.Transform.LocalScale = new Vector3(r.Scale);
                Draw(obj, blueprint.RockMesh(r.Variant));
                var shape = obj.AddComponent<MeshCollider>();
                shape.convex = true;
                shape.SetMesh(nature.RockHull(r.Variant), faces);
                yield return 0;
            }
        }

        /// <summary>How far a big prop's soft shadow reaches; none for small or thin ones (bushes, lamp posts).</summary>
        private static float? ShadowRadius(PropKind kind) => kind switch
        {
            PropKind.HayBale => 1.1f,
            PropKind.Crate => 0.75f,
            PropKind.Barrel => 0.55f,
            PropKind.Well => 1.5f,
            PropKind.Woodpile => 1.3f,
            PropKind.Bench => 0.9f,
            _ => null,
        };

        private IEnumerable<int> Props()
        {
            var group = Group("Props");
            foreach (var p in layout.Props)
            {
                var obj = Solid(p.Kind.ToString(), group);
                obj.Transform.Position = p.Position;
                obj.Transform.Rotation = MathUtil.Euler(0, p.Yaw, 0);
                Draw(obj, blueprint.PropMesh(p.Kind));
                AddBoxes(obj, PropsLibrary.Solids(p.Kind));
                if (ShadowRadius(p.Kind) is { } radius)
                {
                    var shadow = obj.AddComponent<GroundShadow>();
                    shadow.Static = true;
                    shadow.Radius = radius;
                }

                yield return 0;
            }
        }

        /// <summary>
        /// The valley's car places: each a host-only spawner that keeps one car of its kind there, brought by the host
        /// when the game starts and again <see cref="CarReturn"/> seconds after the last one came, once that car is
        /// gone (wrecked) and its place is clear. Tyres grip on the roads and slide on the grass.
        /// </summary>
        private IEnumerable<int> Cars()
        {
            TyreGrip.Ground = (point, collider) => collider is TerrainCollider && terrain.DistanceToRoadEdge(new Vector2(point.X, point.Z)) > 0.3f ? GrassGrip : 1f;
            var group = Group("CarPlaces");
            var n = 0;
            foreach (var car in CarParking.Harrowfen(layout))
            {
                var place = new SceneObject($"Car place {++n}", group.Transform);
                place.Transform.Position = car.Position + new Vector3(0, CarPlaceHeight, 0);
                place.AddComponent<NetIdentity>().HostOnly = true;
                var spawner = place.AddComponent<ObjectsSpawner>();
                spawner.Obj = [CarTemplates.Of(car.Design)];
                spawner.ObjMax = 1;
                spawner.timeSpawn = CarReturn;
                spawner.Offset = new Vector3(0, 0.05f, 0);
                spawner.ClearRadius = CarClearRadius;
                yield return 0;
            }
        }

        /// <summary>Spawn points, each facing the middle of the map, found by their tag and by their <see cref="PlayerSpawner"/>.</summary>
        private IEnumerable<int> SpawnPoints()
        {
            var group = Group("SpawnPoints");
            foreach (var p in layout.SpawnPoints)
            {
                var obj = new SceneObject("SpawnPoint", group.Transform) { Tag = SpawnPointTag };
                obj.Transform.Position = p;
                obj.Transform.Rotation = MathUtil.LookRotation(new Vector3(-p.X, 0, -p.Z), Vector3.UnitY);
                obj.AddComponent<PlayerSpawner>();
                yield return 0;
            }
        }
    }
}
