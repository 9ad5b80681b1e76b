/*
 * Checks HttpService over real sockets on the local machine. LoopbackServer answers with a chosen
 * status and body, or with nothing, and records the requests so the tests can look at what was
 * sent. Whatever happens, the service must report it as an outcome: success, an HTTP error with
 * its status, or a network error when no reply arrived. The awaits stand without a catch, so an
 * exception from the service fails the test.
 */
using System.Net;
using System.Net.Sockets;
using Kavir.Engine.Services;

namespace Kavir.Engine.Tests.Services;

public class HttpServiceTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case shares this service
    /// with another.
    /// </summary>
    private readonly HttpService http = new();

    [Theory]
    [InlineData(200, "7;Sara;1500", HttpOutcomeKind.Success)]
    [InlineData(204, "", HttpOutcomeKind.Success)]
    [InlineData(404, "not here", HttpOutcomeKind.HttpError)]
    [InlineData(500, "server fault", HttpOutcomeKind.HttpError)]
    [InlineData(302, "moved", HttpOutcomeKind.HttpError)]
    public async Task The_status_decides_the_outcome_and_the_body_comes_back(int status, string body, HttpOutcomeKind kind)
    {
        await using var server = new LoopbackServer(_ => (status, body));

        var text = await http.GetTextAsync(server.Url("/game"));
        var posted = await http.PostFormAsync(server.Url("/game"), [new("action", "get_user_info")]);

        // GET and POST run through the same checks. The body must come back for errors too, since
        // a server may explain the failure there, and a 302 is reported as it stands, as an HTTP
        // error.
        foreach (var outcome in new[] { text, posted })
        {
            Assert.Equal(kind, outcome.Kind);
            Assert.Equal(status, outcome.Status);
            Assert.Equal(body, outcome.Text);
        }
        Assert.Equal(kind == HttpOutcomeKind.Success, text.IsSuccess);
    }

    [Fact]
    public async Task Bytes_come_back_whole()
    {
        // A body of 5000 letters in a repeating pattern shows a lost, doubled or swapped piece.
        // The letters are ASCII, so each is one byte in UTF-8.
        var body = string.Concat(Enumerable.Range(0, 5000).Select(i => (char)('a' + i % 26)));
        await using var server = new LoopbackServer(_ => (200, body));

        var outcome = await http.GetBytesAsync(server.Url("/banner.png"));

        Assert.True(outcome.IsSuccess);
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(body), outcome.Bytes);
    }

    [Fact]
    public async Task Form_fields_go_in_the_given_order_url_encoded_as_utf8()
    {
        await using var server = new LoopbackServer(_ => (200, "ok"));

        var outcome = await http.PostFormAsync(server.Url("/game"),
        [
            new("user_id", "ab-12"), new("username", "سلام دنیا"), new("note", "a&b=c+d%"),
            new("amount", "-25"), new("action", "get_user_info"),
        ]);

        Assert.True(outcome.IsSuccess);
        var request = Assert.Single(server.Requests);
        Assert.Equal("POST", request.Method);
        // Only the start is compared, which leaves room for a charset after the media type.
        Assert.StartsWith("application/x-www-form-urlencoded", request.Headers["Content-Type"]);
        // Expected text produced by Python's urllib.parse.urlencode over the same fields.
        Assert.Equal("user_id=ab-12&username=%D8%B3%D9%84%D8%A7%D9%85+%D8%AF%D9%86%DB%8C%D8%A7" +
                     "&note=a%26b%3Dc%2Bd%25&amount=-25&action=get_user_info", request.BodyText);
    }

    [Fact]
    public async Task A_refused_connection_is_a_network_error()
    {
        // Port 0 lets the system pick a free port. Stopping the listener leaves that port with
        // nobody listening, so a connection to it is refused.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        var port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();

        var get = await http.GetTextAsync($"http://127.0.0.1:{port}/game");
        var post = await http.PostFormAsync($"http://127.0.0.1:{port}/game", [new("user_id", "x")]);

        foreach (var outcome in new[] { get, post })
        {
            Assert.Equal(HttpOutcomeKind.NetworkError, outcome.Kind);
            // No reply arrived, so there is no status to report and it stays 0. That separates
            // this from an HTTP error.
            Assert.Equal(0, outcome.Status);
            Assert.Contains("connect", outcome.Error, StringComparison.OrdinalIgnoreCase);
        }
    }

    [Fact]
    public async Task A_reply_that_never_comes_ends_at_the_time_limit_as_a_network_error()
    {
        // A null reply makes the server take the request and never answer, so only the 300 ms
        // limit passed below can end the call.
        await using var server = new LoopbackServer(_ => null);

        var outcome = await http.PostFormAsync(server.Url("/slow"), [new("user_id", "x")], TimeSpan.FromMilliseconds(300));

        Assert.Equal(HttpOutcomeKind.NetworkError, outcome.Kind);
        Assert.Contains("timeout", outcome.Error, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// The rows are text that is no address, an empty one, and a well-formed address whose scheme
    /// HttpClient does not support. The last fails at a later point than the others but must end in
    /// the same outcome.
    /// </summary>
    [Theory]
    [InlineData("not a url")]
    [InlineData("")]
    [InlineData("ftp://127.0.0.1/file")]
    public async Task A_bad_address_is_a_network_error_not_an_exception(string url)
    {
        var outcome = await http.GetTextAsync(url);

        Assert.Equal(HttpOutcomeKind.NetworkError, outcome.Kind);
        Assert.NotEmpty(outcome.Error);
    }
}
