using System.Globalization;

namespace Korvane.Game;

/// <summary>
/// The reward calendar's screen: an entry per day in a grid, the day that can be claimed with its claim
/// button, and, while none can be, how long until the next one.
/// </summary>
public sealed class DailyRewardsInterface : Component
{
    /// <summary>The template of a day's entry (it carries a <see cref="DailyRewardUI"/>).</summary>
    public SceneObject? dailyRewardTemplate;

    public SceneObject? panelReward;

    public Label? txtReward;

    public Button? btnClaim;

    public Label? txtTimeDue;

    /// <summary>The grid the entries go in.</summary>
    public Transform? dailyRewardsGroup;

    public DailyRewards? dailyRewards;

    protected override void OnCreated() => dailyRewards ??= SceneObject.FindFirst<DailyRewards>(includeInactive: true);

    protected override void OnStart()
    {
        if (dailyRewards is null)
        {
            return;
        }

        dailyRewards.CheckRewards();
        dailyRewards.onClaimPrize += OnClaimPrize;
        dailyRewards.onPrizeAlreadyClaimed += OnPrizeAlreadyClaimed;
        UpdateUI();
    }

    protected override void OnDestroy()
    {
        if (dailyRewards is not null)
        {
            dailyRewards.onClaimPrize -= OnClaimPrize;
            dailyRewards.onPrizeAlreadyClaimed -= OnPrizeAlreadyClaimed;
        }
    }

    /// <summary>The entries on the screen now, day 1 first.</summary>
    public IEnumerable<DailyRewardUI> Entries
    {
        get
        {
            if (dailyRewardsGroup is null)
            {
                yield break;
            }

            for (var i = 0; i < dailyRewardsGroup.ChildCount; i++)
            {
                var child = dailyRewardsGroup.GetChild(i).sceneObject;
                if (child.ActiveSelf && child.GetComponent<DailyRewardUI>() is { } entry)
                {
                    yield return entry;
                }
            }
        }
    }

    public void UpdateUI()
    {
        if (dailyRewards is null || dailyRewardsGroup is null)
        {
            return;
        }

        // The old entries leave the layout at once; they are destroyed at the end of the frame.
        for (var i = 0; i < dailyRewardsGroup.ChildCount; i++)
        {
            var old = dailyRewardsGroup.GetChild(i).sceneObject;
            old.SetActive(false);
            SceneObject.Destroy(old);
        }

        var anyAvailable = false;
        for (var i = 0; i < dailyRewards.rewards.Count && dailyRewardTemplate is not null; i++)
        {
            var reward = dailyRewards.rewards[i];
            var entry = SceneObject.Clone(dailyRewardTemplate, dailyRewardsGroup);
            entry.Name = "Day" + (i + 1).ToString(CultureInfo.InvariantCulture);
            if (entry.GetComponent<DailyRewardUI>() is not { } ui)
            {
                continue;
            }

            ui.day = i + 1;
            ui.reward = reward.rwd_Value;
            ui.rewardDescription = reward.rwd_Description;
            if (ui.rewardImage is not null && reward.rwd_Sprite is not null)
            {
                ui.rewardImage.Texture = reward.rwd_Sprite;
            }

            ui.myEvent = reward.rwd_OnClaimEvent;
            ui.isAvailable = ui.day == dailyRewards.availableReward;
            ui.isClaimed = ui.day <= dailyRewards.lastReward;
            ui.Refresh();
            anyAvailable |= ui.isAvailable;
        }

        var available = anyAvailable ? dailyRewards.rewards[dailyRewards.availableReward - 1] : null;
        panelReward?.SetActive(available is not null);
        if (txtReward is not null && available is not null)
        {
            txtReward.Text = "Day " + dailyRewards.availableReward.ToString(CultureInfo.InvariantCulture) + ": " + available.rwd_Description;
        }

        if (btnClaim is not null)
        {
            btnClaim.Interactable = anyAvailable;
        }

        txtTimeDue?.sceneObject.SetActive(!anyAvailable);
        ShowTimeDue();
    }

    protected override void OnUpdate() => ShowTimeDue();

    /// <summary>Claims the day that can be claimed now (or says why none can) and redraws.</summary>
    public void OnClaimClick()
    {
        dailyRewards?.ClaimPrize(dailyRewards.availableReward);
        UpdateUI();
        SceneObject.FindFirst<UIManager>()?.UpdateCash();
    }

    public void OnResetClick()
    {
        dailyRewards?.Reset();
        dailyRewards?.CheckRewards();
        UpdateUI();
    }

    public void OnAdvanceDayClick() => Advance(TimeSpan.FromDays(1));

    public void OnAdvanceHourClick() => Advance(TimeSpan.FromHours(1));

    public void Day1() => Debug.Log("Day1");

    public void Day2() => Debug.Log("Day2");

    public void Day3() => Debug.Log("Day3");

    public void OnCloseRewardsClick()
    {
    }

    /// <summary>The text of the wait: "Return in hh:mm:ss to claim your reward".</summary>
    public static string TimeDueText(TimeSpan remaining) =>
        "Return in " + string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", (int)remaining.TotalHours, remaining.Minutes, remaining.Seconds) + " to claim your reward";

    private void Advance(TimeSpan by)
    {
        dailyRewards?.AdvanceClock(by);
        dailyRewards?.CheckRewards();
        UpdateUI();
    }

    private void OnClaimPrize(int day)
    {
    }

    private void OnPrizeAlreadyClaimed(int day)
    {
    }

    /// <summary>
    /// While no day can be claimed, counts down to the moment the next one can (one day after the last
    /// claim) and redraws the calendar when it comes.
    /// </summary>
    private void ShowTimeDue()
    {
        if (dailyRewards is null || txtTimeDue is null || !txtTimeDue.sceneObject.ActiveSelf)
        {
            return;
        }

        var remaining = dailyRewards.TimeUntilNextClaim();
        if (remaining <= TimeSpan.Zero)
        {
            dailyRewards.CheckRewards();
            if (dailyRewards.availableReward >= 1 && dailyRewards.availableReward <= dailyRewards.rewards.Count)
            {
                UpdateUI();
                return;
            }
        }

        txtTimeDue.Text = TimeDueText(remaining);
    }
}
