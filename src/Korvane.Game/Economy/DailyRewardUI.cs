namespace Korvane.Game;

/// <summary>
/// One day of the reward calendar's screen: its number, what it pays, and a button that claims it while it
/// is the day that can be claimed; a claimed day shows its mark.
/// </summary>
public sealed class DailyRewardUI : Component
{
    public Label? txtDay;

    public Label? txtRewardDescription;

    public Image? imgBackground;

    public int day;

    public int reward;

    public Image? rewardImage;

    public string rewardDescription = string.Empty;

    public string actionName = string.Empty;

    public bool isClaimed;

    public bool isAvailable;

    public UIColor availableColor = Palette.Accent.WithAlpha(0.22f);

    public UIColor claimedColor = Palette.Surface.Darken(0.3f);

    public Button? btn_CollectReward;

    public UITexture? spr_AvailableReward;

    public UITexture? spr_UnAvailableReward;

    /// <summary>The claimed mark.</summary>
    public SceneObject? obj_ClaimedReward;

    /// <summary>The day's own action, run when the entry is pressed.</summary>
    public Action? myEvent;

    protected override void OnCreated() => btn_CollectReward?.onClick.AddListener(OnCollectReward);

    public void Refresh()
    {
        if (txtDay is not null)
        {
            txtDay.Text = "Day " + day;
        }

        if (txtRewardDescription is not null)
        {
            txtRewardDescription.Text = rewardDescription;
        }

        obj_ClaimedReward?.SetActive(isClaimed && !isAvailable);
        if (isAvailable)
        {
            SetLook(spr_AvailableReward, availableColor, interactable: true, "CLAIM");
        }
        else if (isClaimed)
        {
            SetLook(spr_UnAvailableReward, claimedColor, interactable: false, "CLAIMED");
        }
    }

    public void OnCollectReward()
    {
        if (isAvailable)
        {
            SceneObject.FindFirst<DailyRewardsInterface>()?.OnClaimClick();
        }

        myEvent?.Invoke();
        Debug.Log(Name);
    }

    private void SetLook(UITexture? picture, UIColor color, bool interactable, string label)
    {
        if (imgBackground is not null)
        {
            imgBackground.Texture = picture ?? imgBackground.Texture;
            imgBackground.Color = color;
        }

        if (btn_CollectReward is null)
        {
            return;
        }

        // The day to claim is the one amber button of the calendar.
        btn_CollectReward.Interactable = interactable;
        if (btn_CollectReward.GetComponent<Image>() is { } face)
        {
            face.Color = interactable ? Palette.Accent : Palette.Surface;
        }

        if (btn_CollectReward.GetComponentInChildren<Label>(includeInactive: true) is { } text)
        {
            text.Text = label;
            text.Color = interactable ? Palette.TextOnAccent : Palette.Text;
        }
    }
}
