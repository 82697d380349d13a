/*
 * Builds the match's object templates and hands them out as one Set. The first Get in a context
 * runs Build, and later reads, including those through Networked, return the same Set. Build makes
 * the supply box first, because the aeroplane's template keeps a reference to it as the object to
 * drop. The meshes come from MatchModels, and the two zone templates carry no network identity.
 */
namespace Korvane.Game;

/// <summary>
/// The match's templates, built once per context (every peer builds the same): the aeroplane (networked, 24
/// seats, its engine drone), the supply box (networked: a crate under a parachute trailing signal smoke), the
/// loot box (networked, breakable), and the two zone visuals (local to each peer): the safe circle, unseen,
/// and the moving wall, a translucent blue-white tube that reads from both sides.
/// </summary>
public static class MatchTemplates
{
    public const string AirplaneName = "Airplane", SupplyBoxName = "SupplyBox", LootBoxName = "LootBox";

    /// <summary>Seats in the aeroplane: enough for a full lobby.</summary>
    public const int AirplaneSeats = 24;

    /// <summary>Half the zone wall's height (the visual template's Y scale).</summary>
    public const float WallHalfHeight = 160f;

    private static readonly ContextLocal<Set> Built = new(Build);

    public static Set Get() => Built.Value;

    /// <summary>The networked ones, for the session's spawnable list.</summary>
    public static IEnumerable<SceneObject> Networked => [Get().Airplane, Get().SupplyBox, Get().LootBox];

    private static Set Build()
    {
        var supply = SupplyBox();
        return new Set(Airplane(supply), supply, LootBox(), SafeArea(), ZoneWall());
    }

    private static SceneObject Airplane(SceneObject supply)
    {
        var root = SceneObject.CreateTemplate(AirplaneName);
        var identity = root.AddComponent<NetIdentity>();
        // Ten updates a second on an unreliable channel: a lost one is not sent again, but the
        // next follows a tenth of a second later.
        identity.SendInterval = 1f / 10f;
        identity.SyncChannel = NetChannel.Unreliable;
        new SceneObject("Model", root.Transform).AddComponent<MeshRenderer>().Set(MatchModels.Airplane(), Material.CreateLit(Color.White, AirplaneName));
        var engine = root.AddComponent<AudioSource>();
        engine.clip = CarSounds.EngineNote(46f);
        engine.loop = true;
        engine.playOnAwake = true;
        engine.spatialBlend = 1f;
        engine.minDistance = 30f;
        engine.maxDistance = 900f;
        engine.volume = 0.9f;

        var seats = new Seat[AirplaneSeats];
        for (var i = 0; i < seats.Length; i++)
        {
            var place = new SceneObject($"Seat{i}", root.Transform);
            // Two seats to a row, with rows one metre apart. The integer division gives both seats
            // of a pair the same row: seats 0 and 1 sit at z = 6, and seats 22 and 23 at 6 - 11 =
            // -5, inside the main fuselage box, which runs from -8 to 8.
            place.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -0.8f : 0.8f, -1.1f, 6f - (i / 2 * 1f));
            var seat = place.AddComponent<Seat>();
            seat.SeatID = $"S{i + 1}";
            seat.IsDriver = false;
            seat.ForceView = PlayerViewType.FreeView;
            seat.ViewDistance = 34f;
            seat.FixRotation = true;
            seats[i] = seat;
        }

        var plane = root.AddComponent<Airplane>();
        plane.VehicleName = "Aeroplane";
        plane.NeedParachute = true;
        plane.Seats = seats;
        plane.HPmax = 250;
        plane.HP = 250;
        plane.Speed = 32f;
        plane.EjectDistance = 900f;
        plane.FlyDistance = 1400f;
        plane.DropObject = supply;
        return root;
    }

    private static SceneObject SupplyBox()
    {
        var root = SceneObject.CreateTemplate(SupplyBoxName);
        root.AddComponent<NetIdentity>();
        var body = root.AddComponent<Rigidbody>();
        body.mass = 40f;
        body.drag = 1.5f;
        root.AddComponent<BoxCollider>().size = new Vector3(1.4f);
        new SceneObject("Model", root.Transform).AddComponent<MeshRenderer>().Set(MatchModels.Crate(1.4f), Material.CreateLit(Color.White, "Crate"));
        var chute = new SceneObject("Parachute", root.Transform);
        // Half the crate's edge of 1.4, so the point where the cords meet lies on the crate's top.
        chute.Transform.LocalPosition = new Vector3(0, 0.7f, 0);
        chute.AddComponent<MeshRenderer>().Set(MatchModels.Parachute(6f, 6f), Material.CreateLit(Color.White, "Parachute"));
        var smoke = new SceneObject("Smoke", root.Transform);
        smoke.Transform.LocalPosition = new Vector3(0, 0.8f, 0);
        smoke.Transform.LocalRotation = MathUtil.Euler(-90, 0, 0);
        var e = ParticlePresets.Smoke(smoke.AddComponent<ParticleEmitter>());
        e.emissionRate = 18f;
        // At 18 a second and at most 5 seconds of life about 90 particles are alive at once, so
        // the cap of 160 leaves room.
        e.maxParticles = 160;
        e.minLifetime = 3f;
        e.maxLifetime = 5f;
        e.minSpeed = 1.2f;
        e.maxSpeed = 2.4f;
        e.gravity = -0.1f;
        e.startSize = 0.5f;
        e.endSize = 3.5f;
        e.startColor = Color.FromHex("#E0413A").WithAlpha(0.7f);
        e.endColor = Color.FromHex("#F08A7A").WithAlpha(0f);
        var drop = root.AddComponent<AirDrop>();
        drop.Parachute = chute;
        drop.ItemNum = 4;
        // Keys the item table does not know are left out before the catalogue is asked for them,
        // so the list can be shorter than the five named here.
        drop.Item = [.. new[] { "AssaultRifle", "SniperRifle", "HelmetHeavy", "VestHeavy", "FirstAidKit" }.Where(k => ItemTable.IndexOf(k) >= 0).Select(ItemCatalogue.Item)];
        // Four fifths of the crate's weight: 40 * 9.81 * 0.8 is about 313.9. The 40 repeats
        // body.mass, so the two must change together or the share shifts.
        drop.FloatForce = 40f * 9.81f * 0.8f;
        return root;
    }

    private static SceneObject LootBox()
    {
        var root = SceneObject.CreateTemplate(LootBoxName);
        root.AddComponent<NetIdentity>();
        root.Layer = HarrowfenScene.GroundLayer;
        var box = root.AddComponent<BoxCollider>();
        box.size = new Vector3(1f);
        // The collider and the model are both raised by half the edge, so the root's origin lies
        // at the middle of the box's base, and a root placed on the ground has the box standing on
        // it.
        box.center = new Vector3(0, 0.5f, 0);
        var model = new SceneObject("Model", root.Transform);
        model.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        model.AddComponent<MeshRenderer>().Set(MatchModels.Crate(1f), Material.CreateLit(Color.White, "LootBox"));
        root.AddComponent<HitMark>();
        var loot = root.AddComponent<TreasureBox>();
        loot.HPmax = 40;
        loot.HP = 40;
        loot.DropRate = 0.8f;
        loot.DestroyOnDead = true;
        // Filtered like the supply box's list, but this one holds the items' scene objects rather
        // than what the catalogue returns.
        loot.Item = [.. new[] { "Bandage", "Water", "HelmetLight", "CannedFood", "Pills" }.Where(k => ItemTable.IndexOf(k) >= 0).Select(k => ItemCatalogue.Item(k).sceneObject)];
        return root;
    }

    private static SceneObject SafeArea()
    {
        var root = SceneObject.CreateTemplate("SafeArea");
        root.Transform.LocalScale = new Vector3(1, WallHalfHeight, 1);
        return root;
    }

    /// <summary>
    /// Unlit and free of fog, the wall keeps its colours whatever the light and distance; being
    /// double-sided, its single sheet also shows from inside the tube.
    /// </summary>
    private static SceneObject ZoneWall()
    {
        var root = SceneObject.CreateTemplate("ZoneWall");
        // The colours are the mesh's own (a sheet and its grid lines).
        var material = new Material(Color.White, "ZoneWall") { Transparent = true, DoubleSided = true, Lit = false, IgnoreFog = true };
        root.AddComponent<MeshRenderer>().Set(MatchModels.Wall(), material);
        return root;
    }

    public sealed record Set(SceneObject Airplane, SceneObject SupplyBox, SceneObject LootBox, SceneObject SafeArea, SceneObject ZoneWall);
}
