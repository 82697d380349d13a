namespace Korvane.Game;

/// <summary>Shows the stored cash in its label when first active, then refreshes it every half second.</summary>
public sealed class ShowCash : Component
{
    /// <summary>Seconds between refreshes.</summary>
    public const float RefreshInterval = 0.5f;

    public Label? cashTxt;

    /// <summary>A refresh is waiting.</summary>
    public bool isplayedOnce;

    protected override void OnStart()
    {
        cashTxt ??= GetComponent<Label>();
        Refresh();
    }

    protected override void OnUpdate()
    {
        if (!isplayedOnce)
        {
            isplayedOnce = true;
            Invoke(Refresh, RefreshInterval);
        }
    }

    private void Refresh()
    {
        isplayedOnce = false;
        if (SceneObject.Exists(cashTxt))
        {
            cashTxt!.Text = CashText.Of(GameConfiguration.GetIntegerGameKeyValue(GameConfiguration.gameCashKey));
        }
    }
}
