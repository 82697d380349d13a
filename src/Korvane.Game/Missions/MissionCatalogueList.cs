using System.Collections;
using System.Globalization;

namespace Korvane.Game;

/// <summary>
/// The mission list page: downloads the catalogue each time the page opens and makes a <see cref="MissionItem"/>
/// row for every entry in index order (thumbnails under the thumbnail base address). Its status line says
/// what is happening: loading, how many missions, or why the download failed.
/// </summary>
public sealed class MissionCatalogueList : Component
{
    public const string LoadingText = "Loading the missions…";

    /// <summary>The template of one row (carries a <see cref="MissionItem"/>).</summary>
    public SceneObject? RowTemplate;

    /// <summary>The rows' container.</summary>
    public RectTransform? Canvas;

    public Label? Status;

    /// <summary>The catalogue's address; the thumbnails' base address.</summary>
    public string link = string.Empty, thumbnailBase = string.Empty;

    private Routine? loading;

    /// <summary>What the status line says now.</summary>
    public string StatusText => SceneObject.Exists(Status) ? Status!.Text : string.Empty;

    protected override void OnEnable() => Refresh();

    /// <summary>Downloads the catalogue again and redraws the rows.</summary>
    public void Refresh()
    {
        if (loading is not null)
        {
            StopRoutine(loading);
        }

        loading = StartRoutine(Load());
    }

    private IEnumerator Load()
    {
        ClearRows();
        SetStatus(LoadingText);
        var get = WebGet.Start(link);
        yield return get;
        loading = null;
        if (get.Error is not null)
        {
            SetStatus("The mission list could not be loaded: " + get.Error + ".");
            yield break;
        }

        if (MissionCatalogue.Parse(get.Text) is not { } data)
        {
            SetStatus("The mission list could not be read: it is not a list of missions.");
            yield break;
        }

        var ordered = MissionCatalogue.Arrange(data);
        var shown = 0;
        var height = RowTemplate?.RectTransform?.SizeDelta.Y ?? 72f;
        foreach (var entry in ordered)
        {
            if (entry is null || RowTemplate is null || !SceneObject.Exists(Canvas))
            {
                continue;
            }

            var row = SceneObject.Clone(RowTemplate, Canvas);
            row.Name = "Mission " + shown.ToString(CultureInfo.InvariantCulture);
            if (row.RectTransform is { } rt)
            {
                rt.AnchoredPosition = new Vector2(0, shown * (height + GUILevelPresetsLoader.Gap));
            }

            row.SetActive(true);
            row.GetComponent<MissionItem>()?.InitItem(Thumbnailed(entry), shown + 1);
            shown++;
        }

        if (SceneObject.Exists(Canvas))
        {
            Canvas!.SizeDelta = new Vector2(Canvas.SizeDelta.X, shown * (height + GUILevelPresetsLoader.Gap));
        }

        SetStatus(shown == 0 ? "No missions are offered now." : shown == 1 ? "1 mission" : shown.ToString(CultureInfo.InvariantCulture) + " missions");
    }

    /// <summary>The entry with its thumbnail as a whole address (an identifier goes under the base address).</summary>
    private MissionStats Thumbnailed(MissionStats entry) => WebBrowser.Normalize(entry.thumbnail_id) is not null ? entry : new MissionStats
    {
        name = entry.name,
        status = entry.status,
        bundle_id = entry.bundle_id,
        thumbnail_id = MissionCatalogue.ThumbnailAddress(thumbnailBase, entry.thumbnail_id),
        game_link = entry.game_link,
        index = entry.index,
    };

    private void ClearRows()
    {
        if (!SceneObject.Exists(Canvas))
        {
            return;
        }

        foreach (var child in Canvas!.Children.ToArray())
        {
            SceneObject.Destroy(child.sceneObject);
        }
    }

    private void SetStatus(string text)
    {
        if (SceneObject.Exists(Status))
        {
            Status!.Text = text;
        }
    }
}
