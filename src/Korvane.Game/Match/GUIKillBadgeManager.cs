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

    /// <summary>The row texts shown now, oldest first.</summary>
    public IEnumerable<string> Lines => badgeList.Where(b => SceneObject.Exists(b)).Select(b => b.KillText?.Text ?? string.Empty);

    /// <summary>A row of killer, kind of kill in amber, victim.</summary>
    public void PushKillText(string killer, string victim, string killtype) =>
        PushText(killer + " <color='#F0C200FF'>" + killtype + "</color> " + victim);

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

        FitBacking(badge);
        badge.timeTemp = Time.time;
        badgeList.Add(badge);
        if (badgeList.Count > ShowLimit)
        {
            badgeList[0].timeTemp = 0;
        }
    }

    /// <summary>Height of a row and the gap between rows, in pixels.</summary>
    public const float RowHeight = 28f, RowGap = 4f;

    /// <summary>A row on a dark backing as wide as its text, so it reads over bright sky as over forest.</summary>
    private SceneObject DefaultRow()
    {
        var row = UIFactory.Panel(transform, "KillBadge", new Vector2(RowWidth, RowHeight));
        var label = UIFactory.Label(row.Transform, "Text", string.Empty, Palette.SmallSize, TextAnchor.MiddleLeft);
        label.Color = Palette.Text;
        label.raycastTarget = false;
        label.rectTransform!.Stretch(new Insets(10, 0, 10, 0));
        var badge = row.AddComponent<GUIKillBadge>();
        badge.KillText = label;
        return row;
    }

    private const float RowWidth = 300f;

    /// <summary>A default row's backing fits its text (approximately measured), within the feed's width.</summary>
    private static void FitBacking(GUIKillBadge badge)
    {
        if (badge.KillText is not { } text || badge.sceneObject.RectTransform is not { } rt || badge.sceneObject.GetComponent<Image>() is null)
        {
            return;
        }

        var width = ApproximateTextMetrics.Instance.Measure(RichText.Strip(text.Text), text.EffectiveSize) + 24f;
        rt.SizeDelta = new Vector2(Math.Clamp(width, 80f, 420f), RowHeight);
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
                var h = rt.SizeDelta.Y + RowGap;
                rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
                rt.Pivot = Vector2.Zero;
                rt.AnchoredPosition = new Vector2(0, i * h);
            }
        }
    }
}
