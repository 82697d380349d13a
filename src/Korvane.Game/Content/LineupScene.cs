namespace Korvane.Game;

/// <summary>
/// A look at the people: on a lit lawn the character presets stand in a row facing the camera, and behind
/// them people walk, run, crouch-walk, crawl and hop round a circle. <see cref="Name"/> watches them from a fixed
/// camera; <see cref="ThirdPersonName"/> and <see cref="FirstPersonName"/> put the local player's own
/// character in front of the row and look through its view over the shoulder or through its eyes.
/// </summary>
internal static class LineupScene
{
    public const string Name = "lineup";
    public const string ThirdPersonName = "lineup-third";
    public const string FirstPersonName = "lineup-first";

    private const int LocalNetId = 1;

    /// <summary>The middle of the row, away from where a session puts its own players.</summary>
    private static readonly Vector3 Row = new(8, 0, 0);

    private static readonly Vector3 CameraAt = new(0, 1.6f, -4.6f), CameraLook = new(0, 1f, 2.5f);

    public static void Build(Scene scene) => Make(null);

    public static void BuildThirdPerson(Scene scene) => Make(PlayerViewType.ThirdView);

    public static void BuildFirstPerson(Scene scene) => Make(PlayerViewType.FirstVeiw);

    private static void Make(PlayerViewType? localView)
    {
        var level = new SceneObject("Lineup");
        TestLevelScene.Lighting(level);

        var ground = new SceneObject("Ground", level.Transform) { Layer = TestLevelScene.GroundLayer };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<MeshRenderer>().Set(MeshFactory.Box(new Vector3(60, 1, 60)), Material.CreateLit(WorldPalette.Grass, "Ground"));
        ground.AddComponent<BoxCollider>().size = new Vector3(60, 1, 60);

        var presets = CharacterPresets.Get();
        for (var i = 0; i < presets.Length; i++)
        {
            var x = (i - ((presets.Length - 1) * 0.5f)) * 1.1f;
            Place(presets[i].CharacterTemplate!, Row + new Vector3(x, 0, 0), 180f);
        }

        var looks = CharacterPresets.Looks;
        (int Stance, bool Sprint, float Radius, float Start, float Jump)[] movers = [(0, false, 3.5f, 0f, 0f), (0, true, 4.5f, 2f, 0f), (1, false, 2.5f, 3.5f, 0f), (2, false, 1.6f, 5f, 0f), (0, false, 5.5f, 1f, 1.5f)];
        for (var i = 0; i < movers.Length; i++)
        {
            var m = movers[i];
            var template = CharacterTemplates.Human($"Mover{i}", looks[(i + 1) % looks.Length]);
            var character = Place(template, Vector3.Zero, 0f);
            var mover = character.sceneObject.AddComponent<CircleWalker>();
            (mover.Stance, mover.Sprint, mover.Radius, mover.Angle, mover.JumpEvery) = ((byte)m.Stance, m.Sprint, m.Radius, m.Start, m.Jump);
            mover.Centre = Row + new Vector3(0, 0, 7);
        }

        if (localView is { } view)
        {
            if (!SceneObject.Exists(Korvane.gameManager))
            {
                var manager = new SceneObject("GameManager", level.Transform).AddComponent<GameManager>();
                manager.IsPlaying = true;
                Korvane.gameManager = manager;
            }

            var player = SceneObject.Clone(presets[0].CharacterTemplate!, Row + new Vector3(-0.4f, 0.03f, -2.2f), MathUtil.Euler(0, 12, 0));
            player.GetComponent<PlayerView>()!.View = view;
            player.AddComponent<LocalCharacter>();
            if (EngineContext.Current.GetService<HeldForLook>() is { } held)
            {
                player.AddComponent<TakesHeld>().Key = held.Key;
            }

            return;
        }

        var camera = new SceneObject("LineupCamera", level.Transform) { Tag = Camera.MainCameraTag };
        camera.Transform.Position = Row + CameraAt;
        camera.Transform.LookAt(Row + CameraLook);
        camera.AddComponent<Camera>().fieldOfView = 60f;
        camera.AddComponent<AudioListener>();
    }

    private static CharacterSystem Place(SceneObject template, Vector3 position, float heading)
    {
        var character = SceneObject.Clone(template, position + new Vector3(0, 0.03f, 0), MathUtil.Euler(0, heading, 0)).GetComponent<CharacterSystem>()!;
        character.isServerControl = true;
        return character;
    }

    /// <summary>Makes its character the local player's, whatever player id the game manager has (a session may have given one).</summary>
    internal sealed class LocalCharacter : Component
    {
        protected override void OnUpdate()
        {
            if (Korvane.gameManager is { } manager && GetComponent<CharacterSystem>() is { } character)
            {
                if (manager.PlayerNetID == -1)
                {
                    manager.PlayerNetID = LocalNetId;
                }

                character.NetID = manager.PlayerNetID;
            }
        }
    }

    /// <summary>
    /// Keeps one of an item (loaded, for a weapon) in the character's hands for its first seconds: the saved or
    /// starting kit is put on after the inventory is ready and would take the hands back.
    /// </summary>
    internal sealed class TakesHeld : Component
    {
        public string Key = string.Empty;

        private float time, lastTry = -1f;

        protected override void OnUpdate()
        {
            time += Time.deltaTime;
            if (time > 10f || time - lastTry < 0.5f || GetComponent<CharacterInventory>() is not { IsReady: true } bag)
            {
                return;
            }

            lastTry = time;
            var index = ItemTable.IndexOf(Key);
            if (bag.FPSEquipment is { } held && held.ItemIndex == index)
            {
                return;
            }

            var slot = bag.GetItemCollectorByItemIndex(index) ?? bag.AddItemByIndex(index, 1, Math.Max(0, ItemTable.Rows[index].Capacity));
            bag.ToggleUseEquipped(slot);
        }
    }

    /// <summary>Walks its character round a circle in a stance, facing the way it goes.</summary>
    internal sealed class CircleWalker : Component
    {
        public Vector3 Centre;

        public float Radius = 3f;

        /// <summary>Where on the circle it is (radians).</summary>
        public float Angle;

        public byte Stance;

        public bool Sprint;

        /// <summary>Seconds between jumps; 0 never jumps.</summary>
        public float JumpEvery;

        private CharacterSystem? character;
        private float untilJump;

        protected override void OnStart()
        {
            character = GetComponent<CharacterSystem>();
            transform.Position = Centre + new Vector3(MathF.Cos(Angle) * Radius, 0.03f, MathF.Sin(Angle) * Radius);
        }

        protected override void OnUpdate()
        {
            if (character is null || character.Motor is null)
            {
                return;
            }

            if (character.MovementIndex != Stance && character.Motor.grounded)
            {
                character.Sit(Stance);
            }

            var offset = transform.Position - Centre;
            Angle = MathF.Atan2(offset.Z, offset.X);
            var tangent = new Vector3(-MathF.Sin(Angle), 0, MathF.Cos(Angle));
            var inward = -MathUtil.NormalizeSafe(new Vector3(offset.X, 0, offset.Z)) * ((new Vector2(offset.X, offset.Z).Length() - Radius) * 0.5f);
            var direction = MathUtil.NormalizeSafe(tangent + inward);
            transform.Rotation = Quaternion.Slerp(transform.Rotation, MathUtil.LookRotation(direction), MathUtil.Clamp01(Time.deltaTime * 8f));
            character.Sprint = Sprint;
            character.MoveTo(direction);
            if (JumpEvery > 0)
            {
                untilJump -= Time.deltaTime;
                if (untilJump <= 0)
                {
                    untilJump = JumpEvery;
                }

                // The button is held for a moment, then let go so the next jump can start.
                character.Motor.inputJump = untilJump > JumpEvery - 0.2f;
            }
        }
    }
}
