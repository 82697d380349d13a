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
    /// What this peer has sent over all its connections: "user" bytes are the messages themselves, "total" the
    /// packets that carried them, framing included.
    /// </summary>
    private static (int User, int Total) Totals(NetSession session)
    {
        long user = 0;
        long total = 0;
        if (session.IsServer)
        {
            foreach (var c in session.Connections)
            {
                user += c.Stats.PayloadBytesOut;
                total += c.Stats.BytesOut;
            }
        }
        else if (session.ServerConnection is { } host)
        {
            user = host.Stats.PayloadBytesOut;
            total = host.Stats.BytesOut;
        }

        return ((int)Math.Min(user, int.MaxValue), (int)Math.Min(total, int.MaxValue));
    }
}
