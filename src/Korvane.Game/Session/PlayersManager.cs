using System.Globalization;
using System.Text;

namespace Korvane.Game;

/// <summary>
/// The networked table of the players of a match: id, score, team, deaths and name, and the list of teams.
/// The host edits it; it travels to clients as one text (see <see cref="BuildData"/>) and every peer, the
/// host too, rebuilds its lists from that text.
/// </summary>
public sealed class PlayersManager : NetComponent
{
    private const int LevelBase = NetComponent.SyncCount;
    private const int LevelCount = 1;
    public new const int SyncCount = LevelBase + LevelCount;
    private const ulong DataBit = 1UL << LevelBase;

    private string playersData = string.Empty;
    private Action<string, string>? dataHook;

    /// <summary>Every team named so far, in the order first seen (the empty text counts as a team).</summary>
    public List<string> TeamsList = [];

    /// <summary>The players, in the order they joined the table.</summary>
    public List<PlayerData> PlayerList = [];

    /// <summary>Kept for the match rules; nothing reads it.</summary>
    public float VersionCheckDelay = 5f;

    /// <summary>The table as text, synchronised to every client.</summary>
    public string PlayersData
    {
        get => playersData;
        set => SetSynced(ref playersData, value ?? string.Empty, DataBit);
    }

    /// <summary>The table of the running match, if one is spawned in the loaded scenes.</summary>
    public static PlayersManager? Current => SceneObject.FindFirst<PlayersManager>();

    protected override void OnCreated() => ClearPlayers();

    /// <summary>
    /// Adds the player if new, adds the team, then sets the row to (id, score 0, team, deaths, name). The
    /// score given is not kept: scores change only through <see cref="AddScore"/>.
    /// </summary>
    public void UpdatePlayerInfo(int id, int score, int dead, string name, string team, string gameKey, bool isconnected)
    {
        if (IndexOf(id) < 0)
        {
            PlayerList.Add(new PlayerData(id, 0, string.Empty, 0, string.Empty));
        }

        AddTeam(team);
        PlayerList[IndexOf(id)] = new PlayerData(id, 0, team ?? string.Empty, dead, name ?? string.Empty);
        Rewrite();
    }

    /// <summary>Adds to a player's score and deaths; nothing for a player not in the table.</summary>
    public void AddScore(int id, int score, int dead)
    {
        var i = IndexOf(id);
        if (i < 0)
        {
            return;
        }

        var row = PlayerList[i];
        PlayerList[i] = row with { Score = row.Score + score, Dead = row.Dead + dead };
        Rewrite();
    }

    public void RemovePlayer(int id)
    {
        Debug.Log(id.ToString(CultureInfo.InvariantCulture) + " Removed");
        var i = IndexOf(id);
        if (i < 0)
        {
            return;
        }

        PlayerList.RemoveAt(i);
        Rewrite();
    }

    /// <summary>The player's row, or <see cref="PlayerData.None"/>.</summary>
    public PlayerData GetPlayerData(int id)
    {
        var i = IndexOf(id);
        return i < 0 ? PlayerData.None : PlayerList[i];
    }

    /// <summary>Adds an empty row for the player unless it is listed.</summary>
    public void AddPlayer(int id)
    {
        if (IndexOf(id) < 0)
        {
            PlayerList.Add(new PlayerData(id, 0, string.Empty, 0, string.Empty));
            Rewrite();
        }
    }

    /// <summary>Adds a team unless it is listed.</summary>
    public void AddTeam(string team)
    {
        team ??= string.Empty;
        if (!TeamsList.Contains(team))
        {
            TeamsList.Add(team);
        }
    }

    public void ClearPlayers()
    {
        PlayerList.Clear();
        TeamsList.Clear();
    }

    /// <summary>
    /// The table as text: six fields separated by "|" (ids, teams, scores, deaths, names, teams list); each
    /// element is followed by ",". Rows with id -1 are left out of the first five.
    /// </summary>
    public string BuildData()
    {
        var ids = new StringBuilder();
        var teams = new StringBuilder();
        var scores = new StringBuilder();
        var deaths = new StringBuilder();
        var names = new StringBuilder();
        foreach (var p in PlayerList)
        {
            if (p.ID == -1)
            {
                continue;
            }

            ids.Append(p.ID.ToString(CultureInfo.InvariantCulture)).Append(',');
            teams.Append(p.Team).Append(',');
            scores.Append(p.Score.ToString(CultureInfo.InvariantCulture)).Append(',');
            deaths.Append(p.Dead.ToString(CultureInfo.InvariantCulture)).Append(',');
            names.Append(p.Name).Append(',');
        }

        var list = new StringBuilder();
        foreach (var t in TeamsList)
        {
            list.Append(t).Append(',');
        }

        return $"{ids}|{teams}|{scores}|{deaths}|{names}|{list}";
    }

    /// <summary>The change hook of <see cref="PlayersData"/>: keeps the text and rebuilds the lists from it.</summary>
    public void OnDataChanged(string data)
    {
        playersData = data ?? string.Empty;
        ReadData(playersData);
    }

    /// <summary>Rebuilds both lists from a table text; a text of fewer than six fields leaves them empty.</summary>
    public void ReadData(string data)
    {
        PlayerList.Clear();
        TeamsList.Clear();
        var parts = (data ?? string.Empty).Split('|');
        if (parts.Length < 6)
        {
            return;
        }

        var ids = parts[0].Split(',');
        var teams = parts[1].Split(',');
        var scores = parts[2].Split(',');
        var deaths = parts[3].Split(',');
        var names = parts[4].Split(',');
        for (var i = 0; i < ids.Length; i++)
        {
            if (ids[i].Length == 0)
            {
                continue;
            }

            PlayerList.Add(new PlayerData(Number(ids, i), Number(scores, i), Element(teams, i), Number(deaths, i), Element(names, i)));
        }

        foreach (var team in parts[5].Split(','))
        {
            AddTeam(team);
        }
    }

    protected override void Serialize(NetWriter writer, bool initial)
    {
        base.Serialize(writer, initial);
        var mask = WriteLevelMask(writer, initial, LevelBase, LevelCount);
        if ((mask & 1) != 0)
        {
            writer.WriteString(playersData);
        }
    }

    protected override void Deserialize(NetReader reader, bool initial)
    {
        base.Deserialize(reader, initial);
        var mask = ReadLevelMask(reader, initial, LevelCount);
        if ((mask & 1) != 0)
        {
            var text = reader.ReadString();
            if (initial)
            {
                OnDataChanged(text);
            }
            else
            {
                ApplySynced(ref playersData, text, dataHook ??= (_, now) => OnDataChanged(now));
            }
        }
    }

    /// <summary>The host writes the text again after every change and reads its own lists back from it.</summary>
    private void Rewrite()
    {
        var text = BuildData();
        PlayersData = text;
        ReadData(text);
    }

    private int IndexOf(int id) => PlayerList.FindIndex(p => p.ID == id);

    private static string Element(string[] parts, int i) => i < parts.Length ? parts[i] : string.Empty;

    private static int Number(string[] parts, int i) =>
        int.TryParse(Element(parts, i), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
}
