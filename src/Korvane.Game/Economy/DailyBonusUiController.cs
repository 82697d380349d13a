using System.Globalization;

namespace Korvane.Game;

/// <summary>
/// The login bonus panel: seven gift buttons (child 0 of each is its collected mark, child 1 its amount), of
/// which only the current gift can be pressed; collecting it marks it, pays it and shows a burst of coins
/// with a sound.
/// </summary>
public sealed class DailyBonusUiController : Component
{
    public CheckDailyBonuns? refCheckDailyBonus;

    /// <summary>The gift buttons, gift 1 to 7.</summary>
    public List<Button> RewardImages = [];

    /// <summary>The amount of each gift.</summary>
    public List<int> RewardAmount = [];

    /// <summary>The template of the coin burst shown over a collected gift.</summary>
    public SceneObject? CoinsEffect;

    public AudioClip? CoinSound;

    /// <summary>Seconds the coin burst lasts.</summary>
    public const float EffectSeconds = 2f;

    private bool isSetUp;

    protected override void OnCreated() => SetUp();

    /// <summary>
    /// Finds the bonus check and shows the gifts: none pressable, each with its amount, the collected ones
    /// marked. Runs once, at creation or at the first gift enabled, whichever comes first.
    /// </summary>
    private void SetUp()
    {
        if (isSetUp)
        {
            return;
        }

        refCheckDailyBonus ??= SceneObject.FindFirst<CheckDailyBonuns>(includeInactive: true);
        if (refCheckDailyBonus is null)
        {
            return;
        }

        isSetUp = true;

        var g = refCheckDailyBonus.CurrentGiftStatus();
        for (var i = 0; i < RewardImages.Count; i++)
        {
            var button = RewardImages[i];
            button.Interactable = false;
            if (button.transform.ChildCount > 1 && button.transform.GetChild(1).GetComponent<Label>() is { } label)
            {
                label.Text = "X" + Amount(i).ToString(CultureInfo.InvariantCulture);
                Debug.Log("name is :" + label.Name);
            }

            if (button.transform.ChildCount > 0)
            {
                button.transform.GetChild(0).sceneObject.SetActive(i < g);
            }
        }
    }

    /// <summary>Makes one gift's button pressable and puts the focus on it.</summary>
    public void EnableGift(int index)
    {
        SetUp();
        if (index < 0 || index >= RewardImages.Count)
        {
            return;
        }

        RewardImages[index].Interactable = true;
        EventSystem.Current.SetSelected(RewardImages[index].sceneObject);
    }

    public void RewardCollected_Day1() => Collect(0);

    public void RewardCollected_Day2() => Collect(1);

    public void RewardCollected_Day3() => Collect(2);

    public void RewardCollected_Day4() => Collect(3);

    public void RewardCollected_Day5() => Collect(4);

    public void RewardCollected_Day6() => Collect(5);

    public void RewardCollected_Day7() => Collect(6);

    /// <summary>Adds the gift's amount to the running sum under "gold" and shows the coins and the sound over its button.</summary>
    public void ShowCoins_Effect_And_Sound(int id)
    {
        GameConfiguration.SetVariableIntegerGameKeyValue(CheckDailyBonuns.GoldKey, Amount(id));
        Prefs.Save();
        if (CoinsEffect is not null && id >= 0 && id < RewardImages.Count)
        {
            // The burst's template is centred on its parent, so it sits on the gift's button.
            var effect = SceneObject.Clone(CoinsEffect, RewardImages[id].transform);
            SceneObject.Destroy(effect, EffectSeconds);
        }

        if (CoinSound is not null)
        {
            AudioSource.PlayClipAtPoint(CoinSound, Camera.main?.transform.Position ?? Vector3.Zero);
        }

        Debug.Log("particle has been shown");
    }

    public void ClosePress() => sceneObject.SetActive(false);

    /// <summary>Whether the panel is up.</summary>
    public bool IsShown => sceneObject.ActiveInHierarchy;

    private int Amount(int index) => index >= 0 && index < RewardAmount.Count ? RewardAmount[index] : 0;

    /// <summary>
    /// Collects gift n + 1. Only the current gift of a due bonus pays; any other press changes nothing.
    /// </summary>
    private void Collect(int index)
    {
        if (refCheckDailyBonus is null || index >= RewardImages.Count || index != refCheckDailyBonus.CurrentGiftStatus())
        {
            return;
        }

        if (!refCheckDailyBonus.RewardCollected(Amount(index)))
        {
            return;
        }

        var button = RewardImages[index];
        if (button.transform.ChildCount > 0)
        {
            button.transform.GetChild(0).sceneObject.SetActive(true);
        }

        button.Interactable = false;
        ShowCoins_Effect_And_Sound(index);
    }
}
