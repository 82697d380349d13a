namespace Korvane.Game;

/// <summary>The local player's kill notice on the HUD: "Kill n" and who killed whom, shown for <see cref="Duration"/> seconds.</summary>
public sealed class KillFeedPopup : Component
{
    public SceneObject? Frame;
    public Label? KillCount, KillDetail;
    public float Duration = 3f;
    public float timeTmp = float.NegativeInfinity;

    public void Kill(string victim, string killer, int killcount, string killtype)
    {
        if (KillCount is not null)
        {
            KillCount.Text = "Kill " + killcount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        if (KillDetail is not null)
        {
            KillDetail.Text = killer + " " + killtype + " " + victim;
        }

        Frame?.SetActive(true);
        timeTmp = Time.time;
    }

    protected override void OnUpdate()
    {
        if (Frame is { ActiveSelf: true } frame && Time.time >= timeTmp + Duration)
        {
            frame.SetActive(false);
        }
    }
}
