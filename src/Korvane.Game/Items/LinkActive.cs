namespace Korvane.Game;

/// <summary>
/// A world item that opens a web page when taken. The page opens on the peer of the player who took it (on its
/// "PickupLocal"), never on the host for somebody else's pickup; the host's side is the ordinary pickup.
/// </summary>
public class LinkActive : ItemData
{
    /// <summary>The web address opened when the item is taken.</summary>
    public string Link = "https://korvane.example/";

    /// <summary>Receiver of "PickupLocal": the interacting player's own peer opens the page.</summary>
    public void PickupLocal()
    {
        if (!string.IsNullOrEmpty(Link))
        {
            WebBrowser.OpenURL(Link);
        }
    }
}
