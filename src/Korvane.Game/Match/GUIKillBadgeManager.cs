namespace Korvane.Game;

/// <summary>
/// The kill feed in the top left corner: one row a kill, at most <see cref="ShowLimit"/> at a time (a new
/// row pushes the oldest out at once), each gone after <see cref="LifeTime"/> seconds.
/// </summary>
public sealed class GUIKillBadgeManager : Component
{
    /// <summary>The row template (with a <see cref="GUIKillBadge"/>); a plain label row when not set.</summary>
    public SceneObject? killBadge;

    public float LifeTime = 5f;

    public int ShowLimit = 4;

    public readonly List<GUIKillBadge> badgeList = [];

    private static readonly UIColor KindColour = new(0xF0, 0xC2, 0x00, 0xFF);

    /// <summary>The row texts shown now, oldest first.</summary>
    public IEnumerable<string> Lines => badgeList.Where(b => SceneObject.Exists(b)).Select(b => b.KillText?.Text ?? string.Empty);

    public void PushKillText(string killer, string victim, string killtype) => PushText(killer + killtype + " " + victim);

    public void PushText(string text)
    {
        var row = killBadge is not null
            ? SceneObject.Clone(killBadge, transform)
            : DefaultRow();
        var badge = row.GetComponent<GUIKillBadge>() ?? row.AddComponent<GUIKillBadge>();
        if (badge.KillText is not null)
        {
            badge.KillText.Text = text;
        }

        badge.timeTemp = Time.time;
        badgeList.Add(badge);
        if (badgeList.Count > ShowLimit)
        {
            badgeList[0].timeTemp = 0;
        }
    }

    private SceneObject DefaultRow()
    {
        var label = UIFactory.Label(transform, "KillBadge", string.Empty, Palette.SmallSize, TextAnchor.MiddleLeft);
        label.Color = KindColour;
        var badge = label.sceneObject.AddComponent<GUIKillBadge>();
        badge.KillText = label;
        return label.sceneObject;
    }

    protected override void OnUpdate()
    {
        for (var i = badgeList.Count - 1; i >= 0; i--)
        {
            var badge = badgeList[i];
            if (!SceneObject.Exists(badge) || badge.timeTemp + LifeTime < Time.time)
            {
                if (SceneObject.Exists(badge))
                {
                    SceneObject.Destroy(badge.sceneObject);
                }

                badgeList.RemoveAt(i);
            }
        }

        for (var i = 0; i < badgeList.Count; i++)
        {
            if (badgeList[i].sceneObject.RectTransform is { } rt)
            {
                var h = rt.SizeDelta.Y;
                rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
                rt.Pivot = Vector2.Zero;
                rt.AnchoredPosition = new Vector2(0, i * h);
            }
        }
    }
}
