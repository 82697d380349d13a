using System.Collections;
using System.Globalization;

namespace Korvane.Game;

/// <summary>
/// The panel that offers one entry of the remote mission catalogue: it downloads the catalogue once, picks
/// the entry, downloads its thumbnail and only then opens with the entry's name and picture; Get it opens the
/// entry's page in the browser. A failed download leaves it shut (the log says why).
/// </summary>
public sealed class DynamicMissionScreen : Component
{
    /// <summary>The catalogue's address (a setting).</summary>
    public string link = string.Empty;

    /// <summary>The thumbnails' base address (a setting).</summary>
    public string thumbnailBase = string.Empty;

    public Label? txt_Name;

    public Image? img_Game;

    public Button? btn_GetIt, btn_Close;

    /// <summary>The entry shown.</summary>
    public MissionStats? currentStats;

    /// <summary>The entries by their index.</summary>
    public MissionStats?[] org_MissionStats = [];

    public CanvasGroup? canvasGroup;

    protected override void OnCreated()
    {
        canvasGroup = GetComponent<CanvasGroup>();
    }

    protected override void OnStart()
    {
        btn_Close?.onClick.AddListener(OnClose);
        btn_GetIt?.onClick.AddListener(OnGetIt);
        StartRoutine(DownloadData(link));
    }

    public IEnumerator DownloadData(string url)
    {
        var get = WebGet.Start(url);
        yield return get;
        if (get.Error is not null)
        {
            Debug.Log("The mission catalogue did not download: " + get.Error);
            yield break;
        }

        if (MissionCatalogue.Parse(get.Text) is not { } data)
        {
            Debug.Log("The mission catalogue is not a list of missions.");
            yield break;
        }

        ArrangeData(data);
    }

    public void ArrangeData(MissionStats[] data)
    {
        Debug.Log(data.Length.ToString(CultureInfo.InvariantCulture));
        org_MissionStats = MissionCatalogue.Arrange(data);
        if (MissionCatalogue.Choose(org_MissionStats) is { } entry)
        {
            PopulateData(entry);
        }
    }

    public void PopulateData(MissionStats stats)
    {
        currentStats = stats;
        Debug.Log(stats.thumbnail_id);
        StartRoutine(DownloadSprite(MissionCatalogue.ThumbnailAddress(thumbnailBase, stats.thumbnail_id)));
        if (SceneObject.Exists(txt_Name))
        {
            txt_Name!.Text = stats.name;
        }
    }

    public IEnumerator DownloadSprite(string url)
    {
        var get = WebGet.Start(url);
        yield return get;
        var picture = get.Error is null ? UITexture.FromEncoded(get.Body) : null;
        if (picture is null)
        {
            Debug.Log("WWW Error: " + (get.Error ?? "not a picture"));
            yield break;
        }

        Debug.Log("sprite");
        if (SceneObject.Exists(btn_GetIt))
        {
            btn_GetIt!.Interactable = true;
        }

        if (SceneObject.Exists(img_Game))
        {
            img_Game!.Texture = picture;
        }

        OpenScreen();
    }

    /// <summary>The panel shows and catches the pointer.</summary>
    public void OpenScreen() => SetOpen(true);

    /// <summary>The panel hides and lets the pointer through.</summary>
    public void OnClose() => SetOpen(false);

    public void OnGetIt()
    {
        OnClose();
        if (currentStats is not null)
        {
            WebBrowser.OpenURL(currentStats.game_link);
        }
    }

    /// <summary>Whether the panel shows.</summary>
    public bool IsOpen => canvasGroup is { Alpha: > 0.5f };

    private void SetOpen(bool open)
    {
        if (canvasGroup is null)
        {
            return;
        }

        canvasGroup.Alpha = open ? 1 : 0;
        canvasGroup.BlocksRaycasts = open;
        canvasGroup.Interactable = open;
    }
}
