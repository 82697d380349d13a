namespace Korvane.Game;

/// <summary>
/// The end-of-match screen on the "Win" and "Lose" panels: the local player's name, kills, rank among the
/// match's players and the cash earned (kills × 200 on a win, × 100 on a loss), added to the stored cash once a
/// match however often the panel opens.
/// </summary>
public sealed class EndMatchHUD : Component
{
    public const int WinRewardPerKill = 200, LoseRewardPerKill = 100;

    public Label? PlayerName, KillCount, RewardsCount, Rank, Rank2;

    /// <summary>The reward the panel showed last.</summary>
    public int Reward { get; private set; }

    /// <summary>The cash a match pays for a number of kills on that panel ("Win" or "Lose"; anything else pays nothing).</summary>
    public static int RewardFor(string panelTag, int kills) => panelTag switch
    {
        NetworkGameplayManager.WinPanel => kills * WinRewardPerKill,
        NetworkGameplayManager.LosePanel => kills * LoseRewardPerKill,
        _ => 0,
    };

    protected override void OnEnable() => Show();

    /// <summary>Fills the panel from the player table and pays the reward if this match has not paid yet.</summary>
    public void Show()
    {
        var match = Korvane.NetworkGameplay;
        var id = Korvane.gameManager?.PlayerNetID ?? -1;
        var me = match?.playersManager?.GetPlayerData(id) ?? PlayerData.None;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var rank = match?.EndgameRanked ?? 0;
        SetText(PlayerName, me.Name);
        SetText(KillCount, me.Score.ToString(inv));
        SetText(Rank, "#" + rank.ToString(inv));
        SetText(Rank2, "#" + rank.ToString(inv) + "/" + (match?.PlayersAliveMax ?? 0).ToString(inv));
        var tag = sceneObject.Tag;
        if (tag != NetworkGameplayManager.WinPanel && tag != NetworkGameplayManager.LosePanel)
        {
            return;
        }

        Reward = RewardFor(tag, me.Score);
        SetText(RewardsCount, Reward.ToString(inv));
        if (match is null || match.RewardPaid)
        {
            return;
        }

        match.RewardPaid = true;
        if (Reward > 0)
        {
            // Kept at once: a positive sum is otherwise written only at the next flush, and a game closed from
            // the end screen would lose it.
            GameConfiguration.SetVariableIntegerGameKeyValue(GameConfiguration.gameCashKey, Reward);
            Prefs.Save();
        }

        Debug.Log("Match reward " + Reward.ToString(inv));
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    /// <summary>Button: watch the rest of the match.</summary>
    public void EnableSpectre(bool on) => Korvane.playerManager?.SpectreMode(on);

    /// <summary>Button: leave the match for the menu.</summary>
    public void QutGame()
    {
        if (IntegrationManager.Instance is { } ads)
        {
            var tag = sceneObject.Tag;
            if (tag == NetworkGameplayManager.LosePanel)
            {
                ads.GameEvent(EventName.OnGameFail);
            }
            else if (tag == NetworkGameplayManager.WinPanel)
            {
                ads.GameEvent(EventName.OnGameComplete);
            }
        }

        sceneObject.SetActive(false);
        Korvane.gameManager?.QuitGame();
    }
}
