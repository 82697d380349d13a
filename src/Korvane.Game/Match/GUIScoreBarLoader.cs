namespace Korvane.Game;

/// <summary>
/// The "Scoreboard" panel's list: when shown it lists, team by team in the table's order, a row naming the team
/// (when it has a name) and a row for each of its players with their kills and deaths. It is rebuilt every
/// <see cref="Refresh"/> seconds while shown, so players who leave drop out of it.
/// </summary>
public sealed class GUIScoreBarLoader : Component
{
    public const float RowHeight = 34f, Width = 460f;

    /// <summary>Where a row's kills and deaths columns start, and their width; the headings line up with them.</summary>
    public const float KillsX = 290f, DeathsX = 380f, NumberWidth = 80f;

    public RectTransform? Canvas;

    /// <summary>Seconds between rebuilds while shown.</summary>
    public float Refresh = 1f;

    private float builtAt = float.NegativeInfinity;
    private readonly List<SceneObject> rows = [];

    /// <summary>The players listed now, in order.</summary>
    public IEnumerable<string> Names => rows.Select(r => r.GetComponent<GUIScoreBar>()).Where(b => b is not null).Select(b => b!.Player.Name);

    protected override void OnEnable() => Build();

    protected override void OnUpdate()
    {
        if (Time.unscaledTime >= builtAt + Refresh)
        {
            Build();
        }
    }

    public void Build()
    {
        builtAt = Time.unscaledTime;
        foreach (var row in rows)
        {
            SceneObject.Destroy(row);
        }

        rows.Clear();
        var table = Korvane.NetworkGameplay?.playersManager;
        if (table is null || Canvas is null)
        {
            return;
        }

        var index = 0;
        var teams = table.TeamsList.Count == 0 ? [string.Empty] : table.TeamsList;
        foreach (var team in teams)
        {
            if (team.Length > 0)
            {
                var label = UIFactory.Label(Canvas, "Team", team, Palette.BodySize, TextAnchor.MiddleLeft, Palette.Accent);
                label.Bold = true;
                label.rectTransform!.Place(Vector2.Zero, new Vector2(0, index++ * RowHeight), new Vector2(Width, RowHeight), Vector2.Zero);
                label.sceneObject.AddComponent<GUITeamBar>().TeamName = label;
                rows.Add(label.sceneObject);
            }

            foreach (var player in table.PlayerList.Where(p => p.Team == team))
            {
                rows.Add(PlayerRow(Canvas, player, index++));
            }
        }

        Canvas.SizeDelta = new Vector2(Width, index * RowHeight);
    }

    private static SceneObject PlayerRow(RectTransform parent, PlayerData player, int index)
    {
        var row = UIFactory.Container(parent, "Player", new Vector2(Width, RowHeight));
        row.RectTransform!.Place(Vector2.Zero, new Vector2(0, index * RowHeight), new Vector2(Width, RowHeight), Vector2.Zero);
        var bar = row.AddComponent<GUIScoreBar>();
        bar.Player = player;
        bar.PlayerName = Cell(row, "Name", 0, 280, TextAnchor.MiddleLeft);
        bar.Kills = Cell(row, "Kills", KillsX, NumberWidth, TextAnchor.MiddleRight);
        bar.Deads = Cell(row, "Deads", DeathsX, NumberWidth, TextAnchor.MiddleRight);
        return row;
    }

    private static Label Cell(SceneObject row, string name, float x, float width, TextAnchor alignment)
    {
        var label = UIFactory.Label(row.Transform, name, string.Empty, Palette.BodySize, alignment);
        label.rectTransform!.Place(Vector2.Zero, new Vector2(x, 0), new Vector2(width, RowHeight), Vector2.Zero);
        return label;
    }
}
