using LiteNetLib;

namespace Korvane.Engine;

/// <summary>
/// Silences the UDP library's own messages, which otherwise go to the console with stack traces (a port in
/// use prints a socket exception). Everything it reports there also reaches the transport, as a failed start
/// or a network error event, and the transport says it once in the game's log in plain words.
/// </summary>
internal sealed class UdpLibraryLog : INetLogger
{
    private static int installed;

    public static void Install()
    {
        if (Interlocked.Exchange(ref installed, 1) == 0)
        {
            NetDebug.Logger = new UdpLibraryLog();
        }
    }

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
    }
}
