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

    /// <summary>The row's button: chooses the match and joins it from the main menu.</summary>
    public void JoinRoom()
    {
        if (!SceneObject.Exists(Korvane.gameNetwork))
        {
            return;
        }

        Korvane.gameNetwork!.MatchSelect(Match);
        MainMenuManager.menu?.ConnectIP();
    }
}
