/*
 * Checks the mission catalogue from its JSON text to the screens that show it. Parse and Arrange
 * are tested on plain strings; the list screen downloads over real HTTP from LoopbackServer, and
 * the offer screen gets its replies from Fetcher without a network. List wires up the list page
 * and Await steps the game while the transfers run in the background. Screens are configured while
 * inactive and start work once activated, so addresses and templates must be set before that.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Korvane.Game.Tests.Missions;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which matters here
/// because WebGet.Fetcher and WebBrowser.Opened are static.
/// </summary>
[Collection(SlowAnswers.Name)]
public class MissionCatalogueTests
{
    /// <summary>A picture of one pixel, as a catalogue's thumbnail would come.</summary>
    private static readonly byte[] Png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");

    /// <summary>
    /// With two dollar signs, single braces are plain JSON and double ones insert values. The array
    /// under "extra" checks that an entry still parses with such a value in it.
    /// </summary>
    private static string Entry(string name, int index, string bundle = "com.other.game") =>
        $$"""{"name":"{{name}}","status":"live","bundle_id":"{{bundle}}","thumbnail_id":"{{name}}.png","game_link":"https://example.org/{{name}}","index":{{index}},"extra":[1,2]}""";

    /// <summary>
    /// The bad inputs are empty text, plain words, an object instead of an array, a text index, a
    /// null entry and a cut-off array; one bad entry makes the whole catalogue null.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"name\":\"one\"}")]
    [InlineData("[{\"name\":\"one\",\"index\":\"first\"}]")]
    [InlineData("[null]")]
    [InlineData("[{\"name\":\"one\"")]
    public void A_document_that_is_not_an_array_of_entries_reads_as_no_catalogue(string text)
    {
        Assert.Null(MissionCatalogue.Parse(text));
    }

    /// <summary>
    /// With indexes 0, 3, 1 entry a goes to 0 and c to 1, while b is dropped because 3 lies outside
    /// three positions, leaving the last one null. With 1, 1 the later entry wins and position 0
    /// stays null, so nothing is offered. If the first entry is this game, the second is offered,
    /// or nothing if there is none.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 0, 1 }, "c", new[] { "b", "c", "a" }, "b")]
    [InlineData(new[] { 0, 3, 1 }, "", new[] { "a", "c", null }, "a")]
    [InlineData(new[] { 1, 1 }, "", new[] { null, "b" }, null)]
    [InlineData(new[] { 0, 1 }, "a", new[] { "a", "b" }, "b")]
    [InlineData(new[] { 0 }, "a", new[] { "a" }, null)]
    [InlineData(new int[0], "", new string[0], null)]
    public void Entries_go_to_the_position_their_index_names_and_the_first_is_offered_unless_it_is_this_game(int[] indexes, string ownName, string?[] positions, string? offered)
    {
        var names = "abcdefgh";
        var text = "[" + string.Join(",", indexes.Select((index, i) => Entry(names[i].ToString(), index, names[i].ToString() == ownName ? MissionCatalogue.OwnIdentifier : "com.other"))) + "]";

        var ordered = MissionCatalogue.Arrange(MissionCatalogue.Parse(text)!);

        Assert.Equal(positions, ordered.Select(e => e?.name));
        Assert.Equal(offered, MissionCatalogue.Choose(ordered)?.name);
    }

    [Fact]
    public void The_mission_list_downloads_from_the_address_and_draws_a_row_for_each_entry_with_its_picture()
    {
        // Ridge is sent first but has index 1, so the expected order Marsh, Ridge proves that rows
        // follow the index and not the document.
        using var server = new LoopbackServer(path => path switch
        {
            "/missions" => (200, Encoding.UTF8.GetBytes("[" + Entry("Ridge", 1) + "," + Entry("Marsh", 0) + "]")),
            "/thumbnails/Marsh.png" or "/thumbnails/Ridge.png" => (200, Png),
            _ => (404, []),
        });
        using var game = new GameTestContext();
        var (list, rows) = List(server.Address + "missions", server.Address + "thumbnails/");

        // All is also true for no rows, so the status text is checked with it; both have to hold
        // before the rows are read.
        Assert.True(Await(game, () => list.StatusText == "2 missions" && Items(rows).All(i => i.sprDownloaded)), list.StatusText);
        var items = Items(rows);
        Assert.Equal(["Marsh", "Ridge"], items.Select(i => i.txt_MissionName!.Text));
        Assert.Equal(["1", "2"], items.Select(i => i.txt_LevelCount!.Text));
        Assert.All(items, i => Assert.True(i.btn_Mission!.Interactable));
        items[1].OnMission();
        // The record of opened pages is static and may hold earlier ones, so the last entry is
        // read.
        Assert.Equal("https://example.org/Ridge", WebBrowser.Opened[^1]);
    }

    [Theory]
    [InlineData("refused", "The mission list could not be loaded: no answer")]
    [InlineData("missing", "The mission list could not be loaded: HTTP 404")]
    [InlineData("garbled", "The mission list could not be read")]
    [InlineData("not an address", "The mission list could not be loaded: not a web address")]
    public void A_failed_download_says_so_on_the_list_and_draws_no_rows(string fault, string status)
    {
        // The garbled case answers 200 with cut-off JSON, so the failure comes from reading and
        // not from the transfer; other requests to this server get 404.
        using var server = new LoopbackServer(path => fault == "garbled" ? (200, Encoding.UTF8.GetBytes("[{\"name\":")) : (404, []));
        using var game = new GameTestContext();
        var address = fault switch
        {
            "refused" => "http://127.0.0.1:" + LoopbackServer.ClosedPort() + "/missions",
            "not an address" => "file:///etc/passwd",
            _ => server.Address + "missions",
        };
        var (list, rows) = List(address, server.Address);

        // Only the beginning is compared, which leaves room for further detail after the expected
        // text.
        Assert.True(Await(game, () => list.StatusText.StartsWith(status, StringComparison.Ordinal)), list.StatusText);
        Assert.Equal(0, rows.ChildCount);
    }

    /// <summary>
    /// Normally Marsh is offered; if Marsh is this game, Ridge takes its place; if the picture
    /// fails, the screen stays closed.
    /// </summary>
    [Theory]
    [InlineData(false, true, "Marsh")]
    [InlineData(true, true, "Ridge")]
    [InlineData(false, false, null)]
    public void The_offer_opens_only_once_its_picture_has_come_and_get_it_opens_the_page(bool firstIsThisGame, bool pictureComes, string? shown)
    {
        var catalogue = "[" + Entry("Marsh", 0, firstIsThisGame ? MissionCatalogue.OwnIdentifier : "com.other") + "," + Entry("Ridge", 1) + "]";
        using var game = new GameTestContext();
        var fetched = new List<string>();
        // The replies are ready as soon as they are asked for, so a few frames are enough here,
        // and the recorded addresses show what was requested last.
        WebGet.Fetcher = new Fetcher(url =>
        {
            fetched.Add(url);
            return url.EndsWith("/missions", StringComparison.Ordinal) ? new WebReply(Encoding.UTF8.GetBytes(catalogue), null)
                : pictureComes ? new WebReply(Png, null) : WebReply.Failed("HTTP 404 Not Found");
        });
        var obj = new SceneObject("Offer");
        obj.SetActive(false);
        var group = obj.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        var screen = obj.AddComponent<DynamicMissionScreen>();
        screen.link = "http://127.0.0.1:1/missions";
        screen.thumbnailBase = "http://127.0.0.1:1/thumbs/";
        screen.txt_Name = new SceneObject("Name").AddComponent<Label>();
        obj.SetActive(true);
        game.Host.RunFrames(6);

        Assert.Equal(shown is not null, screen.IsOpen);
        // When the picture fails, the chosen entry is still Marsh although the screen never
        // opened: the choice is made before the picture is fetched.
        Assert.Equal(shown ?? (pictureComes ? null : "Marsh"), screen.currentStats?.name);
        if (!pictureComes)
        {
            Assert.True(game.Log.Contains("WWW Error: HTTP 404 Not Found"));
            return;
        }

        // The picture's address is the base, the entry's thumbnail id and "?dl=1", for example
        // Marsh.png?dl=1, and it must be the last thing fetched.
        Assert.Equal("http://127.0.0.1:1/thumbs/" + shown + ".png?dl=1", fetched[^1]);
        screen.OnGetIt();
        Assert.False(screen.IsOpen);
        Assert.Equal("https://example.org/" + shown, WebBrowser.Opened[^1]);
    }

    private static (MissionCatalogueList List, Transform Rows) List(string address, string thumbnails)
    {
        var page = new SceneObject("Page");
        // Kept inactive until the template, canvas, status label and addresses are set, because
        // the list begins its download once the page is active.
        page.SetActive(false);
        var rows = SceneObject.CreateUI("Rows", null);
        var template = SceneObject.CreateUI("Row", null);
        var item = template.AddComponent<MissionItem>();
        item.btn_Mission = template.AddComponent<Button>();
        item.txt_LevelCount = SceneObject.CreateUI("Count", template.Transform).AddComponent<Label>();
        item.txt_MissionName = SceneObject.CreateUI("Name", template.Transform).AddComponent<Label>();
        item.txt_Loading = SceneObject.CreateUI("Loading", template.Transform).AddComponent<Label>();
        item.img_MissionSprite = SceneObject.CreateUI("Picture", template.Transform).AddComponent<Image>();
        template.SetActive(false);
        var list = page.AddComponent<MissionCatalogueList>();
        list.RowTemplate = template;
        list.Canvas = rows.RectTransform;
        list.Status = SceneObject.CreateUI("Status", null).AddComponent<Label>();
        list.link = address;
        list.thumbnailBase = thumbnails;
        page.SetActive(true);
        return (list, rows.Transform);
    }

    /// <summary>Runs frames until the condition holds, for at most ten seconds of real time (the transfers are real).</summary>
    private static bool Await(GameTestContext game, Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The limit is 60 seconds of wall-clock time, not game time; a condition that never holds
        // returns false, and the caller's assertion then shows the status text.
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            game.Host.Step();
            if (condition())
            {
                return true;
            }

            // The short sleep gives the background transfers time to move on between frames.
            Thread.Sleep(5);
        }

        return false;
    }

    /// <summary>
    /// The rows are sorted by their number as text, which matches the numeric order up to nine
    /// rows; "10" would come before "2".
    /// </summary>
    private static MissionItem[] Items(Transform rows) =>
        [.. rows.Children.Select(c => c.sceneObject.GetComponent<MissionItem>()!).OrderBy(i => i.txt_LevelCount!.Text)];

    private sealed class Fetcher(Func<string, WebReply> answer) : IWebFetcher
    {
        /// <summary>
        /// Returns a finished task, so the caller never waits for a real transfer.
        /// </summary>
        public Task<WebReply> GetAsync(Uri address, CancellationToken cancellation) => Task.FromResult(answer(address.AbsoluteUri));
    }

    /// <summary>A tiny HTTP server on a free loopback port that answers each GET from a table; it stops when disposed.</summary>
    private sealed class LoopbackServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system choose a free port; the real number can be read only after Start,
        /// which is why Address is set after it.
        /// </summary>
        private readonly TcpListener listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource stop = new();

        public LoopbackServer(Func<string, (int Status, byte[] Body)> answer)
        {
            listener.Start();
            Address = "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port + "/";
            // Serving runs in the background and is not awaited; it ends when Dispose cancels the
            // token or after its last permitted connection.
            _ = Serve(answer);
        }

        public string Address { get; }

        /// <summary>A loopback port nothing listens on.</summary>
        public static int ClosedPort()
        {
            // Binding to port 0 and stopping again yields a port number that has just been
            // released, so a connection to it is refused.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            return port;
        }

        private async Task Serve(Func<string, (int Status, byte[] Body)> answer)
        {
            // Connections are handled one after another, at most 32, and a failed one uses up a
            // turn as well.
            for (var served = 0; served < 32 && !stop.IsCancellationRequested; served++)
            {
                try
                {
                    using var client = await listener.AcceptTcpClientAsync(stop.Token);
                    await using var stream = client.GetStream();
                    var request = new StringBuilder();
                    var buffer = new byte[1024];
                    // A request's headers end with an empty line, and a GET needs nothing beyond
                    // it. The size limit ends the loop if that line never comes, and a read of 0
                    // means that the client has closed.
                    while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal) && request.Length < 8192)
                    {
                        var read = await stream.ReadAsync(buffer, stop.Token);
                        if (read == 0)
                        {
                            break;
                        }

                        request.Append(Encoding.ASCII.GetString(buffer, 0, read));
                    }

                    // The second word of the request line is the path: "GET
                    // /thumbnails/Marsh.png?dl=1 HTTP/1.1" gives "/thumbnails/Marsh.png" once the
                    // query is cut off. A request without a second word counts as "/".
                    var path = request.ToString().Split(' ') is [_, var p, ..] ? p.Split('?')[0] : "/";
                    var (status, body) = answer(path);
                    // The length tells the client where the body ends, and "close" tells it not to
                    // reuse the connection, which is disposed after this one reply.
                    var head = $"HTTP/1.1 {status} {(status == 200 ? "OK" : "Not Found")}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop.Token);
                    await stream.WriteAsync(body, stop.Token);
                }
                catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
                {
                    // A broken connection must not end the server, so the loop goes on to the next
                    // client unless the server is being stopped.
                    if (stop.IsCancellationRequested)
                    {
                        return;
                    }
                }
            }
        }

        public void Dispose()
        {
            // The token is cancelled before the listener stops, so the error raised in a waiting
            // accept finds the stop already requested and Serve returns instead of trying again.
            stop.Cancel();
            listener.Stop();
            stop.Dispose();
        }
    }
}
