namespace Korvane.Game;

/// <summary>
/// The text chat of a match, on the match object. Lines travel through the local player's character (the host
/// checks and relays them) and every peer adds them to <see cref="Log"/>, which shows for
/// <see cref="ShowTextDuration"/> seconds after the last line. Enter opens the input line, Enter again sends what
/// was typed, Escape closes it.
/// </summary>
public sealed class ChatLog : NetComponent
{
    /// <summary>The longest message after the name prefix that the host relays.</summary>
    public const int MaxMessageLength = 100;

    /// <summary>Lines kept in the log.</summary>
    public const int MaxLines = 8;

    /// <summary>Opens the sender's name in the line, which shows in yellow.</summary>
    public const string NameOpen = "<color=yellow>";

    /// <summary>Closes the sender's name before the message.</summary>
    public const string NameClose = " : </color>";

    public string Log = string.Empty;
    public UIColor TextColor = new(255, 255, 255);
    public bool ActiveChat;
    public float ShowTextDuration = 5f;
    public float timeTemp = float.NegativeInfinity;
    public bool showLog;
    public string chattext = string.Empty;

    private GUIStyle? style;

    /// <summary>The line a player sends: their name in yellow, then the message.</summary>
    public static string Line(string name, string message) => Prefix(name) + message;

    /// <summary>What every line of this sender starts with.</summary>
    public static string Prefix(string name) => NameOpen + name + NameClose;

    /// <summary>Why the host refuses a chat line from this character's owner, or none.</summary>
    public static string? Refusal(string line, string senderName)
    {
        var prefix = Prefix(senderName);
        if (!line.StartsWith(prefix, StringComparison.Ordinal))
        {
            return "it does not carry its sender's name";
        }

        var message = line.Length - prefix.Length;
        if (message == 0 || string.IsNullOrWhiteSpace(line[prefix.Length..]))
        {
            return "it is empty";
        }

        if (message > MaxMessageLength)
        {
            return $"it is longer than {MaxMessageLength} characters";
        }

        return line.Any(char.IsControl) ? "it holds control characters" : null;
    }

    /// <summary>Adds a line under the log (each line follows a line break) and shows the log.</summary>
    public void AddLog(string text)
    {
        Log = Log + "\n" + text;
        var breaks = Log.Count(c => c == '\n');
        if (breaks > MaxLines)
        {
            // Only the newest lines stay; the text keeps its shape of a break before each line.
            var cut = 0;
            for (var i = 0; i < breaks - MaxLines + 1; i++)
            {
                cut = Log.IndexOf('\n', cut) + 1;
            }

            Log = "\n" + Log[cut..];
        }

        timeTemp = Time.time;
        showLog = true;
    }

    public void Clear()
    {
        Log = string.Empty;
        chattext = string.Empty;
        ActiveChat = false;
        showLog = false;
    }

    protected override void OnUpdate()
    {
        showLog = ActiveChat || Time.time < timeTemp + ShowTextDuration;
        if (!ActiveChat)
        {
            if (Input.GetKeyDown(KeyCode.Return) && Korvane.playerManager?.PlayingCharacter is not null)
            {
                ActiveChat = true;
                chattext = string.Empty;
            }

            return;
        }

        foreach (var c in Input.inputString)
        {
            if (!char.IsControl(c) && chattext.Length < MaxMessageLength)
            {
                chattext += c;
            }
        }

        if (Input.GetKeyDown(KeyCode.Backspace) && chattext.Length > 0)
        {
            chattext = chattext[..^1];
        }

        if (Input.GetKeyDown(KeyCode.Escape))
        {
            ActiveChat = false;
            chattext = string.Empty;
        }
        else if (Input.GetKeyDown(KeyCode.Return))
        {
            ActiveChat = false;
            if (!string.IsNullOrWhiteSpace(chattext) && Korvane.playerManager?.PlayingCharacter is { } me)
            {
                me.CmdSendMessage(Line(me.UserName, chattext.Trim()));
            }

            chattext = string.Empty;
        }
    }

    protected override void OnGUI()
    {
        if (!showLog)
        {
            return;
        }

        style ??= new GUIStyle { FontSize = Palette.SmallSize, Alignment = TextAnchor.LowerLeft };
        style.TextColor = TextColor;
        GUI.Label(new UIRect(16, 360, 520, 260), Log, style);
        if (ActiveChat)
        {
            GUI.Label(new UIRect(16, 624, 620, 28), "Say: " + chattext + "_", style);
        }
    }
}
