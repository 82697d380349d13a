/*
 * Loads the Harrowfen level once in a headless engine and checks the finished world with physics
 * queries, navigation paths and object lookups. The fixture steps the load frame by frame, records
 * its progress and generates a layout for comparison. The tests share that one level and enter its
 * context before they touch scene objects. Where things ought to be comes from the layout, and
 * what really stands there comes from ray casts and sphere checks.
 */
namespace Korvane.Game.Tests.Content;

/// <summary>The level loaded once, over frames, as the game loads it; the progress it reported on the way.</summary>
public sealed class HarrowfenFixture : IDisposable
{
    public HarrowfenFixture()
    {
        Context = GameApp.CreateContext(new EngineOptions { Name = "harrowfen-test", Prefs = PrefsStore.InMemory() });
        Host = new HeadlessHost(Context, 1f / 50f);
        // The context is entered only while loading, so each test has to enter it again for the
        // static lookups to reach this level.
        using (Context.Enter())
        {
            Operation = Context.Scenes.LoadAsync(HarrowfenScene.Name);
            // The frame cap ends a load that does not finish; the loading test then fails on
            // IsDone instead of the run hanging here.
            for (var i = 0; i < 20_000 && !Operation.IsDone; i++)
            {
                Host.Step();
                // Read after the step, so the last entry belongs to the frame in which the load
                // finished and can be expected to be exactly 1.
                Progress.Add(Operation.Progress);
            }

            Host.RunFrames(2);
            // Generated afresh, not taken from the scene, so comparisons hold only while the
            // generator gives the same result on every run.
            Layout = new HarrowfenLayout(new HarrowfenTerrain());
        }
    }

    public EngineContext Context { get; }

    public HeadlessHost Host { get; }

    public SceneLoadOperation Operation { get; }

    public List<float> Progress { get; } = [];

    /// <summary>The same layout the scene was built from.</summary>
    public HarrowfenLayout Layout { get; }

    public void Dispose() => Context.Dispose();
}

/// <summary>
/// xUnit hands the same fixture to all tests of the class. They only read the level; a test that
/// moved or destroyed an object would change it for the others.
/// </summary>
public class HarrowfenSceneTests(HarrowfenFixture level) : IClassFixture<HarrowfenFixture>
{
    private const int Solid = Physics.DefaultRaycastLayers;

    /// <summary>
    /// Triggers are ignored, so volumes such as those of the ladders do not count as obstacles.
    /// </summary>
    private static bool Hit(Vector3 from, Vector3 direction, float distance, out RaycastHit hit) =>
        Physics.Raycast(from, direction, out hit, distance, Solid, QueryTriggerInteraction.Ignore);

    /// <summary>
    /// Takes the first building of its kind by its numbered name, for example "Buildings/Barn 1",
    /// and throws when there is none, so a test cannot pass without a building to look at.
    /// </summary>
    private static SceneObject Building(BuildingKind kind) =>
        SceneObject.Find($"Buildings/{kind} 1") ?? throw new InvalidOperationException($"No {kind} in the level.");

    [Fact]
    public void Every_spawn_marker_stands_in_the_open_clear_of_trees_rocks_and_roofs()
    {
        using var _ = level.Context.Enter();
        var markers = SceneObject.FindAll<PlayerSpawner>().Select(s => s.transform.Position).ToList();
        Assert.True(markers.Count >= 12, $"only {markers.Count} spawn markers");
        foreach (var m in markers)
        {
            // Starting 0.3 m up keeps the ground under the marker out of the ray; a roof or branch
            // with a collider within 40 m above it fails.
            Assert.False(Hit(m + new Vector3(0, 0.3f, 0), Vector3.UnitY, 40f, out var above), $"the marker at {m} is under {above.collider?.sceneObject.Name}");
            // The sphere reaches from 0.2 m to 1.8 m above the marker, about the space a standing
            // person fills, and stays off level ground.
            Assert.False(Physics.CheckSphere(m + new Vector3(0, 1f, 0), 0.8f, Solid, QueryTriggerInteraction.Ignore), $"the marker at {m} stands against something solid");

            // Crowns carry no collider: none may reach over a person standing on the marker.
            var crown = level.Layout.Trees.FirstOrDefault(t =>
                Vector2.Distance(new Vector2(t.Position.X, t.Position.Z), new Vector2(m.X, m.Z)) < (NatureModels.CrownRadius(t.Kind) * t.Scale) + 1f);
            // The default value means that no tree was near enough, which is the passing case. A
            // crown of radius 2 at scale 1.5 has to be at least 4 m away, with the extra metre for
            // the person.
            Assert.True(crown == default, $"the marker at {m} is under the crown of the {crown.Kind} at {crown.Position}");
        }
    }

    [Fact]
    public void The_match_takes_its_bots_from_a_spawner_of_soldiers_that_never_spawns_by_itself_and_animals_wake_for_people()
    {
        using var _ = level.Context.Enter();
        var first = SceneObject.FindFirst<EnemySpawner>()!;
        // The opponents' spawner must be the first one a search finds, so the order in which
        // spawners turn up is part of what is checked.
        Assert.Equal(EnemyAreas.OpponentsName, first.Name);
        Assert.False(first.AutoSpawn);
        Assert.All(first.ObjectSpawn, t => Assert.Equal(CharacterTemplates.PlayerTag, t.Tag));
        Assert.Equal(MatchPhases.HarrowfenBots, first.MaxObject);

        // Every other spawner is of animals, which are no players.
        var others = SceneObject.FindAll<EnemySpawner>().Where(s => s != first).ToArray();
        Assert.NotEmpty(others);
        Assert.All(others.SelectMany(s => s.ObjectSpawn), t => Assert.NotNull(t.GetComponent<AnimalCharacter>()));
    }

    [Fact]
    public void Big_props_lay_their_soft_shadow_on_the_ground_under_them()
    {
        using var _ = level.Context.Enter();
        var shadows = SceneObject.FindAll<GroundShadow>().Where(s => s.sceneObject.Name is "Well" or "HayBale" or "Crate").ToList();
        Assert.NotEmpty(shadows);
        foreach (var s in shadows)
        {
            var disc = s.Disc!;
            var at = s.transform.Position;
            Assert.True(disc.ActiveSelf, $"no shadow under the {s.sceneObject.Name} at {at}");
            // The disc is an object of its own, so its place is checked: within a centimetre of
            // the prop across the ground and within half a metre of the terrain's height.
            Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(disc.Transform.Position.X, disc.Transform.Position.Z)) < 0.01f);
            Assert.InRange(disc.Transform.Position.Y - level.Layout.Terrain.Height(at.X, at.Z), -0.5f, 0.5f);
        }
    }

    [Fact]
    public void The_level_loads_over_many_frames_with_its_progress_rising_to_one()
    {
        using var _ = level.Context.Enter();
        Assert.True(level.Operation.IsDone && level.Operation.Succeeded);
        Assert.Equal(HarrowfenScene.Name, level.Context.Scenes.ActiveScene.Name);
        Assert.Equal(1f, level.Progress[^1]);
        // Five readings strictly between 0 and 0.9 show that the work was spread over frames and
        // did not jump to the end.
        Assert.True(level.Progress.Count(p => p is > 0f and < 0.9f) >= 5, "the load should report its progress on the way");
        for (var i = 1; i < level.Progress.Count; i++)
        {
            // Equal neighbours are allowed, since a frame may pass without a new report; only a
            // fall is an error.
            Assert.True(level.Progress[i] >= level.Progress[i - 1], $"progress fell from {level.Progress[i - 1]} to {level.Progress[i]}");
        }

        Assert.NotNull(SceneObject.FindFirst<TerrainCollider>());
        // Terrain collider and navigation surface must be there once the load reports its end,
        // because the ray and path tests build on them.
        Assert.True(NavigationSurface.Get(level.Context).IsBaked);
    }

    [Fact]
    public void Every_spawn_point_stands_on_the_ground_in_the_open()
    {
        using var _ = level.Context.Enter();
        var points = SceneObject.FindAllWithTag(HarrowfenScene.SpawnPointTag);
        Assert.True(points.Length >= 12, $"only {points.Length} spawn points");
        // Tagged points and spawner components are counted separately, so a point that lacks its
        // component shows up as a difference.
        Assert.Equal(points.Length, SceneObject.FindAll<PlayerSpawner>().Length);
        foreach (var point in points)
        {
            var p = point.Transform.Position;
            Assert.Equal("SpawnPoint", point.Name);
            // Cast from 30 m above the point, so a roof, tree or rock over it would be hit first
            // and fail the terrain check that follows.
            Assert.True(Hit(p + new Vector3(0, 30, 0), -Vector3.UnitY, 60, out var down), $"nothing under the spawn point at {p}");
            Assert.IsType<TerrainCollider>(down.collider);
            Assert.Equal(HarrowfenScene.GroundLayer, down.collider.sceneObject.Layer);
            Assert.InRange(p.Y - down.point.Y, 0f, 0.5f);
            // Nothing overhead and nothing within reach at body height: not in a building, a tree or a rock.
            Assert.False(Hit(p + new Vector3(0, 0.5f, 0), Vector3.UnitY, 50, out var up), $"{up.collider?.sceneObject.Path} over the spawn point at {p}");
            // The sphere spans 0.5 m to 1.7 m above the point, which keeps it off the ground while
            // it covers the body.
            Assert.Empty(Physics.OverlapSphere(p + new Vector3(0, 1.1f, 0), 0.6f, Solid, QueryTriggerInteraction.Ignore));
        }
    }

    [Theory]
    [InlineData(BuildingKind.House)]
    [InlineData(BuildingKind.Cottage)]
    [InlineData(BuildingKind.Farmhouse)]
    [InlineData(BuildingKind.Barn)]
    [InlineData(BuildingKind.Shed)]
    [InlineData(BuildingKind.Chapel)]
    public void The_doors_of_a_building_are_open_at_chest_height_across_their_width(BuildingKind kind)
    {
        using var _ = level.Context.Enter();
        var building = Building(kind).Transform;
        var doors = level.Layout.Design(kind).Doors;
        Assert.NotEmpty(doors);
        foreach (var door in doors)
        {
            // The design gives doors in the building's own space; they are turned into world space
            // before any ray is cast.
            var sill = building.TransformPoint(door.Sill);
            var outward = building.TransformDirection(door.Outward);
            // The cross product of up and outward is the horizontal direction along the door's
            // width.
            var side = Vector3.Cross(Vector3.UnitY, outward);
            foreach (var offset in new[] { 0f, (door.Width / 2) - 0.25f, -((door.Width / 2) - 0.25f) })
            {
                // From a step and a half outside, through the frame, to well inside.
                var from = sill + (outward * 1.5f) + (side * offset) + new Vector3(0, 1.3f, 0);
                Assert.False(Hit(from, -outward, 1.5f + BuildingDesign.WallThickness + 0.6f, out var hit),
                    $"the {kind}'s door at {sill} is blocked by {hit.collider?.sceneObject.Path} at {hit.point}");
            }
        }
    }

    [Fact]
    public void The_stairs_of_a_house_climb_to_its_upper_floor_in_steps_a_character_can_take()
    {
        using var _ = level.Context.Enter();
        var house = Building(BuildingKind.House).Transform;
        var design = level.Layout.Design(BuildingKind.House);
        var stairs = Assert.Single(design.Stairways);
        var foot = house.TransformPoint(stairs.Foot);
        var top = house.TransformPoint(stairs.Top);
        // Heights are dropped, so the direction is level and the run is the ground distance from
        // foot to top.
        var along = Vector3.Normalize(new Vector3(top.X - foot.X, 0, top.Z - foot.Z));
        var run = Vector3.Distance(new Vector3(foot.X, 0, foot.Z), new Vector3(top.X, 0, top.Z));
        var surface = foot.Y;
        var rises = new List<float>();
        // Walks the flight in 5 cm steps, from 30 cm before the foot to 40 cm past the top, so
        // that the ways on and off are covered too.
        for (var s = -0.3f; s <= run + 0.4f; s += 0.05f)
        {
            var p = foot + (along * s);
            // The probe starts half a metre above the last surface found and reaches 0.7 m below
            // it. Standing at height 1.0, it searches from 1.5 down to 0.3, so a deeper gap fails.
            Assert.True(Hit(new Vector3(p.X, surface + 0.5f, p.Z), -Vector3.UnitY, 1.2f, out var hit), $"no step under {p}");
            rises.Add(hit.point.Y - surface);
            // Carried into the next probe, so the search climbs with the stairs and each rise is
            // measured from the surface before it.
            surface = hit.point.Y;
            // Asks for 1.85 m of headroom, starting 5 cm up so that the tread itself is not hit.
            Assert.False(Hit(hit.point + new Vector3(0, 0.05f, 0), Vector3.UnitY, 1.85f, out var head),
                $"{head.collider?.sceneObject.Path} hangs {head.distance:F2} m over the stairs at {hit.point}");
        }

        // The lower bound shows that real steps were climbed, and the upper one keeps the highest
        // of them at 35 cm or less.
        Assert.InRange(rises.Max(), 0.05f, 0.35f);
        Assert.Equal(top.Y, surface, 0.05f);

        // The walkable surface climbs them too: from inside the front door to the upper floor.
        var door = design.Doors.First(d => d.Outward.Z > 0.5f);
        var inside = house.TransformPoint(door.Sill - (door.Outward * 1.2f)) + new Vector3(0, 0.2f, 0);
        var upstairs = top + (along * 1.5f) + new Vector3(0, 0.2f, 0);
        var path = Navigation.CalculatePath(inside, upstairs);
        // A path that gives out on the ground floor is not complete; the height of its last corner
        // confirms that it ends upstairs.
        Assert.Equal(NavPathStatus.Complete, path.status);
        Assert.Equal(upstairs.Y, path.corners[^1].Y, 0.4f);
    }

    [Fact]
    public void Every_ladder_rises_clear_from_the_ground_to_a_landing_a_climber_can_step_onto()
    {
        using var _ = level.Context.Enter();
        var ladders = SceneObject.FindAllWithTag(LadderVolume.LadderTag);
        Assert.True(ladders.Length >= level.Layout.Buildings.Count(b => b.Kind is BuildingKind.Barn or BuildingKind.WaterTower));
        foreach (var obj in ladders)
        {
            var ladder = obj.GetComponent<LadderVolume>()!;
            var trigger = obj.GetComponent<BoxCollider>()!;
            Assert.True(trigger.isTrigger);
            // A dot product above 0.999 allows a lean of about 2.5 degrees at most.
            Assert.True(Vector3.Dot(ladder.ClimbDirection, Vector3.UnitY) > 0.999f, "the level's ladders go straight up");
            // The climber is placed 35 cm off the ladder, on the side away from Facing. Facing
            // itself points towards the landing.
            var climber = -ladder.Facing * 0.35f;
            Assert.True(trigger.bounds.Contains(ladder.Bottom + climber + new Vector3(0, 0.9f, 0)), $"{obj.Path} misses its foot");
            // The volume has to reach at least half a metre above the top, so that a climber is
            // still inside it on arrival.
            Assert.True(trigger.bounds.Contains(ladder.Top + climber + new Vector3(0, 0.5f, 0)), $"{obj.Path} misses its top");
            Assert.False(Hit(ladder.Bottom + climber + new Vector3(0, 0.3f, 0), Vector3.UnitY, ladder.Length, out var block),
                $"{block.collider?.sceneObject.Path} is in the way up {obj.Path}");

            // A floor just below the top to step off onto, and nothing between the ladder and it.
            Assert.True(Hit(ladder.Top + (ladder.Facing * 0.8f) + new Vector3(0, 0.5f, 0), -Vector3.UnitY, 2.2f, out var landing), $"no landing at the top of {obj.Path}");
            // The ray starts 0.5 m above the top and is 2.2 m long, so it finds floors down to 1.7
            // m below; the landing must lie between 0.5 m and 1.6 m down.
            Assert.InRange(ladder.Top.Y - landing.point.Y, 0.5f, 1.6f);
            foreach (var height in new[] { 0.5f, 1.2f })
            {
                // Cast at two heights above the landing from where the climber hangs. Of the 1.3
                // m, 0.35 m lead back to the ladder and 0.95 m lie beyond it, so a rail across the
                // way off is caught.
                Assert.False(Hit(new Vector3(ladder.Top.X, landing.point.Y + height, ladder.Top.Z) + climber, ladder.Facing, 1.3f, out var rail),
                    $"{rail.collider?.sceneObject.Path} bars the way off {obj.Path}");
            }
        }
    }

    [Fact]
    public void The_walkable_surface_leads_from_the_village_square_to_every_farm()
    {
        using var _ = level.Context.Enter();
        var t = level.Layout.Terrain;
        var square = level.Layout.Square + HarrowfenLayout.Turn(new Vector2(0, 7), 30);
        // Ground-plane vectors keep the world's Z in their Y, and the height is looked up from the
        // terrain, with 0.3 m added.
        var from = new Vector3(square.X, t.Height(square.X, square.Y) + 0.3f, square.Y);
        Assert.NotEmpty(level.Layout.Farms);
        foreach (var farm in level.Layout.Farms)
        {
            var to = new Vector3(farm.Centre.X, t.Height(farm.Centre.X, farm.Centre.Y) + 0.3f, farm.Centre.Y);
            var path = Navigation.CalculatePath(from, to);
            Assert.True(path.status == NavPathStatus.Complete, $"no way to the farm at {farm.Centre}: {path.status}");
            // A route cannot be shorter than the straight line; 5 % is allowed for ends that shift
            // onto the walkable surface. For a farm 200 m away the path must measure at least 190
            // m.
            Assert.True(path.length >= Vector3.Distance(from, to) * 0.95f);
        }
    }

    [Fact]
    public void Bots_find_no_ground_on_the_bed_of_the_deep_lake_but_do_on_dry_land_by_it()
    {
        using var _ = level.Context.Enter();
        var t = level.Layout.Terrain;
        var bed = new Vector3(t.Lake.X, t.Height(t.Lake.X, t.Lake.Y), t.Lake.Y);
        // Makes sure the lake is well over swimming depth, so that the missing ground below is put
        // down to deep water.
        Assert.True(HarrowfenTerrain.WaterLevel - bed.Y > CharacterSwimming.SwimDepth + 1f, $"the lake is only {HarrowfenTerrain.WaterLevel - bed.Y} m deep");
        Assert.False(NavigationSurface.Get(level.Context).SamplePosition(bed, out var wet, 3f), $"walkable ground at {wet.position}");

        // Goes out from the middle of the lake along X to 1.3 times the shore radius. The next
        // check proves the spot dry, so a failed search there points to the navigation surface.
        var shore = t.Lake + new Vector2(t.LakeShoreRadius(t.Lake) * 1.3f, 0);
        var dry = new Vector3(shore.X, t.Height(shore.X, shore.Y), shore.Y);
        Assert.True(dry.Y > HarrowfenTerrain.WaterLevel, $"the ground at {dry} is under water");
        Assert.True(NavigationSurface.Get(level.Context).SamplePosition(dry, out var found, 3f), $"no walkable ground near {dry}: {found.position}");
    }

    [Fact]
    public void Every_building_farm_camp_and_the_village_have_host_only_loot_seeded_by_place()
    {
        using var _ = level.Context.Enter();
        var spawners = SceneObject.FindAll<ItemSpawner>();
        foreach (var building in SceneObject.Find("Buildings")!.Transform.Children)
        {
            // The kind is the first word of the object's name, so "Barn 2" gives Barn; children
            // whose name starts with no known kind are passed over.
            if (!Enum.TryParse<BuildingKind>(building.sceneObject.Name.Split(' ')[0], out var kind))
            {
                continue;
            }

            var points = building.Children.Where(c => c.sceneObject.CompareTag(BuildingModels.LootPointTag)).ToArray();
            Assert.True(points.Length > 0 || kind == BuildingKind.Chapel, $"{building.sceneObject.Name} has no loot");
            foreach (var p in points)
            {
                var s = p.GetComponent<ItemSpawner>()!;
                Assert.True(p.GetComponent<NetIdentity>()!.HostOnly);
                // The seed is worked out from the position alone, so a spawner that is moved needs
                // a new one.
                Assert.Equal(HarrowfenLoot.SeedOf(p.Position), s.Seed);
                // Repeats and order are removed on both sides: this compares which items can
                // appear, not how often.
                Assert.Equal(LootTables.For(kind).Distinct().Order(), s.Item.Select(i => ItemTable.Rows[i.ItemIndex].Key).Distinct().Order());
            }
        }

        // Counts only spawners two levels below "Loot": one for each farm, one for the village and
        // one for each camp. With five farms that makes six plus the camps.
        Assert.Equal(level.Layout.Farms.Count + 1 + HarrowfenLoot.Camps, spawners.Count(s => s.transform.Parent?.Parent?.sceneObject.Name == "Loot"));
        // Two spawners with the same seed would fail here, even in different buildings.
        Assert.Equal(spawners.Length, spawners.Select(s => s.Seed).Distinct().Count());

        // Food and water turn up far more often than rifles.
        var home = spawners.First(s => s.Item.Any(i => i.ItemName == "Pistol")).Item;
        // An item is listed once for each share of its chance, so counting entries compares odds.
        // One pistol entry calls for at least three of canned food.
        Assert.True(home.Count(i => i.ItemName == "Canned food") > 2 * home.Count(i => i.ItemName == "Pistol"));
    }
}
