using System.Globalization;

namespace Korvane.Game;

/// <summary>A traffic overlay over the whole screen while the network runs: bytes so far and per second.</summary>
public sealed class NetworkTracer : Component
{
    public int userbyteTmp;
    public int totalbyteTmp;
    public float timeTmp;
    public int userbytePerSec;
    public int totalbytePerSec;

    private GUIStyle? style;

    /// <summary>What the overlay shows, or none while the network is not running.</summary>
    public string? Text { get; private set; }

    protected override void OnUpdate()
    {
        var session = Context.GetService<NetSession>();
        if (session?.Transport is not { IsRunning: true })
        {
            Text = null;
            return;
        }

        var (user, total) = Totals(session);
        if (Time.time >= timeTmp + 1f)
        {
            userbytePerSec = user - userbyteTmp;
            totalbytePerSec = total - totalbyteTmp;
            userbyteTmp = user;
            totalbyteTmp = total;
            timeTmp = Time.time;
        }

        Text = "Total byte (" + total.ToString(CultureInfo.InvariantCulture) + "):" + totalbytePerSec.ToString(CultureInfo.InvariantCulture)
            + "/sec | User byte (" + user.ToString(CultureInfo.InvariantCulture) + "):" + userbytePerSec.ToString(CultureInfo.InvariantCulture) + "/sec";
    }

    protected override void OnGUI()
    {
        if (Text is null)
        {
            return;
        }

        // The smallest text the look allows, in the top left corner of the reference screen.
        style ??= new GUIStyle { FontSize = Palette.MinTextSize, Alignment = TextAnchor.UpperLeft };
        GUI.Label(new UIRect(0, 0, 1280, 720), Text, style);
    }

    /// <summary>
    /// The traffic of every connection of this peer: "user" bytes are the ones it sent, "total" the ones sent
    /// and received, framing included.
    /// </summary>
    private static (int User, int Total) Totals(NetSession session)
    {
        long sent = 0;
        long received = 0;
        if (session.IsServer)
        {
            foreach (var c in session.Connections)
            {
                sent += c.Stats.BytesOut;
                received += c.Stats.BytesIn;
            }
        }
        else if (session.ServerConnection is { } host)
        {
            sent = host.Stats.BytesOut;
            received = host.Stats.BytesIn;
        }

        return ((int)Math.Min(sent, int.MaxValue), (int)Math.Min(sent + received, int.MaxValue));
    }
}
