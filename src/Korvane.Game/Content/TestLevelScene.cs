namespace Korvane.Game;

/// <summary>
/// A small level to try how characters move: flat ground, a walkable slope and one too steep to walk (it slides
/// you down), a ledge reached by steps, a platform that travels to and fro, a ladder against a wall with a
/// landing on top, a walled yard entered through a doorway, and for cars a 20° slope, a rough strip, a hatchback
/// and a pick-up truck, and a corner with two soldiers and a wolf to fight. All walkable surfaces are on
/// <see cref="GroundLayer"/>, which remote characters' ground test looks at.
/// <para>Played on its own (no network session running) the level has a walker: WASD moves, Q/E or the mouse
/// (click to capture it, Escape frees it) turn, Space jumps, Shift sprints, C crouches, Z lies down; pushing
/// forward in front of the ladder climbs it. In a session the players come from the session instead and an
/// overview camera shows the level, the players start at a shooting range (<see cref="ShootingRange"/>), and the HUD,
/// the item screens and the pause menu are those of every play scene.</para>
/// </summary>
internal static class TestLevelScene
{
    public const string Name = "testlevel";

    public const int GroundLayer = 8;

    public const float SteepSlopeAngle = 50f;

    public const float GentleSlopeAngle = 25f;

    public const float LedgeHeight = 2f;

    /// <summary>The ledge's east side, where the steps come up.</summary>
    public const float LedgeEdgeX = -9f;

    /// <summary>The ledge's north edge: walking north (+Z) from <see cref="LedgeTop"/> walks off it.</summary>
    public const float LedgeDropZ = 3f;

    public const float StepRise = 0.2f;

    public const float StepDepth = 0.4f;

    public const int StepCount = 10;

    public const float PlatformTop = 0.25f;

    public const float PlatformSpeed = 2f;

    public const float PlatformPause = 1f;

    public const float LadderHeight = 4f;

    public static readonly Vector3 Spawn = new(0, 0, -4);

    /// <summary>On the ledge, 3 m from its edge.</summary>
    public static readonly Vector3 LedgeTop = new(-12, LedgeHeight, 0);

    /// <summary>In front of the lowest step; the steps climb toward -X onto the ledge.</summary>
    public static readonly Vector3 StepsFoot = new(LedgeEdgeX + (StepCount * StepDepth) + 0.6f, 0, 0);

    /// <summary>The moving platform travels along Z between these two points of its top.</summary>
    public static readonly Vector3 PlatformFrom = new(0, PlatformTop, 8), PlatformTo = new(0, PlatformTop, 20);

    /// <summary>The foot of the steep slope, which rises toward +X; a point up it is <see cref="SteepSlopePoint"/>.</summary>
    public static readonly Vector3 SteepSlopeFoot = new(10, 0, 6);

    public static readonly Vector3 GentleSlopeFoot = new(10, 0, -6);

    /// <summary>Facing the ladder (north, +Z) at its foot.</summary>
    public static readonly Vector3 LadderFoot = new(-6, 0, 10.4f);

    /// <summary>The middle of the doorway in the yard's south wall.</summary>
    public static readonly Vector3 Doorway = new(-14, 0, -16);

    /// <summary>The slope for cars: 20°, 14 m long and 7 m wide, rising toward +X to a flat top.</summary>
    public const float DriveSlopeAngle = 20f, DriveSlopeLength = 14f, DriveSlopeWidth = 7f;

    public static readonly Vector3 DriveSlopeFoot = new(14, 0, 30);

    /// <summary>Where the test car stands, facing +X toward the drive slope, and a marker on the flat on the way.</summary>
    public static readonly Vector3 CarStart = new(-10, 0, 30), CarMarker = new(3, 0, 30);

    /// <summary>The second car, a pick-up, beside the first.</summary>
    public static readonly Vector3 TruckStart = new(-10, 0, 24.5f);

    /// <summary>
    /// The middle of the corner where two soldiers and a wolf come to try against: on its own ground west of
    /// the level, past <see cref="FightCornerClearance"/> from the shooting range, so trying weapons there draws nobody.
    /// </summary>
    public static readonly Vector3 FightCornerCentre = new(-64, 0, -30);

    /// <summary>How far the fight corner's soldiers keep from the shooting range's firing line at the least.</summary>
    public const float FightCornerClearance = 80f;

    /// <summary>A strip of bumps and dips to drive over, along +X at this Z from <see cref="RoughFromX"/> to <see cref="RoughToX"/>.</summary>
    public const float RoughZ = 37f, RoughFromX = -22f, RoughToX = 8f;

    /// <summary>The top of the drive slope.</summary>
    public static Vector3 DriveSlopeTop => SlopePoint(DriveSlopeFoot, DriveSlopeAngle, DriveSlopeLength);

    /// <summary>A point on the steep slope's surface, 3 m up it.</summary>
    public static Vector3 SteepSlopePoint => SlopePoint(SteepSlopeFoot, SteepSlopeAngle, 3f);

    public static void Build(Scene scene)
    {
        var context = EngineContext.Current;
        var level = new SceneObject("TestLevel");
        Lighting(level);
        Block(level, "Ground", new Vector3(0, -0.5f, 0), new Vector3(80, 1, 80), WorldPalette.Grass);
        Slope(level, "GentleSlope", GentleSlopeFoot, GentleSlopeAngle, WorldPalette.DryGrass);
        Slope(level, "SteepSlope", SteepSlopeFoot, SteepSlopeAngle, WorldPalette.Rock);
        LedgeAndSteps(level);
        Platform(level);
        Ladder(level);
        Yard(level);
        DriveArea(level);
        FightCorner(level);
        if (context.GetService<NetSession>() is { IsActive: true })
        {
            Overview(level);
            ShootingRange.Build(level);

            // In a game the level is played like any other: the HUD, the item screens and the pause menu.
            PlaySceneUI.Build(worldSize: new Vector2(80, 80));
        }
        else
        {
            Walker();
        }
    }

    /// <summary>A point <paramref name="distance"/> metres up a slope's surface from its foot.</summary>
    public static Vector3 SlopePoint(Vector3 foot, float angle, float distance)
    {
        var a = angle * MathUtil.Deg2Rad;
        return foot + new Vector3(MathF.Cos(a) * distance, MathF.Sin(a) * distance, 0);
    }

    /// <summary>The small test scenes' sky: a warm sun from the south-west and a light fog of the horizon's colour.</summary>
    internal static void Lighting(SceneObject level)
    {
        var sun = new SceneObject("Sun", level.Transform);
        sun.Transform.Rotation = MathUtil.Euler(50, -35, 0);
        var light = sun.AddComponent<Light>();
        light.color = WorldPalette.Sunlight;
        var settings = RenderSettings.Current;
        settings.Sun = light;
        settings.Fog = true;
        settings.FogMode = FogMode.ExponentialSquared;
        settings.FogDensity = 0.006f;
        settings.FogColor = settings.SkyHorizonColor;
    }

    private static SceneObject Block(SceneObject level, string name, Vector3 center, Vector3 size, Color color, Quaternion? rotation = null)
    {
        var o = new SceneObject(name, level.Transform) { Layer = GroundLayer };
        o.Transform.Position = center;
        if (rotation is { } r)
        {
            o.Transform.Rotation = r;
        }

        o.AddComponent<MeshRenderer>().Set(MeshFactory.Box(size), Material.CreateLit(color, name));
        o.AddComponent<BoxCollider>().size = size;
        return o;
    }

    /// <summary>A ramp rising toward +X from <paramref name="foot"/>: a tilted slab whose top surface starts at the foot.</summary>
    private static void Slope(SceneObject level, string name, Vector3 foot, float angle, Color color, float length = 10f, float width = 6f)
    {
        const float thickness = 1f;
        var rotation = MathUtil.Euler(0, 0, angle);
        var along = Vector3.Transform(Vector3.UnitX, rotation);
        var normal = Vector3.Transform(Vector3.UnitY, rotation);
        var center = foot + (along * (length * 0.5f)) - (normal * (thickness * 0.5f));
        Block(level, name, center, new Vector3(length, thickness, width), color, rotation);
    }

    /// <summary>The cars' corner: the 20° slope with its flat top, a rough strip, a hatchback and a pick-up.</summary>
    private static void DriveArea(SceneObject level)
    {
        Slope(level, "DriveSlope", DriveSlopeFoot, DriveSlopeAngle, WorldPalette.Earth, DriveSlopeLength, DriveSlopeWidth);
        var top = DriveSlopeTop;
        Block(level, "DriveSlopeTop", new Vector3(top.X + 4f, top.Y * 0.5f, top.Z), new Vector3(8f, top.Y, DriveSlopeWidth), WorldPalette.Earth);
        var rough = new SceneObject("RoughPatch", level.Transform);
        for (var x = RoughFromX; x < RoughToX; x += 1.7f)
        {
            var k = (int)((x - RoughFromX) / 1.7f);
            var height = 0.12f + (0.06f * (k % 3));
            Block(rough, "Bump", new Vector3(x, -0.5f + (height * 0.5f), RoughZ), new Vector3(0.6f, 1f, 6f), WorldPalette.Rock,
                MathUtil.Euler(0, 8f * ((k % 5) - 2), 0));
        }

        TyreGrip.Ground = null;
        SceneObject.Clone(CarTemplates.Of(CarDesigns.Hatchback), CarStart, MathUtil.Euler(0, 90, 0));
        SceneObject.Clone(CarTemplates.Of(CarDesigns.Pickup), TruckStart, MathUtil.Euler(0, 90, 0));
    }

    /// <summary>
    /// The fight corner: two crates and a wall for cover, two soldiers (rifle and pistol) and a wolf that
    /// appear there and come back a few seconds after they die.
    /// </summary>
    private static void FightCorner(SceneObject level)
    {
        var c = FightCornerCentre;

        // The corner's own ground joins the level's west edge.
        Block(level, "FightGround", new Vector3(-60, -0.5f, -30), new Vector3(40, 1, 30), WorldPalette.Grass);
        Block(level, "CoverWall", c + new Vector3(-6, 1f, 4), new Vector3(5, 2f, 0.4f), WorldPalette.Plaster);
        Block(level, "CrateA", c + new Vector3(3, 0.6f, 2), new Vector3(1.2f, 1.2f, 1.2f), WorldPalette.Timber);
        Block(level, "CrateB", c + new Vector3(-1, 0.6f, -3), new Vector3(1.2f, 1.2f, 1.2f), WorldPalette.Timber, MathUtil.Euler(0, 25, 0));
        var set = AITemplates.Get();
        EnemyAreas.Spawner(level.Transform, "CornerSoldiers", c, [set.Rifleman, set.Pistoleer], 2, 4f, [(c + new Vector3(4, 0, -4), 6f)], playerEnter: false);
        EnemyAreas.Spawner(level.Transform, "CornerWolf", c, [set.Wolf], 1, 6f, [(c + new Vector3(8, 0, 6), 4f)], playerEnter: false);
    }

    private static void LedgeAndSteps(SceneObject level)
    {
        Block(level, "Ledge", new Vector3(LedgeEdgeX - 3, LedgeHeight * 0.5f, 0), new Vector3(6, LedgeHeight, 6), WorldPalette.Rock);
        var steps = new SceneObject("Steps", level.Transform);
        for (var k = 1; k <= StepCount; k++)
        {
            var top = StepRise * k;
            var near = LedgeEdgeX + ((StepCount - k) * StepDepth);
            Block(steps, $"Step{k}", new Vector3(near + (StepDepth * 0.5f), top * 0.5f, 0), new Vector3(StepDepth, top, 2), WorldPalette.Timber);
        }
    }

    private static void Platform(SceneObject level)
    {
        var size = new Vector3(3, 0.3f, 3);
        var platform = Block(level, "MovingPlatform", PlatformFrom - new Vector3(0, size.Y * 0.5f, 0), size, WorldPalette.Metal);
        var mover = platform.AddComponent<PlatformMover>();
        mover.From = platform.Transform.Position;
        mover.To = PlatformTo - new Vector3(0, size.Y * 0.5f, 0);
        mover.Speed = PlatformSpeed;
        mover.Pause = PlatformPause;
    }

    private static void Ladder(SceneObject level)
    {
        var wallZ = LadderFoot.Z + 0.75f;
        Block(level, "LadderWall", new Vector3(LadderFoot.X, LadderHeight * 0.5f, wallZ + 0.15f), new Vector3(3, LadderHeight, 0.3f), WorldPalette.Plaster);
        Block(level, "LadderLanding", new Vector3(LadderFoot.X, LadderHeight - 0.15f, wallZ + 1.8f), new Vector3(3, 0.3f, 3), WorldPalette.Timber);
        var rails = new SceneObject("LadderRails", level.Transform);
        var timber = Material.CreateLit(WorldPalette.Timber, "Ladder");
        foreach (var x in new[] { -0.35f, 0.35f })
        {
            var rail = new SceneObject("Rail", rails.Transform);
            rail.Transform.Position = new Vector3(LadderFoot.X + x, (LadderHeight * 0.5f) + 0.3f, wallZ - 0.06f);
            rail.AddComponent<MeshRenderer>().Set(MeshFactory.Box(new Vector3(0.06f, LadderHeight + 0.6f, 0.06f)), timber);
        }

        for (var y = 0.3f; y < LadderHeight + 0.5f; y += 0.35f)
        {
            var rung = new SceneObject("Rung", rails.Transform);
            rung.Transform.Position = new Vector3(LadderFoot.X, y, wallZ - 0.06f);
            rung.AddComponent<MeshRenderer>().Set(MeshFactory.Box(new Vector3(0.7f, 0.04f, 0.04f)), timber);
        }

        var volume = new SceneObject("Ladder", level.Transform);
        volume.Transform.Position = new Vector3(LadderFoot.X, (LadderHeight * 0.5f) + 0.4f, wallZ - 0.45f);
        var trigger = volume.AddComponent<BoxCollider>();
        trigger.size = new Vector3(1f, LadderHeight + 0.8f, 0.8f);
        trigger.isTrigger = true;
        volume.AddComponent<ClimbVolume>();
    }

    /// <summary>A walled yard with a doorway 1.2 m wide and 2.2 m high in its south wall.</summary>
    private static void Yard(SceneObject level)
    {
        const float height = 3f, thick = 0.3f, half = 5f, door = 1.2f, doorHeight = 2.2f;
        var c = Doorway + new Vector3(0, 0, half);
        var walls = new SceneObject("Walls", level.Transform);
        var side = (half * 2 - door) * 0.5f;
        Block(walls, "WallSouthWest", new Vector3(c.X - (door * 0.5f) - (side * 0.5f), height * 0.5f, Doorway.Z), new Vector3(side, height, thick), WorldPalette.Plaster);
        Block(walls, "WallSouthEast", new Vector3(c.X + (door * 0.5f) + (side * 0.5f), height * 0.5f, Doorway.Z), new Vector3(side, height, thick), WorldPalette.Plaster);
        Block(walls, "Lintel", new Vector3(c.X, (doorHeight + height) * 0.5f, Doorway.Z), new Vector3(door, height - doorHeight, thick), WorldPalette.Timber);
        Block(walls, "WallNorth", new Vector3(c.X, height * 0.5f, c.Z + half), new Vector3(half * 2, height, thick), WorldPalette.Plaster);
        Block(walls, "WallWest", new Vector3(c.X - half, height * 0.5f, c.Z), new Vector3(thick, height, half * 2), WorldPalette.Plaster);
        Block(walls, "WallEast", new Vector3(c.X + half, height * 0.5f, c.Z), new Vector3(thick, height, half * 2), WorldPalette.Plaster);
    }

    private static void Overview(SceneObject level)
    {
        var o = new SceneObject("OverviewCamera", level.Transform) { Tag = Camera.MainCameraTag };
        o.Transform.Position = new Vector3(0, 16, -30);
        o.Transform.LookAt(new Vector3(0, 0, 2));
        o.AddComponent<Camera>();
        o.AddComponent<AudioListener>();
    }

    private static void Walker()
    {
        var template = CharacterTemplates.Player("Walker");
        var walker = SceneObject.Clone(template, Spawn, Quaternion.Identity);
        walker.GetComponent<CharacterSystem>()!.isServerControl = true;
        walker.AddComponent<KeyboardWalker>();
        var view = new SceneObject("FollowCamera", walker.Transform) { Tag = Camera.MainCameraTag };
        view.Transform.LocalPosition = new Vector3(0, 2.6f, -4.5f);
        view.Transform.LocalRotation = MathUtil.Euler(18, 0, 0);
        view.AddComponent<Camera>().fieldOfView = 60f;
        view.AddComponent<AudioListener>();
    }

    /// <summary>Moves its object to and fro between two points at a steady speed, resting at each end.</summary>
    internal sealed class PlatformMover : Component
    {
        public Vector3 From;

        public Vector3 To;

        public float Speed = 2f;

        public float Pause = 1f;

        private bool toward = true;
        private float rest;

        protected override void OnPhysicsStep()
        {
            var dt = Time.deltaTime;
            if (rest > 0)
            {
                rest -= dt;
                return;
            }

            var target = toward ? To : From;
            var next = MathUtil.MoveTowards(transform.Position, target, Speed * dt);
            transform.Position = next;
            if (next == target)
            {
                toward = !toward;
                rest = Pause;
            }
        }
    }

    /// <summary>
    /// A ladder's volume: a character inside climbs with its forward input (pushing forward climbs, pulling back
    /// goes down, at up to 1 m/s), and the motor's climbing rules apply. The player controls' ladder takes over
    /// this job in levels played with them.
    /// </summary>
    internal sealed class ClimbVolume : Component
    {
        protected override void OnTriggerStay(Collider other)
        {
            if (other is not CharacterCollider || other.GetComponent<CharacterMotor>() is not { } motor || !motor.isActiveAndEnabled)
            {
                return;
            }

            var local = motor.transform.InverseTransformDirection(motor.inputMoveDirection);
            var forward = Math.Clamp(local.Z, -1f, 1f);
            if (forward != 0)
            {
                motor.Climb(forward);
            }
        }
    }

    /// <summary>The level's own walker: keyboard and mouse drive its character while no session runs.</summary>
    internal sealed class KeyboardWalker : Component
    {
        public float TurnSpeed = 120f;

        public float MouseTurn = 15f;

        private CharacterSystem? character;

        protected override void OnStart() => character = GetComponent<CharacterSystem>();

        protected override void OnUpdate()
        {
            if (character is null || character.Motor is null || !character.IsAlive)
            {
                return;
            }

            if (Input.GetMouseButtonDown(0))
            {
                MouseLock.mouseLocked = true;
            }

            if (Input.GetKeyDown(KeyCode.Escape))
            {
                MouseLock.mouseLocked = false;
            }

            var turn = (Input.GetKey(KeyCode.E) ? 1f : 0f) - (Input.GetKey(KeyCode.Q) ? 1f : 0f);
            var yaw = turn * TurnSpeed * Time.deltaTime;
            if (MouseLock.mouseLocked)
            {
                yaw += Input.GetAxis("Mouse X") * MouseTurn;
            }

            if (yaw != 0)
            {
                transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad) * transform.Rotation;
            }

            var input = new Vector3(Input.GetAxis("Horizontal"), 0, Input.GetAxis("Vertical"));
            if (input.LengthSquared() > 1)
            {
                input = Vector3.Normalize(input);
            }

            character.Sprint = Input.GetKey(KeyCode.LeftShift);
            character.MoveTo(transform.TransformDirection(input));
            character.Motor.inputJump = Input.GetButton("Jump");
            if (Input.GetKeyDown(KeyCode.C))
            {
                character.Sit();
            }

            if (Input.GetKeyDown(KeyCode.Z))
            {
                character.Prone();
            }
        }
    }
}
