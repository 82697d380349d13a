namespace Korvane.Game;

/// <summary>What a day of the reward calendar pays.</summary>
public enum DB_RewardType
{
    None = 0,
    Cash = 1,
    Gold = 2,
    XP = 3,
    Other = 4,
}

/// <summary>One day of the reward calendar: what it pays, how much, its picture and text, and an optional action run when its entry is pressed.</summary>
[Serialized]
public sealed class DB_Reward
{
    public DB_RewardType rwd_dType = DB_RewardType.Cash;

    public UITexture? rwd_Sprite;

    public int rwd_Value;

    public string rwd_Description = string.Empty;

    public Action? rwd_OnClaimEvent;
}
