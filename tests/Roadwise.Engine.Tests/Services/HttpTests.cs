/*
 * Sends real requests through Http to a LoopbackServer and checks the HttpResult that comes back.
 * Each test sets the server's Handler where it needs one, then passes the call to Run, which waits
 * for the request to finish and drains the shared MainThreadQueue on the test's own thread. The
 * callback must arrive through that drain and not earlier, for failures as well as successes.
 * Handlers run on other threads and mostly answer through Reply.
 */
using System.Net;
using System.Text;
using System.Web;

namespace Roadwise.Engine.Tests;

public sealed class HttpTests : IDisposable
{
    /// <summary>
    /// Upper bound for the wait in Run. It has to stay above the longest Timeout a test sets (10
    /// seconds), so that a time-out arrives as a result to compare and not as a failed wait.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly LoopbackServer _server = new();
    private readonly MainThreadQueue _queue = new();

    public void Dispose() => _server.Dispose();

    [Fact]
    public void GetText_decodes_the_body_and_reports_the_status()
    {
        _server.Handler = (context, _) => Reply(context, 200, Encoding.UTF8.GetBytes("Grüße, 道路"), "text/plain; charset=utf-8");
        using var http = new Http(_queue);

        var result = Run<string>(done => http.GetText(_server.Url("/hello"), done), http);

        Assert.True(result.Ok, result.Error);
        Assert.Null(result.Error);
        Assert.Equal(200, result.StatusCode);
        Assert.Equal("Grüße, 道路", result.Value);
    }

    [Fact]
    public void GetBytes_returns_every_byte_unchanged()
    {
        // The cast keeps the low 8 bits, so i = 9 gives 279 - 256 = 23. As 31 is odd, any 256
        // bytes in a row hold every value once, and a changed or lost byte shows.
        var picture = Enumerable.Range(0, 70_000).Select(i => (byte)(i * 31)).ToArray();
        _server.Handler = (context, _) => Reply(context, 200, picture, "image/png");
        using var http = new Http(_queue);

        var result = Run<byte[]>(done => http.GetBytes(_server.Url("/picture.png"), done), http);

        Assert.True(result.Ok, result.Error);
        Assert.Equal(picture, result.Value);
    }

    [Fact]
    public void PostForm_sends_every_field_url_encoded()
    {
        // The handler fills these three on a server thread before it replies, so they are set by
        // the time Run returns a successful result.
        string? method = null;
        string? contentType = null;
        System.Collections.Specialized.NameValueCollection? received = null;
        _server.Handler = async (context, _) =>
        {
            method = context.Request.HttpMethod;
            contentType = context.Request.ContentType;
            using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
            received = HttpUtility.ParseQueryString(await reader.ReadToEndAsync());
            await Reply(context, 200, "saved"u8.ToArray(), "text/plain");
        };
        using var http = new Http(_queue);
        // The values hold the characters that form encoding must escape. A bare & in the first one
        // would split it into "Anna " and a fourth field, which the count of 3 below would catch.
        var fields = new List<KeyValuePair<string, string>>
        {
            new("player", "Anna & Bo = 2"),
            new("score", "1200"),
            new("note", "Straße 5/6?"),
        };

        var result = Run<string>(done => http.PostForm(_server.Url("/score"), fields, done), http);

        Assert.True(result.Ok, result.Error);
        Assert.Equal("saved", result.Value);
        Assert.Equal("POST", method);
        Assert.StartsWith("application/x-www-form-urlencoded", contentType);
        Assert.NotNull(received);
        Assert.Equal(3, received.Count);
        foreach (var field in fields)
        {
            Assert.Equal(field.Value, received[field.Key]);
        }
    }

    [Fact]
    public void A_status_of_400_or_more_is_a_failure_with_the_status_in_the_text()
    {
        _server.Handler = (context, _) => Reply(context, 404, "no such level"u8.ToArray(), "text/plain");
        using var http = new Http(_queue);

        var result = Run<string>(done => http.GetText(_server.Url("/levels/99"), done), http);

        Assert.False(result.Ok);
        Assert.Equal(404, result.StatusCode);
        Assert.Equal("HTTP 404 Not Found", result.Error);
        // The body the server sent with the 404 is not handed over as a value.
        Assert.Null(result.Value);
    }

    [Fact]
    public void A_refused_connection_is_a_failure_without_a_status()
    {
        using var http = new Http(_queue);
        // FreePort has already closed its probe, so nothing listens on this port and the
        // connection is refused.
        var url = $"http://127.0.0.1:{LoopbackServer.FreePort()}/config.json";

        var result = Run<string>(done => http.GetText(url, done), http);

        Assert.False(result.Ok);
        // Status 0 means that no HTTP answer came; the time-out and bad address tests rely on the
        // same value.
        Assert.Equal(0, result.StatusCode);
        Assert.Contains("refused", result.Error);
    }

    [Fact]
    public void A_server_that_does_not_answer_in_time_gives_a_time_out()
    {
        // Never answers by itself; the wait ends when Dispose cancels the server's token.
        _server.Handler = (_, stopping) => Task.Delay(Timeout.Infinite, stopping);
        using var http = new Http(_queue) { Timeout = TimeSpan.FromMilliseconds(300) };

        var result = Run<string>(done => http.GetText(_server.Url("/slow"), done), http);

        Assert.False(result.Ok);
        Assert.Equal(0, result.StatusCode);
        Assert.Contains("timed out", result.Error);
    }

    /// <summary>
    /// The cap is inclusive: 1024 bytes pass and 1025 do not. Chunked replies carry no
    /// Content-Length, so there the excess can be noticed only while the body is read.
    /// </summary>
    [Theory]
    [InlineData(1024, false, true)]
    [InlineData(1024, true, true)]
    [InlineData(1025, false, false)]
    [InlineData(1025, true, false)]
    [InlineData(512 * 1024, false, false)]
    [InlineData(512 * 1024, true, false)]
    public void Bodies_over_the_cap_are_refused_with_or_without_a_content_length(int size, bool chunked, bool accepted)
    {
        _server.Handler = (context, _) =>
        {
            // Must be set before Reply, which looks at it to decide whether to declare a length.
            context.Response.SendChunked = chunked;
            return Reply(context, 200, new byte[size], "application/octet-stream");
        };
        using var http = new Http(_queue, maxBodyBytes: 1024);

        var result = Run<byte[]>(done => http.GetBytes(_server.Url("/big"), done), http);

        Assert.Equal(accepted, result.Ok);
        if (accepted)
        {
            Assert.Equal(size, result.Value!.Length);
        }
        else
        {
            Assert.Equal("response body larger than 1024 bytes", result.Error);
            Assert.Null(result.Value);
        }
    }

    [Fact]
    public void A_declared_length_over_the_cap_is_refused_before_reading_the_body()
    {
        // Sends a little and then stalls: only a look at Content-Length answers before the time-out.
        _server.Handler = async (context, stopping) =>
        {
            context.Response.ContentLength64 = 10 * 1024 * 1024;
            await context.Response.OutputStream.WriteAsync(new byte[100], stopping);
            await context.Response.OutputStream.FlushAsync(stopping);
            await Task.Delay(Timeout.Infinite, stopping);
        };
        // If the client waited for the rest of the body, this time-out would end the request and
        // the error would be a different text.
        using var http = new Http(_queue, maxBodyBytes: 1024) { Timeout = TimeSpan.FromSeconds(10) };

        var result = Run<byte[]>(done => http.GetBytes(_server.Url("/huge"), done), http);

        Assert.Equal("response body larger than 1024 bytes", result.Error);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/relative/path")]
    [InlineData("not an address")]
    [InlineData("")]
    public void Only_http_and_https_addresses_are_fetched(string url)
    {
        using var http = new Http(_queue);

        // Run applies here too: a refused address must not throw or call back at once, but queue
        // its failure like any other result.
        var result = Run<string>(done => http.GetText(url, done), http);

        Assert.False(result.Ok);
        Assert.Equal(0, result.StatusCode);
        Assert.False(string.IsNullOrWhiteSpace(result.Error));
    }

    /// <summary>
    /// Starts a request, waits (bounded) until it has finished, and checks the callback waited for the
    /// main thread: nothing before the drain, exactly once on the draining thread, nothing after.
    /// </summary>
    private HttpResult<T> Run<T>(Action<Action<HttpResult<T>>> start, Http http)
    {
        var calls = 0;
        var thread = -1;
        HttpResult<T>? result = null;
        // The callback only records. The checks wait until after the drains, where a failure
        // surfaces on the test's thread.
        start(r =>
        {
            calls++;
            thread = Environment.CurrentManagedThreadId;
            result = r;
        });

        var deadline = DateTime.UtcNow + Patience;
        // Http has to queue the result before InFlight drops to 0; the other way round, this loop
        // could end with PendingCount still 0.
        while (http.InFlight > 0)
        {
            Assert.True(DateTime.UtcNow < deadline, "the request did not finish in time");
            Thread.Sleep(5);
        }
        Assert.Equal(0, calls);
        Assert.Equal(1, _queue.PendingCount);

        _queue.Drain();
        // The second drain shows that the callback was taken off the queue: were it still there,
        // calls would be 2.
        _queue.Drain();

        Assert.Equal(1, calls);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        return result!;
    }

    private static async Task Reply(HttpListenerContext context, int status, byte[] body, string contentType)
    {
        var response = context.Response;
        response.StatusCode = status;
        response.ContentType = contentType;
        // A chunked message must not carry a Content-Length, so the length is declared only when
        // the handler has not asked for chunks.
        if (!response.SendChunked)
        {
            response.ContentLength64 = body.Length;
        }
        await response.OutputStream.WriteAsync(body);
        response.Close();
    }
}
