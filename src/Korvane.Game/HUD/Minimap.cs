namespace Korvane.Game;

/// <summary>
/// The minimap: a picture of the level (<see cref="MiniMap"/>) with the player's arrow, the two circles of the
/// battle zone, and a dot for each team-mate (a player who shares a non-zero team with the local player; nobody
/// else is shown). The world's origin is the map's centre and world +Z is up on the map; canvas positions grow
/// downwards, so a world Z becomes a negative map Y.
/// <para>With <see cref="FixedPlayer"/> the map slides under an arrow fixed at the centre; otherwise the arrow
/// moves over a fixed map. <see cref="Zoom"/> scales the picture (never below 1).</para>
/// </summary>
[DrawingOnly]
public sealed class Minimap : Component
{
    /// <summary>Seconds between looks for the players to mark.</summary>
    public const float TeamRefreshInterval = 0.5f;

    /// <summary>The map slides under a centred arrow (false: the arrow moves over a fixed map).</summary>
    public bool FixedPlayer = true;

    /// <summary>The world's extent in X and Z that the picture covers, metres.</summary>
    public Vector2 WorldRealSize = new(1024, 1024);

    /// <summary>The map picture's rectangle (centred in its container).</summary>
    public RectTransform? MiniMap;

    /// <summary>The object the arrow follows; the local player's character when empty.</summary>
    public SceneObject? Player;

    /// <summary>The circles of the current safe zone and of the zone closing in.</summary>
    public RectTransform? SafeArea, DeadArea;

    /// <summary>The player's arrow.</summary>
    public RectTransform? PlayerIndicator;

    /// <summary>The picture's scale.</summary>
    public float MapScale = 1f;

    /// <summary>Where the team-mates' dots go (a child of the map, so they move with it); none: no dots.</summary>
    public RectTransform? TeamMarkers;

    private readonly List<CharacterSystem> teamMates = [];
    private readonly List<RectTransform> dots = [];
    private Vector2 baseSize;
    private float nextTeamLook;

    /// <summary>The players marked on the map now.</summary>
    public IReadOnlyList<CharacterSystem> TeamMates => teamMates;

    protected override void OnCreated()
    {
        if (MiniMap is not null)
        {
            baseSize = MiniMap.SizeDelta;
        }
    }

    /// <summary>Scales the picture by <paramref name="zoom"/> more; below 1 it goes back to 1 and to the centre.</summary>
    public void Zoom(float zoom)
    {
        if (!SceneObject.Exists(MiniMap))
        {
            return;
        }

        MapScale += zoom;
        if (MapScale < 1)
        {
            MiniMap!.AnchoredPosition = Vector2.Zero;
            MapScale = 1;
        }

        if (baseSize == Vector2.Zero)
        {
            baseSize = MiniMap!.SizeDelta;
        }

        MiniMap!.SizeDelta = baseSize * MapScale;
    }

    /// <summary>A world position on a map of the given size, from the map's centre (canvas units, y down).</summary>
    public Vector2 WorldPositionToMap(Vector2 minimap, Vector3 realposition) =>
        new(realposition.X * minimap.X / WorldRealSize.X, -realposition.Z * minimap.Y / WorldRealSize.Y);

    /// <summary>Canvas units of the map per metre, on each axis.</summary>
    public Vector2 resize(Vector2 minimap, Vector2 realsize) => minimap / realsize;

    protected override void OnUpdate()
    {
        var size = SceneObject.Exists(MiniMap) ? MiniMap!.SizeDelta : Vector2.Zero;
        if (SceneObject.Exists(Korvane.NetworkGameplay) && SceneObject.Exists(MiniMap))
        {
            var match = Korvane.NetworkGameplay!;
            PlaceCircle(SafeArea, match.safeArea, size);
            PlaceCircle(DeadArea, match.lastDeadArea, size);
        }

        if (!SceneObject.Exists(Player) && SceneObject.Exists(Korvane.playerManager) && SceneObject.Exists(Korvane.playerManager!.PlayingCharacter))
        {
            Player = Korvane.playerManager.PlayingCharacter!.sceneObject;
        }

        if (SceneObject.Exists(MiniMap) && SceneObject.Exists(PlayerIndicator) && SceneObject.Exists(Player))
        {
            var at = Player!.Transform.Position;
            if (FixedPlayer)
            {
                MiniMap!.AnchoredPosition = WorldPositionToMap(-size, at);
                PlayerIndicator!.AnchoredPosition = Vector2.Zero;
            }
            else
            {
                PlayerIndicator!.AnchoredPosition = WorldPositionToMap(size, at);
            }

            var angles = PlayerIndicator.LocalEulerAngles;
            PlayerIndicator.LocalEulerAngles = new Vector3(angles.X, angles.Y, -Player.Transform.EulerAngles.Y);
        }

        MarkTeamMates(size);
    }

    private void PlaceCircle(RectTransform? circle, SceneObject? zone, Vector2 size)
    {
        if (!SceneObject.Exists(circle))
        {
            return;
        }

        var exists = SceneObject.Exists(zone);
        if (exists)
        {
            var scale = zone!.Transform.LocalScale;
            circle!.AnchoredPosition = WorldPositionToMap(size, zone.Transform.Position);
            circle.SizeDelta = new Vector2(size.X / WorldRealSize.X * scale.X, size.Y / WorldRealSize.Y * scale.Z);
        }

        var shown = exists && zone!.ActiveSelf;
        if (circle!.sceneObject.ActiveSelf != shown)
        {
            circle.sceneObject.SetActive(shown);
        }
    }

    /// <summary>The players who share a non-zero team with the local player, other than the local player.</summary>
    public static void FindTeamMates(CharacterSystem? local, IEnumerable<CharacterSystem> players, List<CharacterSystem> into)
    {
        into.Clear();
        if (local is null || local.Team == 0)
        {
            return;
        }

        foreach (var p in players)
        {
            if (p != local && SceneObject.Exists(p) && p.IsAlive && p.Team == local.Team)
            {
                into.Add(p);
            }
        }
    }

    private void MarkTeamMates(Vector2 size)
    {
        if (!SceneObject.Exists(TeamMarkers))
        {
            return;
        }

        if (Time.time >= nextTeamLook)
        {
            nextTeamLook = Time.time + TeamRefreshInterval;
            var local = SceneObject.Exists(Player) ? Player!.GetComponent<CharacterSystem>() : null;
            FindTeamMates(local, SceneObject.FindAll<PlayerCharacter>(), teamMates);
        }

        teamMates.RemoveAll(p => !SceneObject.Exists(p) || !p.IsAlive);
        while (dots.Count < teamMates.Count)
        {
            dots.Add(NewDot());
        }

        for (var i = 0; i < dots.Count; i++)
        {
            var shown = i < teamMates.Count;
            if (shown)
            {
                dots[i].AnchoredPosition = WorldPositionToMap(size, teamMates[i].transform.Position);
            }

            if (dots[i].sceneObject.ActiveSelf != shown)
            {
                dots[i].sceneObject.SetActive(shown);
            }
        }
    }

    private RectTransform NewDot()
    {
        var dot = SceneObject.CreateUI("TeamMate", TeamMarkers!);
        dot.RectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(9, 9), new Vector2(0.5f, 0.5f));
        var image = dot.AddComponent<MapMarker>();
        image.Color = Palette.Success;
        return dot.RectTransform;
    }
}
