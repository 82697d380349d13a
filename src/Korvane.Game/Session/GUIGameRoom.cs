namespace Korvane.Game;

/// <summary>One row of the online match list.</summary>
public sealed class GUIGameRoom : Component
{
    public Label? RoomName;

    /// <summary>The match the row shows.</summary>
    [NotCloned]
    public MatchListing? Match;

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
