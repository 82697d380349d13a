using System.Collections;
using System.Globalization;

namespace Korvane.Game;

/// <summary>The online match list: asks the match-maker for matches and draws a row for each, or nothing after its wait.</summary>
public sealed class GUIGameRoomLoader : Component
{
    /// <summary>The row template (carries a <see cref="GUIGameRoom"/>).</summary>
    public SceneObject? GameRoomPrefab;

    /// <summary>The list container.</summary>
    public RectTransform? Canvas;

    /// <summary>Seconds to wait for the match-maker's answer.</summary>
    public float TimeOut = 10f;

    public bool IsRefreshing = true;

    public float timeTemp;

    private Routine? waiting;
    private bool started;

    protected override void OnStart()
    {
        started = true;
        Refresh();
    }

    protected override void OnEnable()
    {
        // The first showing refreshes when the component starts.
        if (started)
        {
            Refresh();
        }
    }

    protected override void OnUpdate()
    {
        if (SceneObject.Exists(Korvane.gameNetwork) && Korvane.gameNetwork!.MatchListResponse is { Count: > 0 })
        {
            IsRefreshing = false;
        }
    }

    /// <summary>Asks for the list again, clears the rows and draws the answer when it comes (or after <see cref="TimeOut"/>).</summary>
    public void Refresh()
    {
        if (SceneObject.Exists(Korvane.gameNetwork))
        {
            Korvane.gameNetwork!.FindInternetMatch();
        }

        IsRefreshing = true;
        ClearRows();
        if (waiting is not null)
        {
            StopRoutine(waiting);
        }

        waiting = StartRoutine(WaitForList());
    }

    /// <summary>Draws a row for each match of the last list.</summary>
    public void DrawGameLobby()
    {
        if (!SceneObject.Exists(Canvas) || GameRoomPrefab is null || !SceneObject.Exists(Korvane.gameNetwork)
            || Korvane.gameNetwork!.MatchListResponse is not { } matches)
        {
            return;
        }

        ClearRows();
        var template = GameRoomPrefab.RectTransform;
        var height = template?.SizeDelta.Y ?? Palette.ButtonHeight;
        for (var i = 0; i < matches.Count; i++)
        {
            var match = matches[i];
            var row = SceneObject.Clone(GameRoomPrefab, Canvas);
            row.Name = "Room " + i.ToString(CultureInfo.InvariantCulture);
            if (row.RectTransform is { } rt)
            {
                rt.AnchoredPosition = new Vector2(5, i * height);
                rt.SizeDelta = new Vector2(Canvas!.Rect.Width > 0 ? Canvas.Rect.Width : Canvas.SizeDelta.X, height);
                rt.LocalScale = template?.LocalScale ?? Vector3.One;
            }

            if (row.GetComponent<GUIGameRoom>() is { } room)
            {
                room.Match = match;
                if (SceneObject.Exists(room.JoinButton))
                {
                    // A full match keeps its row, but nobody can join it.
                    room.JoinButton!.Interactable = !GUIGameRoom.IsFull(match);
                }
                if (SceneObject.Exists(room.RoomName))
                {
                    room.RoomName!.Text = RowText(match);
                }
            }
        }

        Canvas!.SizeDelta = new Vector2(Canvas.SizeDelta.X, height * matches.Count);
    }

    /// <summary>What a row reads: the name, " Players ", the counts and " is Private" for private matches.</summary>
    public static string RowText(MatchListing match) =>
        match.Name + " Players " + match.CurrentSize.ToString(CultureInfo.InvariantCulture) + "/" + match.MaxSize.ToString(CultureInfo.InvariantCulture)
        + (match.IsPrivate ? " is Private" : string.Empty);

    private IEnumerator WaitForList()
    {
        timeTemp = Time.time;
        while (IsRefreshing && Time.time <= timeTemp + TimeOut)
        {
            yield return null;
        }

        waiting = null;
        DrawGameLobby();
    }

    private void ClearRows()
    {
        if (!SceneObject.Exists(Canvas))
        {
            return;
        }

        foreach (var child in Canvas!.Children.ToArray())
        {
            if (child.sceneObject.GetComponent<GUIGameRoom>() is not null)
            {
                SceneObject.Destroy(child.sceneObject);
            }
        }
    }
}
