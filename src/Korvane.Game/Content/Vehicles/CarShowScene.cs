namespace Korvane.Game;

/// <summary>
/// A look at the cars: on a lit lawn with a strip of road the local player drives a hatchback round a wide
/// circle, seen from the seat's orbit camera; beside the road stand a pick-up that smokes, one that burns,
/// and a burnt-out wreck.
/// </summary>
internal static class CarShowScene
{
    public const string Name = "cars";

    public static void Build(Scene scene)
    {
        var level = new SceneObject("CarShow");
        TestLevelScene.Lighting(level);
        TyreGrip.Ground = null;
        var ground = new SceneObject("Ground", level.Transform) { Layer = TestLevelScene.GroundLayer };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<MeshRenderer>().Set(MeshFactory.Box(new Vector3(160, 1, 160)), Material.CreateLit(WorldPalette.Grass, "Ground"));
        ground.AddComponent<BoxCollider>().size = new Vector3(160, 1, 160);
        var road = new SceneObject("Road", level.Transform);
        road.Transform.Position = new Vector3(0, 0.005f, 0);
        road.AddComponent<MeshRenderer>().Set(MeshFactory.Box(new Vector3(7, 0.01f, 120)), Material.CreateLit(Color.FromHex("#6C6A66"), "Road"));

        if (!SceneObject.Exists(Korvane.gameManager))
        {
            var manager = new SceneObject("GameManager", level.Transform).AddComponent<GameManager>();
            manager.IsPlaying = true;
            Korvane.gameManager = manager;
        }

        var hatchback = SceneObject.Clone(CarTemplates.Of(CarDesigns.Hatchback), new Vector3(-14, 0.02f, 0), Quaternion.Identity).GetComponent<Car>()!;
        Parked(CarDesigns.Pickup, new Vector3(-34, 0.02f, 8), 200f, 0.5f);
        Parked(CarDesigns.Pickup, new Vector3(-20, 0.02f, 13), 140f, 0.2f);
        var wreck = SceneObject.Clone(CarTemplates.Wreck(CarDesigns.Hatchback), new Vector3(-38, 0.05f, 20), MathUtil.Euler(0, 35, 0));
        SceneObject.Destroy(wreck.Transform.Find(CarTemplates.ExplosionName)!.sceneObject);

        var presets = CharacterPresets.Get();
        var player = SceneObject.Clone(presets[0].CharacterTemplate!, new Vector3(-15.5f, 0.03f, 0), Quaternion.Identity);
        player.AddComponent<LineupScene.LocalCharacter>();
        var driver = player.AddComponent<CircleDriver>();
        driver.Car = hatchback;
    }

    private static void Parked(CarDesign design, Vector3 position, float yaw, float health)
    {
        var car = SceneObject.Clone(CarTemplates.Of(design), position, MathUtil.Euler(0, yaw, 0)).GetComponent<Car>()!;
        car.HP = (byte)(design.HPmax * health);
    }

    /// <summary>Gets its character into a car and drives it round and round.</summary>
    internal sealed class CircleDriver : Component
    {
        public Car? Car;

        public Vector2 Input = new(0.45f, 0.55f);

        private CharacterDriver? driver;

        protected override void OnUpdate()
        {
            driver ??= GetComponent<CharacterDriver>();
            if (driver is null || Car is null)
            {
                return;
            }

            if (driver.DrivingSeat is null)
            {
                driver.PickupCarCallback(Car);
                return;
            }

            driver.Drive(Input, false);
        }
    }
}
