/*
 * Sends malformed, out-of-range or oversized requests to a running match-maker and checks that
 * each is refused with a JSON error and leaves the service's state alone. One service is started
 * for the whole class, and xUnit builds a new test object per case. Around each case that object
 * creates a password-protected match and destroys it again. Cases of one class run one after
 * another, so at check time the listing should hold just that one match. A case that left a match
 * behind would break the ones after it.
 */
using System.Net;
using System.Text.Json;

namespace Korvane.Matchmaker.Tests;

/// <summary>One service for every case: each case stands up its own match and checks that it alone is there.</summary>
public sealed class BadRequestFixture : IAsyncLifetime
{
    /// <summary>
    /// Null until InitializeAsync has run. xUnit awaits that before it builds the first test
    /// object, so the test constructor can read the property straight away.
    /// </summary>
    internal MatchmakerHarness Service { get; private set; } = null!;

    public async Task InitializeAsync() => Service = await MatchmakerHarness.StartAsync();

    public async Task DisposeAsync() => await Service.DisposeAsync();
}

public sealed class BadRequestTests : IClassFixture<BadRequestFixture>, IAsyncLifetime
{
    private const string Json = "application/json";
    /// <summary>
    /// A create body with nothing wrong in it, so the cases that use it can only be refused for
    /// their content type.
    /// </summary>
    private const string GoodCreate = """{"name":"ok","size":4,"hostPort":7777}""";

    private readonly MatchmakerHarness mm;
    /// <summary>
    /// Belongs to a single case: xUnit makes a new test object per data row, and InitializeAsync
    /// fills this in before the test body runs.
    /// </summary>
    private CreatedMatch match = null!;

    public BadRequestTests(BadRequestFixture fixture) => mm = fixture.Service;

    /// <summary>
    /// The size of 4 and the password reappear in the expected listing below, as MaxSize 4 and
    /// IsPrivate true. Change them together.
    /// </summary>
    public async Task InitializeAsync() => match = await mm.CreateAsync("standing", size: 4, password: "pw");

    /// <summary>
    /// The assertion here is part of the test: a failed destroy would leave a second match in the
    /// shared service, and the next case's single-match check would fail for the wrong reason.
    /// </summary>
    public async Task DisposeAsync() =>
        Assert.Equal(HttpStatusCode.NoContent, (await mm.HostCallAsync("destroy", match.NetworkId, match.HostToken)).StatusCode);

    // {id} is the standing match; withToken sends its host token. "<big>" is a body over the size limit.
    [Theory]
    [InlineData("POST", "/matches", Json, """{"name":"cut","size":4""", false, 400)]
    [InlineData("POST", "/matches", Json, "not json", false, 400)]
    [InlineData("POST", "/matches", Json, "", false, 400)]
    [InlineData("POST", "/matches", Json, "null", false, 400)]
    [InlineData("POST", "/matches", Json, "[1,2]", false, 400)]
    [InlineData("POST", "/matches", "text/plain", GoodCreate, false, 400)]
    [InlineData("POST", "/matches", null, GoodCreate, false, 400)]
    [InlineData("POST", "/matches", "application/json; charset=utf-16", GoodCreate, false, 400)]
    [InlineData("POST", "/matches", Json, """{"size":4,"hostPort":7777}""", false, 400)]
    [InlineData("POST", "/matches", Json, """{"name":"a","hostPort":7777}""", false, 400)]
    [InlineData("POST", "/matches", Json, """{"name":"a","size":4}""", false, 400)]
    [InlineData("POST", "/matches", Json, """{"name":"a","size":0,"hostPort":7777}""", false, 400)]
    [InlineData("POST", "/matches", Json, """{"name":"a","size":-3,"hostPort":7777}""", false, 400)]
    [InlineData("POST", "/matches", Json, """{"name":"a","size":65,"hostPort":7777}""", false, 400)]
    [InlineData("POST", "/matches", Json, """{"name":"a","size":99999999999,"hostPort":7777}""", false, 400)]
    [InlineData("POST", "/matches", Json, """{"name":"a","size":2.5,"hostPort":7777}""", false, 400)]
    [InlineData("POST", "/matches", Json, """{"name":"a","size":"4","hostPort":7777}""", false, 400)]
    [InlineData("POST", "/matches", Json, """{"name":"   ","size":4,"hostPort":7777}""", false, 400)]
    [InlineData("POST", "/matches", Json, """{"name":"a\nb","size":4,"hostPort":7777}""", false, 400)]
    [InlineData("POST", "/matches", Json, """{"name":"aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa","size":4,"hostPort":7777}""", false, 400)]
    [InlineData("POST", "/matches", Json, """{"name":"a","size":4,"hostPort":0}""", false, 400)]
    [InlineData("POST", "/matches", Json, """{"name":"a","size":4,"hostPort":65536}""", false, 400)]
    [InlineData("POST", "/matches", Json, """{"name":"a","size":4,"hostPort":7777,"hostAddress":"no such host!"}""", false, 400)]
    [InlineData("POST", "/matches", Json, """{"name":"a","size":4,"hostPort":7777,"hostAddress":"0.0.0.0"}""", false, 400)]
    [InlineData("POST", "/matches", Json, """{"name":"a","size":4,"hostPort":7777,"hostAddress":"239.1.2.3"}""", false, 400)]
    [InlineData("POST", "/matches", Json, """{"name":"a","size":4,"hostPort":7777,"advertised":"yes"}""", false, 400)]
    [InlineData("POST", "/matches", Json, "<big>", false, 413)]
    [InlineData("GET", "/matches?page=-1", null, null, false, 400)]
    [InlineData("GET", "/matches?page=abc", null, null, false, 400)]
    [InlineData("GET", "/matches?page=99999999999", null, null, false, 400)]
    [InlineData("GET", "/matches?page=1&page=2", null, null, false, 400)]
    [InlineData("GET", "/matches?pageSize=0", null, null, false, 400)]
    [InlineData("GET", "/matches?pageSize=101", null, null, false, 400)]
    [InlineData("GET", "/matches?filter=aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa", null, null, false, 400)]
    [InlineData("POST", "/matches/abc/join", Json, "{}", false, 400)]
    [InlineData("POST", "/matches/-5/join", Json, "{}", false, 400)]
    [InlineData("POST", "/matches/{id}/join", "text/plain", """{"password":"pw"}""", false, 400)]
    [InlineData("POST", "/matches/{id}/join", Json, """{"password":5}""", false, 400)]
    [InlineData("POST", "/matches/{id}/refresh", null, null, false, 400)]
    [InlineData("DELETE", "/matches/{id}", null, null, false, 400)]
    [InlineData("POST", "/matches/{id}/drop", Json, """{"connectionId":1}""", false, 400)]
    [InlineData("POST", "/matches/{id}/drop", Json, "{}", true, 400)]
    [InlineData("POST", "/matches/{id}/drop", Json, """{"connectionId":0}""", true, 400)]
    [InlineData("POST", "/matches/{id}/drop", Json, """{"connectionId":"1"}""", true, 400)]
    public async Task A_bad_request_gets_a_short_json_error_and_changes_nothing(string method, string path, string? contentType,
        string? body, bool withToken, int status)
    {
        // Attribute arguments must be constants, so the long body is built here from a marker. The
        // name alone has 5000 characters, far beyond the 65 that already earn a 400 above, so the
        // expected 413 also shows that the body size is judged before the name.
        if (body == "<big>")
        {
            body = $$"""{"name":"{{new string('x', 5000)}}","size":4,"hostPort":7777}""";
        }

        // Paths without {id} pass through unchanged. With withToken false no host token is sent,
        // which is what the refresh, DELETE and first drop cases are refused for.
        var response = await mm.SendAsync(new HttpMethod(method), path.Replace("{id}", match.NetworkId.ToString()),
            contentType, body, withToken ? match.HostToken : null);

        Assert.Equal(status, (int)response.StatusCode);
        // Parse throws when the body is not JSON and GetProperty throws when "error" is missing,
        // so either one fails the case as surely as an assertion.
        using var error = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        Assert.False(string.IsNullOrEmpty(error.RootElement.GetProperty("error").GetString()));

        // An accepted create would add a second entry, an accepted join would raise the current
        // size from 1 to 2, and an accepted delete would empty the list. The 1 is the host, who
        // counts as a player.
        var listed = Assert.Single((await mm.ListAsync()).Matches);
        Assert.Equal(new MatchListing(match.NetworkId, "standing", 1, 4, IsPrivate: true), listed);
        // The listing shows no token, so a refresh with the original one proves that the host can
        // still command its match.
        Assert.Equal(HttpStatusCode.OK, (await mm.HostCallAsync("refresh", match.NetworkId, match.HostToken)).StatusCode);
    }
}
