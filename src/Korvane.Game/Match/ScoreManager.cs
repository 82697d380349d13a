namespace Korvane.Game;

/// <summary>
/// Kill and death bookkeeping over the player table, on the match object. The host credits kills and deaths
/// and tells every peer, which puts the kill into its feed (and the killer's own kill notice). The inventory key flips
/// <see cref="Toggle"/> while a game runs.
/// </summary>
public sealed class ScoreManager : NetComponent
{
    private static readonly NetCallTable<ScoreManager> Calls = new();

    private static readonly NetCall RpcScoreReceivedCall = Calls.Rpc("RpcScoreReceived", NetChannel.Reliable,
        static (s, a) => s.AddKillText(a.ReadPackedInt32(), a.ReadPackedInt32(), "Kill", a.ReadPackedInt32()));

    /// <summary>The scoreboard is shown.</summary>
    public bool Toggle;

    public GUIKillBadgeManager? guiBadgeManager;

    private PlayersManager? Table => Korvane.NetworkGameplay?.playersManager ?? GetComponent<PlayersManager>();

    private bool Decides => IsServer || netId == 0;

    /// <summary>On the host: a kill is scored (a human character died).</summary>
    public void UpdateScore(int killer, int victim, int score) => CmdScoreUpdate(killer, victim, score);

    /// <summary>On the host: the victim's death, the killer's score, and the kill told to every peer.</summary>
    public void CmdScoreUpdate(int killer, int victim, int score)
    {
        if (!Decides)
        {
            return;
        }

        var table = Table;
        if (victim != -1)
        {
            table?.AddScore(victim, 0, 1);
        }

        if (killer != -1 && killer != victim)
        {
            table?.AddScore(killer, score, 0);
        }

        var total = table is null || killer == -1 ? 0 : table.GetPlayerData(killer).Score;
        if (netId == 0)
        {
            AddKillText(killer, victim, "Kill", total);
        }
        else
        {
            SendRpc(RpcScoreReceivedCall, killer, victim, total);
        }
    }

    /// <summary>On the host: adds score and deaths to a player.</summary>
    public void UpdatePlayerScore(int id, int score, int dead)
    {
        if (Decides)
        {
            Table?.AddScore(id, score, dead);
        }
    }

    public void AddScore(int score, int id) => UpdatePlayerScore(id, score, 0);

    public void AddDead(int dead, int id) => UpdatePlayerScore(id, 0, dead);

    /// <summary>Puts a kill into this peer's feed, and into the kill notice when the local player is the killer.</summary>
    public void AddKillText(int killer, int victim, string killtype, int killerscore)
    {
        if (!SceneObject.Exists(guiBadgeManager))
        {
            guiBadgeManager = SceneObject.FindFirst<GUIKillBadgeManager>();
        }

        var killerName = NameOf(killer);
        var victimName = NameOf(victim);
        if (killer == -1 && victim == -1 && killerName == victimName)
        {
            // A bot lost to the zone or to another bot: two names drawn for one row, not the same one twice.
            victimName = NameOf(victim);
        }

        LastKill = (killerName, victimName, killtype);
        Debug.Log($"Kill feed: {killerName} {killtype} {victimName}");
        guiBadgeManager?.PushKillText(killerName + " ", victimName, killtype);
        if (Korvane.gameManager is { } game && game.PlayerNetID == killer && killer != -1)
        {
            SceneObject.FindFirst<KillFeedPopup>()?.Kill(victimName, killerName, killerscore, killtype);
        }
    }

    /// <summary>The last kill this peer put into its feed: killer's name, victim's name, kind.</summary>
    public (string Killer, string Victim, string Kind) LastKill { get; private set; }

    private string NameOf(int id)
    {
        var name = id == -1 ? OpponentName() : Table?.GetPlayerData(id).Name ?? string.Empty;
        return string.IsNullOrEmpty(name) ? "N/A" : name;
    }

    /// <summary>A name for one who is not in the table (an opponent, the zone), drawn on each peer from the opponents' names.</summary>
    private static string OpponentName()
    {
        var names = EnemyNames.instance is { enemynames.Length: > 0 } kept ? kept.enemynames : AITemplates.EnemyNameList;
        return names.Length == 0 ? string.Empty : names[GameRandom.Range(0, names.Length)];
    }

    protected override void OnUpdate()
    {
        KeyBindings.Ensure();
        if (Input.GetButtonDown(ControlTable.Inventory) && SceneObject.Exists(Korvane.gameManager))
        {
            Toggle = !Toggle;
        }
    }
}
