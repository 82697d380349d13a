using System.Globalization;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Korvane.Game;

/// <summary>
/// The lobby's line that says where the game is: on a host, the address and port that players on other
/// machines type to join (this machine's network addresses, those of the local network first, and the
/// address the match-maker saw for a game hosted online); on a client, the host it joined.
/// </summary>
public sealed class LobbyAddress : Component
{
    public Label? Text;

    private string? shown;
    private IReadOnlyList<string>? addresses;

    /// <summary>This machine's IPv4 addresses on its working network interfaces, local-network ones first, loopback left out.</summary>
    public static IReadOnlyList<string> MachineAddresses()
    {
        var found = new List<IPAddress>();
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up || nic.NetworkInterfaceType == NetworkInterfaceType.Loopback)
                {
                    continue;
                }

                foreach (var unicast in nic.GetIPProperties().UnicastAddresses)
                {
                    var a = unicast.Address;
                    if (a.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a) && !found.Contains(a))
                    {
                        found.Add(a);
                    }
                }
            }
        }
        catch (NetworkInformationException)
        {
            // No interface list on this system: the loopback line below is all we can say.
        }

        return [.. found.OrderBy(a => IsLocalNetwork(a) ? 0 : 1).Select(a => a.ToString())];
    }

    /// <summary>What the line reads for a host on <paramref name="port"/> (online, the match-maker saw it at <paramref name="online"/>).</summary>
    public static string HostText(IReadOnlyList<string> addresses, int port, string? online)
    {
        var p = ":" + port.ToString(CultureInfo.InvariantCulture);
        var text = addresses.Count == 0
            ? "Only this machine can join: 127.0.0.1" + p
            : "Others join at " + addresses[0] + p + (addresses.Count > 1 ? " (or " + string.Join(", ", addresses.Skip(1).Take(2).Select(a => a + p)) + ")" : string.Empty);
        return online is { Length: > 0 } ? text + "; online at " + online + p : text;
    }

    protected override void OnEnable() => shown = null;

    protected override void OnUpdate()
    {
        if (!SceneObject.Exists(Text) || !SceneObject.Exists(Korvane.gameNetwork) || Korvane.gameNetwork!.Session is not { IsActive: true } session)
        {
            return;
        }

        var network = Korvane.gameNetwork;
        string text;
        if (session.IsServer)
        {
            var port = session.HostPort > 0 ? session.HostPort : network.networkPort;
            text = HostText(MachineAddressesOnce(), port, network.isMatchMaking ? network.OnlineAddress : null);
        }
        else
        {
            text = "Joined the game at " + network.JoinTarget;
        }

        if (text != shown)
        {
            shown = text;
            Text!.Text = text;
        }
    }

    /// <summary>Read once per lobby visit: the interface list does not change while players gather.</summary>
    private IReadOnlyList<string> MachineAddressesOnce() => shown is null || addresses is null ? addresses = MachineAddresses() : addresses;

    private static bool IsLocalNetwork(IPAddress a)
    {
        var b = a.GetAddressBytes();
        return b[0] == 10 || (b[0] == 172 && b[1] >= 16 && b[1] < 32) || (b[0] == 192 && b[1] == 168);
    }
}
