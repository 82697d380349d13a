/*
 * Each frame polls until the launch request, main menu, network manager and game manager are
 * present, then applies the request in a single pass. Settings go onto the managers and menu
 * first, because the menu call at the end starts the session with them. Single player wins over
 * hosting, and hosting over joining.
 */
namespace Korvane.Game;

/// <summary>Acts once on the command line's <see cref="SessionLaunch"/> when the main menu and the session manager are up.</summary>
public sealed class SessionLauncher : Component
{
    protected override void OnUpdate()
    {
        if (Context.GetService<SessionLaunch>() is not { Applied: false } launch || MainMenuManager.menu is not { } menu
            || !SceneObject.Exists(Korvane.gameNetwork) || !SceneObject.Exists(Korvane.gameManager))
        {
            return;
        }

        // Set before any work, so later frames stop at the check above instead of starting another
        // session.
        launch.Applied = true;
        var network = Korvane.gameNetwork!;
        if (launch.Port is { } port)
        {
            network.networkPort = port;
        }

        if (launch.Matchmaker is { } address)
        {
            network.MatchmakerAddress = address.ToString();
        }

        if (launch.Level is { Length: > 0 } level)
        {
            menu.SceneStart = level;
        }

        if (launch.AutoStart)
        {
            // Started by hand, a host may play alone; started by itself, it waits for somebody to join.
            network.AutoStart = true;
            network.minPlayers = 2;
        }

        if (launch.MaxPlayers is { } most)
        {
            network.maxPlayers = most;
            network.maxConnections = most;
        }

        if (launch.Dedicated)
        {
            network.Dedicated = true;
            network.UseRelevance = true;
            network.AutoStart = true;
            // Runs after the AutoStart step, so MinPlayers replaces the 2 set there.
            network.minPlayers = launch.MinPlayers ?? 2;
        }

        if (launch.Bots is { } bots)
        {
            // A request of -3 gives 0, and one above BotMax gives BotMax.
            Korvane.gameManager!.BotNumber = Math.Clamp(bots, 0, Korvane.gameManager.BotMax);
        }

        network.ReadyOnJoin = launch.Ready;
        if (launch.Single)
        {
            menu.StartSinglePlayer();
        }
        else if (launch.Host)
        {
            menu.HostGame();
        }
        else if (launch.ConnectAddress is { Length: > 0 } host)
        {
            network.networkAddress = host;
            // The address's own port wins: ConnectPort 7001 with Port 7000 joins on 7001.
            network.networkPort = launch.ConnectPort ?? launch.Port ?? NetSession.DefaultPort;
            menu.ConnectIP();
            // The panel opens only if ConnectIP left a client session.
            if (network.Session is { IsClient: true })
            {
                menu.OpenPanelByName("Connecting");
            }
        }
    }
}
