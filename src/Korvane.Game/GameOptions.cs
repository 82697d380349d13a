/*
 * Turns the command line into the settings that GameApp.Run starts the game with; other classes
 * can read them but not set them. Parse walks the arguments once: its switch stores a flag, or
 * takes the option's value through the local function Value and checks it there or in a small
 * helper. Helpers and cases report a mistake by throwing FormatException, which Parse catches and
 * turns into a null result with an error text. Rules that join several options are checked after
 * the loop, since options may come in any order. Nullable settings stay null when their option is
 * absent, so a reader can tell "not given" from a real value such as 0.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Korvane.Game;

/// <summary>The command line of the game.</summary>
public sealed partial class GameOptions
{
    /// <summary>The text <c>--help</c> prints, with the play scenes <c>--level</c> takes.</summary>
    public static readonly string Usage = """
        Usage: dotnet run --project src/Korvane.Game -- [options]

          --headless               run without a window (the log shows what happens)
          --profile NAME           keep settings and logs under this profile (letters, digits, - and _)
          --size WxH               window size in pixels (default 1280x720)
          --fullscreen             start in full screen
          --touch                  show the on-screen touch controls
          --no-ads                 show no adverts (the advert services have none to give)
          --no-shadows             draw no sun shadows this run (the stored setting is kept)
          --level NAME             the play scene to start: {PLAYSCENES}
          --time-of-day HOURS      the hour the level's day starts at (0 to 24, for example 18.5)
          --needs-speed FACTOR     food and water fall this many times faster (1 to 600, for trying)
          --short-match            zone phases five times as fast and four opponents, to try a whole match
          --bots N                 opponents the host's matches spawn (0 to 20; instead of the lobby's number)
          --build-hut              in a single-player game, a hut goes up in front of you, piece by piece
          --hold ITEM              in lineup-first or lineup-third, your character holds that item (a weapon,
                                   grenade or consumable of the catalogue, for example AssaultRifle)
          --single                 start a single-player game at once
          --host                   host a game on the network and wait in the lobby
          --port N                 the port to host on (default 7777)
          --auto-start             the host starts once another player has joined and everyone is ready
          --dedicated              with --headless --host: host without a player of its own, each match
                                   starting once --min-players are ready, with relevance for big matches
          --min-players N          ready players a dedicated host starts with (default 2)
          --max-players N          players a host takes (default 4, at most 256)
          --connect ADDRESS[:PORT] join a game hosted at that address
          --ready                  a joining player readies at once
          --matchmaker URL         the online match-maker's address (default http://127.0.0.1:5080)
          --missions URL           the mission catalogue's address (thumbnails under thumbnails/ beside it)
          --menu-page NAME         open that page of the main menu when it shows (for a look), for example Characters
                                   (Settings opens the settings screen)
          --pause-menu             open the pause menu once a level is being played (for a look)
          --screenshot FILE        write a PNG of the window after --after seconds
          --after SECONDS          when to take the screenshot (default 1)
          --quit-after SECONDS     stop after that many seconds
          --input STEPS            play the steps of a script written inline with ';' between them, for a look
                                   at a moment, for example "48 tap F; 1 look -250 0; 0 hold W"
          --script FILE            play the timed steps of FILE into the game (keys, typing, clicks, pictures;
                                   see the README), for trying it without a mouse
          --help                   show this text
        """.Replace("{PLAYSCENES}", string.Join(", ", GameScenes.PlayScenes) + " (default " + GameScenes.PlayScenes[0] + ")", StringComparison.Ordinal);

    public bool Headless { get; private set; }

    /// <summary>
    /// GameApp passes this name to GamePaths for the lock, settings and log files, so copies that
    /// run side by side each need a profile of their own.
    /// </summary>
    public string Profile { get; private set; } = "default";

    /// <summary>
    /// Width and height go to the window's options; a headless run does not read them.
    /// </summary>
    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    public bool Fullscreen { get; private set; }

    public bool Touch { get; private set; }

    /// <summary>The advert services have no adverts to give, so none is shown.</summary>
    public bool NoAds { get; private set; }

    /// <summary>No sun shadows this run, whatever the stored setting says.</summary>
    public bool NoShadows { get; private set; }

    /// <summary>A hut is built in front of the player of a single-player game, for a look at building.</summary>
    public bool BuildHut { get; private set; }

    /// <summary>
    /// Null until --level names a scene: the default that the usage text gives is not filled in
    /// here.
    /// </summary>
    public string? Level { get; private set; }

    /// <summary>The hour the level's day starts at, when given.</summary>
    public float? TimeOfDay { get; private set; }

    /// <summary>The main-menu page to open when the menu shows.</summary>
    public string? MenuPage { get; private set; }

    /// <summary>The pause menu opens once a level is being played.</summary>
    public bool PauseMenu { get; private set; }

    /// <summary>How many times faster food and water fall, when given.</summary>
    public float? NeedsSpeed { get; private set; }

    /// <summary>The catalogue key of the item the lineup's own character holds, when given.</summary>
    public string? Hold { get; private set; }

    public bool Single { get; private set; }

    /// <summary>Matches run their zone phases faster with fewer opponents.</summary>
    public bool ShortMatch { get; private set; }

    /// <summary>The opponents a host's match spawns, in place of the lobby's number.</summary>
    public int? Bots { get; private set; }

    public bool Host { get; private set; }

    /// <summary>
    /// The port to host on. The port of a game to join is kept apart, in ConnectPort.
    /// </summary>
    public int Port { get; private set; } = 7777;

    public bool AutoStart { get; private set; }

    /// <summary>
    /// True in a parsed result only together with Headless and Host; Parse refuses it otherwise.
    /// </summary>
    public bool Dedicated { get; private set; }

    /// <summary>
    /// Null when not given, like MaxPlayers: the defaults in the usage text are not filled in by
    /// Parse.
    /// </summary>
    public int? MinPlayers { get; private set; }

    public int? MaxPlayers { get; private set; }

    /// <summary>
    /// The host alone, without port or square brackets: "[::1]:7000" leaves "::1" here and 7000 in
    /// ConnectPort.
    /// </summary>
    public string? ConnectAddress { get; private set; }

    /// <summary>
    /// Null when the address came without a port; the 7777 of Port is not copied here.
    /// </summary>
    public int? ConnectPort { get; private set; }

    public bool Ready { get; private set; }

    public Uri? Matchmaker { get; private set; }

    /// <summary>The mission catalogue's address, when given.</summary>
    public Uri? Missions { get; private set; }

    /// <summary>
    /// Kept as typed; GameApp makes it a full path before the window gets it.
    /// </summary>
    public string? ScreenshotPath { get; private set; }

    public float ScreenshotAfter { get; private set; } = 1f;

    /// <summary>
    /// Null sets no time limit, while 0 is a limit like any other number. GameApp hands it to the
    /// headless or the windowed host, whichever runs.
    /// </summary>
    public float? QuitAfter { get; private set; }

    /// <summary>The steps of the <c>--script</c> file or of <c>--input</c>, when given.</summary>
    public IReadOnlyList<PlayScriptStep>? Script { get; private set; }

    /// <summary>
    /// Run does not look at this flag, so showing Usage is up to the caller of Parse.
    /// </summary>
    public bool Help { get; private set; }

    /// <summary>Reads the command line; on a mistake returns null and says why in <paramref name="error"/>.</summary>
    public static GameOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new GameOptions();
        error = null;
        // An index loop, because Value moves i past the argument it takes; a foreach would read
        // that value again as an option.
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            string Value()
            {
                // An argument that starts with "--" counts as the next option, so "--port --host"
                // reports that --port needs a value. A single dash is let through, as in a
                // negative number, which the option's own check then judges.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new FormatException($"{name} needs a value.");
                }

                // Each call uses up one argument, so a case must call Value once and keep the
                // result if it needs it twice.
                return args[++i];
            }

            // Catches FormatException for a single option, whether thrown by Value, a case or a
            // helper. A new case that can fail in another way has to convert its exception, or it
            // escapes Parse.
            try
            {
                switch (name)
                {
                    case "--headless": o.Headless = true; break;
                    case "--fullscreen": o.Fullscreen = true; break;
                    case "--touch": o.Touch = true; break;
                    case "--no-ads": o.NoAds = true; break;
                    case "--no-shadows": o.NoShadows = true; break;
                    case "--build-hut": o.BuildHut = true; break;
                    case "--pause-menu": o.PauseMenu = true; break;
                    case "--single": o.Single = true; break;
                    case "--host": o.Host = true; break;
                    case "--auto-start": o.AutoStart = true; break;
                    case "--ready": o.Ready = true; break;
                    case "--dedicated": o.Dedicated = true; break;
                    case "--min-players": o.MinPlayers = ParseCount(Value(), name, 1, 256); break;
                    case "--max-players": o.MaxPlayers = ParseCount(Value(), name, 1, 256); break;
                    // Parsing goes on after this, so a mistake elsewhere on the line still gives
                    // an error instead of the help.
                    case "--help" or "-h": o.Help = true; break;
                    case "--profile":
                        // Storing before checking does no harm, here or in the cases below: on a
                        // failure Parse returns null and the half-filled object is dropped.
                        o.Profile = Value();
                        if (!ProfileName().IsMatch(o.Profile))
                        {
                            throw new FormatException("--profile takes 1 to 64 letters, digits, '-' or '_'.");
                        }

                        break;
                    case "--size":
                        var size = SizePattern().Match(Value());
                        if (!size.Success)
                        {
                            throw new FormatException("--size takes WIDTHxHEIGHT, for example 1280x720.");
                        }

                        // The pattern lets through three or four digits for each side, so
                        // int.Parse can neither fail nor overflow.
                        o.Width = int.Parse(size.Groups[1].Value, CultureInfo.InvariantCulture);
                        o.Height = int.Parse(size.Groups[2].Value, CultureInfo.InvariantCulture);
                        // The pattern alone is too wide: "300x720" matches it but is stopped here,
                        // as 300 is below 320.
                        if (o.Width is < 320 or > 7680 || o.Height is < 240 or > 4320)
                        {
                            throw new FormatException("--size must be between 320x240 and 7680x4320.");
                        }

                        break;
                    case "--level":
                        o.Level = Value();
                        // The comparison is exact, so a scene name in different letter case is
                        // refused.
                        if (!GameScenes.PlayScenes.Contains(o.Level, StringComparer.Ordinal))
                        {
                            throw new FormatException($"--level takes one of the play scenes: {string.Join(", ", GameScenes.PlayScenes)}.");
                        }

                        break;
                    case "--short-match":
                        o.ShortMatch = true;
                        break;
                    // 0 is allowed and means a match without spawned opponents, unlike null, which
                    // leaves the lobby's number in force.
                    case "--bots": o.Bots = ParseCount(Value(), name, 0, 20); break;
                    case "--time-of-day":
                        // TryParse also accepts "NaN", and NaN is neither below 0 nor above 24, so
                        // only the IsFinite test stops it. Both ends count: 0 and 24 are taken.
                        if (!float.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out var hours) || !float.IsFinite(hours) || hours < 0 || hours > 24)
                        {
                            throw new FormatException("--time-of-day takes an hour from 0 to 24.");
                        }

                        o.TimeOfDay = hours;
                        break;
                    case "--hold":
                        o.Hold = Value();
                        if (!HeldForLook.CanHold(o.Hold))
                        {
                            throw new FormatException($"--hold takes a weapon, grenade or consumable: {string.Join(", ", HeldForLook.Holdable)}.");
                        }

                        break;
                    case "--needs-speed":
                        // The upper limit comes from NeedsPace.MaxFactor, but the message and the
                        // usage text spell out 600; change them together.
                        if (!float.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out var speed) || !float.IsFinite(speed) || speed < 1 || speed > NeedsPace.MaxFactor)
                        {
                            throw new FormatException("--needs-speed takes a factor from 1 to 600.");
                        }

                        o.NeedsSpeed = speed;
                        break;
                    case "--port":
                        o.Port = ParsePort(Value(), name);
                        break;
                    case "--connect":
                        var target = Value();
                        var colon = target.LastIndexOf(':');
                        if (colon > 0 && !target.Contains(']', StringComparison.Ordinal) || colon > target.IndexOf(']', StringComparison.Ordinal) && target.StartsWith('['))
                        {
                            o.ConnectPort = ParsePort(target[(colon + 1)..], name);
                            target = target[..colon];
                        }

                        target = target.Trim('[', ']');
                        // Checks the form of the name or IP address without looking it up. ":7000"
                        // ends here too: its colon is at 0, so it was not split off, and the whole
                        // text is no host name.
                        if (target.Length == 0 || Uri.CheckHostName(target) == UriHostNameType.Unknown)
                        {
                            throw new FormatException("--connect takes ADDRESS or ADDRESS:PORT.");
                        }

                        o.ConnectAddress = target;
                        break;
                    case "--matchmaker":
                        // Being absolute is not enough: "localhost:5080" parses as an address
                        // whose scheme is "localhost", and the scheme test turns it away.
                        if (!Uri.TryCreate(Value(), UriKind.Absolute, out var mm) || (mm.Scheme != Uri.UriSchemeHttp && mm.Scheme != Uri.UriSchemeHttps))
                        {
                            throw new FormatException("--matchmaker takes an http:// or https:// address.");
                        }

                        o.Matchmaker = mm;
                        break;
                    case "--missions":
                        if (!Uri.TryCreate(Value(), UriKind.Absolute, out var missions) || (missions.Scheme != Uri.UriSchemeHttp && missions.Scheme != Uri.UriSchemeHttps))
                        {
                            throw new FormatException("--missions takes an http:// or https:// address.");
                        }

                        o.Missions = missions;
                        break;
                    case "--menu-page":
                        o.MenuPage = Value();
                        break;
                    case "--screenshot":
                        o.ScreenshotPath = Value();
                        break;
                    case "--after":
                        o.ScreenshotAfter = ParseSeconds(Value(), name);
                        break;
                    case "--quit-after":
                        o.QuitAfter = ParseSeconds(Value(), name);
                        break;
                    case "--input":
                        // Both options fill Script, so a second one is refused, even the same
                        // option twice. Other options may be repeated, and the last value wins.
                        o.Script = o.Script is null ? ReadInline(Value()) : throw new FormatException("Choose one of --input and --script.");
                        break;
                    case "--script":
                        o.Script = o.Script is null ? ReadScript(Value()) : throw new FormatException("Choose one of --input and --script.");
                        break;
                    default:
                        // Stray values land here as well: in "--host 8080" the flag takes no
                        // value, so 8080 is reported as an unknown option.
                        throw new FormatException($"Unknown option {name}.");
                }
            }
            catch (FormatException e)
            {
                // The first mistake ends the parse; later arguments are not read.
                error = e.Message;
                return null;
            }
        }

        // Waits until the loop is done because --dedicated may stand before the two options it
        // depends on.
        if (o.Dedicated && !(o.Host && o.Headless))
        {
            error = "--dedicated goes with --headless --host.";
            return null;
        }

        // Counts the ways to start that were given. None is fine, and two or more are refused.
        if ((o.Single ? 1 : 0) + (o.Host ? 1 : 0) + (o.ConnectAddress is null ? 0 : 1) > 1)
        {
            error = "Choose one of --single, --host and --connect.";
            return null;
        }

        if (o.Headless && o.ScreenshotPath is not null)
        {
            error = "--screenshot needs a window; leave out --headless.";
            return null;
        }

        return o;
    }

    /// <summary>
    /// Puts the option's name before the parser's message and throws the same exception type, so
    /// that Parse reports it like any other mistake.
    /// </summary>
    private static IReadOnlyList<PlayScriptStep> ReadInline(string steps)
    {
        try
        {
            return PlayScript.ParseInline(steps);
        }
        catch (FormatException e)
        {
            throw new FormatException($"--input: {e.Message}");
        }
    }

    /// <summary>
    /// Reads and parses in two separate steps, so the message tells a file that cannot be read from
    /// one with a faulty step. Both end as FormatException, the one type Parse catches.
    /// </summary>
    private static IReadOnlyList<PlayScriptStep> ReadScript(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new FormatException($"--script: {path} cannot be read: {e.Message}");
        }

        try
        {
            return PlayScript.Parse(text);
        }
        catch (FormatException e)
        {
            throw new FormatException($"--script: {path}, {e.Message}");
        }
    }

    /// <summary>
    /// NumberStyles.None takes digits alone, so "+7777" and " 7777" are refused, as is a number too
    /// big for an int. The option's name is passed in because --port and --connect share this
    /// check.
    /// </summary>
    private static int ParsePort(string text, string option)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port is < 1 or > 65535)
        {
            throw new FormatException($"{option} takes a port from 1 to 65535.");
        }

        return port;
    }

    /// <summary>
    /// Both limits are included: --bots passes 0 and 20, so 0 and 20 are taken and 21 is refused.
    /// </summary>
    private static int ParseCount(string text, string option, int least, int most)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < least || n > most)
        {
            throw new FormatException($"{option} takes a number from {least} to {most}.");
        }

        return n;
    }

    /// <summary>
    /// Takes fractions and exponents with a point as decimal sign in any locale: "2.5" and "1e3"
    /// (1000) pass. Zero is allowed; negative numbers, NaN, infinity and anything above 1,000,000
    /// are not.
    /// </summary>
    private static float ParseSeconds(string text, string option)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !float.IsFinite(s) || s < 0 || s > 1e6f)
        {
            throw new FormatException($"{option} takes a number of seconds.");
        }

        return s;
    }

    /// <summary>
    /// Leaves out dots and path separators because the name goes into the profile's file paths; an
    /// empty name fails as well.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex ProfileName();

    /// <summary>
    /// Parse reads group 1 as the width and group 2 as the height, so keep their order. The x must
    /// be lower case.
    /// </summary>
    [GeneratedRegex("^([0-9]{3,4})x([0-9]{3,4})$")]
    private static partial Regex SizePattern();
}
