namespace Korvane.Game;

/// <summary>
/// The text chat of a match, on the match object. Lines travel through the local player's character (the host
/// checks and relays them) and every peer adds them to <see cref="Log"/>, which shows for
/// <see cref="ShowTextDuration"/> seconds after the last line. The chat key (Enter unless the player chose
/// another) opens the input line while the game is played (not over the pause menu or an item screen, whose
/// Enter is theirs), Enter sends what was typed, Escape closes it. The log and its input line sit at the left
/// above the health and reserve bars, under the kill feed, where nothing else of the HUD is.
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

    /// <summary>The input line's height and the gap kept to the bars under it, canvas units.</summary>
    public const float InputHeight = 28f, Gap = 8f;

    private GUIStyle? style;

    /// <summary>A menu showed at the last look (the frame before), so the chat key was the menu's.</summary>
    private bool menuShown;

    /// <summary>
    /// Where the log and the input line go on a canvas of <paramref name="canvas"/> units: the input line just
    /// above the needs bars at the bottom left, the log above it, down from under the kill feed.
    /// </summary>
    public static (UIRect Log, UIRect Input) Places(Vector2 canvas)
    {
        var inputTop = canvas.Y - Palette.Margin - HudLayout.NeedsHeight - Gap - InputHeight;
        var logTop = MatchHud.FeedTop + MatchHud.FeedHeight + Gap;
        var input = new UIRect(Palette.Margin, inputTop, 620, InputHeight);
        var log = new UIRect(Palette.Margin, logTop, 520, MathF.Max(0, inputTop - 4 - logTop));
        return (log, input);
    }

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
            // A menu closed by this very press (Enter on its Resume) had the press: it opens no chat behind it.
            KeyBindings.Ensure();
            var menuHadKeys = menuShown;
            menuShown = MenuShows();
            if (Input.GetButtonDown(ControlTable.Chat) && Korvane.playerManager?.PlayingCharacter is not null && !menuShown && !menuHadKeys)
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

    /// <summary>The pause menu, or a HUD page that frees the pointer (an item screen), is open: its keys are its own.</summary>
    private static bool MenuShows() =>
        SceneObject.FindFirst<GameMenuCanvas>() is not null
        || (Korvane.Hud is { } hud && Array.Exists(hud.Pages, p => SceneObject.Exists(p) && !p.LockMouse && p.sceneObject.ActiveSelf));

    protected override void OnGUI()
    {
        if (!showLog)
        {
            return;
        }

        // The immediate GUI draws in window pixels; the HUD's canvas is scaled to the window.
        var scale = SceneObject.Exists(Korvane.Hud) && Korvane.Hud!.Canvas?.Canvas is { ScaleFactor: > 0 } canvas ? canvas.ScaleFactor : 1f;
        var (log, input) = Places(new Vector2(Screen.width, Screen.height) / scale);
        style ??= new GUIStyle { Alignment = TextAnchor.LowerLeft };
        style.FontSize = Palette.SmallSize * scale;
        style.TextColor = TextColor;
        GUI.Label(Scaled(log, scale), Log, style);
        if (ActiveChat)
        {
            GUI.Label(Scaled(input, scale), "Say: " + chattext + "_", style);
        }
    }

    private static UIRect Scaled(UIRect r, float scale) => new(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale);
}
