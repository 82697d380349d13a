using System.Globalization;

namespace Korvane.Game;

/// <summary>
/// The daily reward calendar: the next day of the streak can be claimed once the last claim is one day old,
/// the streak starts again at day 1 after a longer absence or after its last day, and each claim pays the
/// day's amount. The day claimed last and the time of that claim are kept in the settings store
/// ("LastReward", and "LastRewardTime" as ISO 8601 round-trip text). The calendar's clock starts at the device's
/// local time when it is first initialised and then runs with the device's clock: it keeps any move given to it
/// (the development controls) and never drifts from the time that claims are measured against.
/// </summary>
public sealed class DailyRewards : Component
{
    public const string LastRewardTimeKey = "LastRewardTime";
    public const string LastRewardKey = "LastReward";

    /// <summary>How long one day of the streak lasts.</summary>
    public static readonly TimeSpan Day = TimeSpan.FromDays(1);

    /// <summary>How far ahead of the clock a stored time may lie and still be waited for; beyond, it counts from now.</summary>
    public static readonly TimeSpan ClockSlack = TimeSpan.FromDays(2);

    /// <summary>The days of the calendar: day d is entry d − 1.</summary>
    public List<DB_Reward> rewards = [];

    /// <summary>The calendar's clock.</summary>
    public DateTime timer;

    /// <summary>When the last claim was made.</summary>
    public DateTime lastRewardTime;

    /// <summary>The day that can be claimed now; 0 when none can.</summary>
    public int availableReward;

    /// <summary>The last day claimed in the running streak.</summary>
    public int lastReward;

    /// <summary>Shows what a claim did.</summary>
    public UIPopup? popUp;

    public Action<int>? onClaimPrize;

    public Action<int>? onPrizeAlreadyClaimed;

    /// <summary>Seconds towards the next tick of the clock.</summary>
    public float t;

    public bool isInitialized;

    // The device's time when the calendar's clock was last brought up to date.
    private DateTime clockSynced;

    /// <summary>Whether a claim has ever been made (and can be read back).</summary>
    public bool HasClaimed { get; private set; }

    public void Initialize()
    {
        timer = clockSynced = LocalClock.Now;
        isInitialized = true;
    }

    protected override void OnCreated() => CheckRewards();

    protected override void OnUpdate()
    {
        t += Time.unscaledDeltaTime;
        if (t >= 1f)
        {
            // The clock moves on by the device time gone by rather than by a second a tick, so stalled frames
            // or the remainder of each tick never drift it.
            RunClock();
            t = 0;
        }
    }

    /// <summary>Moves the calendar's clock forward (development controls).</summary>
    public void AdvanceClock(TimeSpan by) => timer += by;

    /// <summary>Works out from the stored streak which day can be claimed now.</summary>
    public void CheckRewards()
    {
        RunClock();
        var text = Prefs.GetString(LastRewardTimeKey, string.Empty);
        lastReward = Prefs.GetInt(LastRewardKey, 0);
        HasClaimed = false;
        if (string.IsNullOrEmpty(text))
        {
            availableReward = 1;
            return;
        }

        if (!GameConfiguration.TryParseMissionTime(text, out lastRewardTime))
        {
            Debug.LogWarning("The stored reward time \"" + text + "\" cannot be read; the streak starts again at day 1.");
            availableReward = 1;
            lastReward = 0;
            return;
        }

        HasClaimed = true;
        var elapsed = timer - lastRewardTime;
        if (elapsed < TimeSpan.Zero)
        {
            // The clock stands before the last claim (it was set back). Counting that gap as time gone by
            // would pay again or break the streak: nothing can be claimed until the clock is past the claim.
            // A claim that lies days ahead was made under a clock that was wrong then; it counts from now, so
            // the calendar is never locked for longer than that.
            if (-elapsed > ClockSlack)
            {
                Debug.LogWarning("The last reward claim lies days ahead of the clock; it counts from now.");
                lastRewardTime = timer;
                GameConfiguration.SetStringGameKeyValue(LastRewardTimeKey, GameConfiguration.MissionTimeText(timer));
                Prefs.Save();
            }

            elapsed = TimeSpan.Zero;
        }

        var hours = (long)Math.Truncate(elapsed.TotalHours);
        Debug.Log("Last claim was " + hours.ToString(CultureInfo.InvariantCulture) + " hours ago.");
        var days = Math.Abs(hours) / 24;
        if (days == 0)
        {
            availableReward = 0;
        }
        else if (days == 1)
        {
            if (lastReward >= rewards.Count || lastReward < 0)
            {
                // The streak is complete (or a stored day lies outside the calendar): it starts again.
                availableReward = 1;
                lastReward = 0;
            }
            else
            {
                availableReward = lastReward + 1;
                Debug.Log("Player can claim prize " + availableReward.ToString(CultureInfo.InvariantCulture));
            }
        }
        else
        {
            availableReward = 1;
            lastReward = 0;
            Debug.Log("Prize reset ");
        }
    }

    /// <summary>Claims a day: pays it when it is the day that can be claimed now, else says why not.</summary>
    public void ClaimPrize(int day)
    {
        // The state is checked again first: the screen may have been open across the turn of a day.
        CheckRewards();
        if (day == availableReward && day >= 1 && day <= rewards.Count)
        {
            var reward = rewards[day - 1];
            onClaimPrize?.Invoke(day);
            Debug.Log("Reward [" + day.ToString(CultureInfo.InvariantCulture) + "] Claimed!");
            Prefs.SetInt(LastRewardKey, availableReward);
            GameConfiguration.SetStringGameKeyValue(LastRewardTimeKey, GameConfiguration.MissionTimeText(timer));
            var balance = reward.rwd_dType == DB_RewardType.Gold ? GameConfiguration.gameGoldKey : GameConfiguration.gameCashKey;
            GameConfiguration.SetVariableIntegerGameKeyValue(balance, reward.rwd_Value);

            // The day, its time and the payment become durable together.
            Prefs.Save();
            popUp?.Show(UIPopupType.OneButtonPopup, "Reward Collected", reward.rwd_Description, ("Ok", () => popUp.Dismiss()));
        }
        else if (lastReward < day)
        {
            Debug.Log("Cannot Claim this reward! Can only claim reward #" + availableReward.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            onPrizeAlreadyClaimed?.Invoke(day);
            Debug.Log("Reward already claimed. Try again tomorrow");
            popUp?.Show(UIPopupType.OneButtonPopup, "Sorry!", "You have already claim today reward! \n Come tommorow for claiming next reward.", ("Ok", () => popUp.Dismiss()));
        }

        CheckRewards();
    }

    public void claimReward(int i) => ClaimPrize(i);

    /// <summary>Initialises the clock when needed, else moves it on by the device time gone by since it was last moved.</summary>
    private void RunClock()
    {
        if (!isInitialized)
        {
            Initialize();
            return;
        }

        var now = LocalClock.Now;
        timer += now - clockSynced;
        clockSynced = now;
    }

    /// <summary>Forgets the streak.</summary>
    public void Reset()
    {
        Prefs.DeleteKey(LastRewardKey);
        Prefs.DeleteKey(LastRewardTimeKey);
        Prefs.Save();
    }

    /// <summary>How long until the next day of the streak can be claimed; zero when one can be now or none was ever claimed.</summary>
    public TimeSpan TimeUntilNextClaim()
    {
        if (!HasClaimed || availableReward != 0)
        {
            return TimeSpan.Zero;
        }

        var remaining = lastRewardTime + Day - timer;
        return remaining > TimeSpan.Zero ? remaining : TimeSpan.Zero;
    }
}
