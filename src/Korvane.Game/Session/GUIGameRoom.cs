namespace Korvane.Game;

/// <summary>One row of the online match list.</summary>
public sealed class GUIGameRoom : Component
{
    public Label? RoomName;

    /// <summary>The row's button; pressing it runs <see cref="JoinRoom"/>.</summary>
    public Button? JoinButton;

    /// <summary>The match the row shows.</summary>
    [NotCloned]
    public MatchListing? Match;

    protected override void OnCreated() => JoinButton?.onClick.AddListener(JoinRoom);

    /// <summary>Every place of the match is taken.</summary>
    public static bool IsFull(MatchListing match) => match.MaxSize > 0 && match.CurrentSize >= match.MaxSize;

    /// <summary>The row's button: chooses the match and joins it from the main menu (not a full one).</summary>
    public void JoinRoom()
    {
        if (!SceneObject.Exists(Korvane.gameNetwork) || (Match is not null && IsFull(Match)))
        {
            return;
        }

        Korvane.gameNetwork!.MatchSelect(Match);
        MainMenuManager.menu?.ConnectIP();
    }
}
