using System.Collections;
using System.Globalization;

namespace Korvane.Game;

/// <summary>One entry of the mission list: its number, name and thumbnail; it opens the entry's page once the thumbnail has come.</summary>
public sealed class MissionItem : Component
{
    public const string LoadingText = "Loading...";

    /// <summary>What the loading line says when the thumbnail did not come.</summary>
    public const string NoPictureText = "No picture";

    public Button? btn_Mission;

    public Image? img_MissionSprite;

    public Label? txt_LevelCount, txt_Loading, txt_MissionName;

    public MissionStats? myStats;

    /// <summary>The thumbnail has come.</summary>
    public bool sprDownloaded;

    protected override void OnCreated()
    {
        btn_Mission ??= GetComponent<Button>();
        btn_Mission?.onClick.AddListener(OnMission);
    }

    public void InitItem(MissionStats stats, int c)
    {
        if (SceneObject.Exists(btn_Mission))
        {
            btn_Mission!.Interactable = false;
        }

        myStats = stats;
        SetText(txt_LevelCount, c.ToString(CultureInfo.InvariantCulture));
        SetText(txt_Loading, LoadingText);
        SetText(txt_MissionName, stats.name);
        StartRoutine(DownloadSprite(stats.thumbnail_id));
    }

    public IEnumerator DownloadSprite(string url)
    {
        var get = WebGet.Start(url);
        yield return get;
        var picture = get.Error is null ? UITexture.FromEncoded(get.Body) : null;
        if (picture is null)
        {
            Debug.Log("WWW Error: " + (get.Error ?? "not a picture"));
            SetText(txt_Loading, NoPictureText);
            yield break;
        }

        Debug.Log("WWW Ok! and Sprite Downloaded");
        if (SceneObject.Exists(txt_Loading))
        {
            txt_Loading!.sceneObject.SetActive(false);
        }

        if (SceneObject.Exists(btn_Mission))
        {
            btn_Mission!.Interactable = true;
        }

        if (SceneObject.Exists(img_MissionSprite))
        {
            img_MissionSprite!.Texture = picture;
        }

        sprDownloaded = true;
    }

    /// <summary>The entry's button: opens its page once the thumbnail has come.</summary>
    public void OnMission()
    {
        if (myStats is not null && sprDownloaded)
        {
            WebBrowser.OpenURL(myStats.game_link);
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (SceneObject.Exists(label))
        {
            label!.Text = text;
        }
    }
}
