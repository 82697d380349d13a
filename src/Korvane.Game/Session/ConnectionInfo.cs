using System.Globalization;

namespace Korvane.Game;

/// <summary>
/// The main menu's session form: the address and port to join or host on, the match name, the password of
/// a hosted online match and the name filter of the online list. Shows the current values when it opens.
/// </summary>
public sealed class ConnectionInfo : Component
{
    public InputField? PortText;

    public InputField? PaasswordText;

    public InputField? ServerIPText;

    public InputField? ServerNameText;

    public InputField? ServerNameFillterText;

    /// <summary>Shows the level a new game plays.</summary>
    public Label? MapSelect;

    private static GameNetwork? Network => SceneObject.Exists(Korvane.gameNetwork) ? Korvane.gameNetwork : null;

    protected override void OnEnable()
    {
        if (Network is not { } network)
        {
            return;
        }

        if (SceneObject.Exists(MapSelect) && MainMenuManager.menu is { } menu)
        {
            MapSelect!.Text = menu.SceneStart;
        }

        Show(PortText, network.networkPort.ToString(CultureInfo.InvariantCulture));
        Show(ServerIPText, network.networkAddress);
        Show(ServerNameText, network.matchName);
        Show(ServerNameFillterText, network.HostNameFillter);
        Show(PaasswordText, network.HostPassword);
    }

    public void SetServerIP(InputField field)
    {
        if (Network is { } network)
        {
            network.networkAddress = field.Text.Trim();
        }
    }

    /// <summary>Takes the port when the text is a port number; otherwise the port stays.</summary>
    public void SetPort(InputField field)
    {
        if (Network is { } network && int.TryParse(field.Text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var port) && port is > 0 and <= 65535)
        {
            network.networkPort = port;
        }
    }

    public void SetPassword(InputField field)
    {
        if (Network is { } network)
        {
            network.HostPassword = field.Text;
        }
    }

    public void SetServerName(InputField field)
    {
        if (Network is { } network)
        {
            network.matchName = field.Text.Trim();
        }
    }

    public void SetServerNameFillter(InputField field)
    {
        if (Network is { } network)
        {
            network.HostNameFillter = field.Text.Trim();
        }
    }

    private static void Show(InputField? field, string text)
    {
        if (SceneObject.Exists(field))
        {
            field!.SetTextWithoutNotify(text);
        }
    }
}
