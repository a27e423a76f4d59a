/*
 * Checks the real server over HTTP: the configuration document, the pictures, the health answer
 * and the refusals. A test builds a TestContent folder, usually starts the server on it, sends
 * requests to its address and reads status, body and log. The document can be rewritten while the
 * server runs, which one test uses to break it, and another breaks it before the start to see the
 * start fail. The size limits are tested over a plain socket instead of the shared HttpClient.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Roadwise.Server.Tests;

public sealed class ServerTests
{
    /// <summary>
    /// A small document the server accepts at start. The first test compares the response body with
    /// this exact text, so the server must pass it on without reformatting.
    /// </summary>
    private const string Document = """{"menuBreak": 3, "iconApps": ["com.roadwise.parking"]}""";

    /// <summary>
    /// One client serves the tests that use HttpClient, and its timeout turns a server that hangs
    /// into a failure after 10 seconds.
    /// </summary>
    private static readonly HttpClient Client = new() { Timeout = TimeSpan.FromSeconds(10) };

    [Fact]
    public async Task Answers_the_configuration_for_a_package_and_version_and_logs_the_request()
    {
        await using var server = await new TestContent(Document).StartAsync();

        // The address already ends in a slash, so the path is appended without one.
        using var response = await Client.GetAsync(server.Address + "apps/webconfigurator/android/api_v2.php?app=com.roadwise.game&v=20171125");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        Assert.Equal(Document, await response.Content.ReadAsStringAsync());
        Assert.Contains(server.Log, line => line.Contains("GET /apps/webconfigurator/android/api_v2.php?app=com.roadwise.game&v=20171125 200", StringComparison.Ordinal));
    }

    /// <summary>
    /// The cases are no query at all, a version without a package id, an id with path characters, a
    /// version that is not a number and a negative version.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("?v=20171125")]
    [InlineData("?app=../etc&v=1")]
    [InlineData("?app=com.roadwise.game&v=soon")]
    [InlineData("?app=com.roadwise.game&v=-1")]
    public async Task Refuses_a_configuration_request_without_a_package_id_or_with_a_bad_version(string query)
    {
        await using var server = await new TestContent(Document).StartAsync();

        using var response = await Client.GetAsync(server.Address + "apps/webconfigurator/android/api_v2.php" + query);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Fact]
    public async Task Serves_a_picture_by_package_id_and_nothing_outside_the_pictures_folder()
    {
        await using var server = await new TestContent(Document, TestContent.PictureAppId).StartAsync();
        // This file really exists, outside the pictures folder, so the 404 answers below are not
        // simply due to there being no such file.
        File.WriteAllText(Path.Combine(server.Folder, "secret.jpg"), "not for you");

        using var picture = await Client.GetAsync(server.Address + "apps/webconfigurator/ads_480x320/com.roadwise.parking.jpg");
        Assert.Equal(HttpStatusCode.OK, picture.StatusCode);
        Assert.Equal("image/jpeg", picture.Content.Headers.ContentType?.MediaType);
        Assert.Equal(TestContent.ShippedPicture, await picture.Content.ReadAsByteArrayAsync());

        // An unknown id, a wrong extension, attempts to climb out of the folder and a name with a
        // leading dot. The separators are escaped because the client would resolve a plain "../"
        // itself and the server would never see it.
        foreach (var path in new[]
        {
            "com.roadwise.unknown.jpg",
            "com.roadwise.parking.png",
            "..%2F..%2Fsecret.jpg",
            "%2E%2E%2F%2E%2E%2Fsecret.jpg",
            "..%5C..%5Csecret.jpg",
            ".hidden.jpg",
        })
        {
            using var refused = await Client.GetAsync(server.Address + "apps/webconfigurator/ads_480x320/" + path);
            // The message carries the path, since a bare failure inside the loop would not tell
            // which one got through.
            Assert.True(refused.StatusCode == HttpStatusCode.NotFound, $"{path}: {refused.StatusCode}");
        }
    }

    [Fact]
    public async Task Health_and_the_document_report_a_document_broken_while_running()
    {
        await using var server = await new TestContent(Document).StartAsync();
        using (var healthy = await Client.GetAsync(server.Address + "health"))
        {
            Assert.Equal(HttpStatusCode.OK, healthy.StatusCode);
        }

        // The server started on a good document, so the answers below can only change if it looks
        // at the file again while running.
        server.WriteDocument("{ not json");

        using var health = await Client.GetAsync(server.Address + "health");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
        Assert.Contains("not valid JSON", await health.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        using var document = await Client.GetAsync(server.Address + "apps/webconfigurator/android/api_v2.php?app=com.roadwise.game&v=1");
        // A broken document is the server's failure, hence 500 here, where a bad query gets 400.
        Assert.Equal(HttpStatusCode.InternalServerError, document.StatusCode);
        Assert.Contains(server.Log, line => line.Contains("configuration document unusable", StringComparison.Ordinal));
    }

    /// <summary>
    /// Null stands for a missing file. The 100 nested brackets are balanced, and the expected
    /// message shows that parsing fails before the root is seen to be an array. The last document
    /// is well formed but, with 70,000 characters of text, over the 65536 limit.
    /// </summary>
    public static TheoryData<string?, string> BrokenDocuments => new()
    {
        { null, "missing" },
        { "{\"menuBreak\": 1", "not valid JSON" },
        { "[]", "must be one JSON object" },
        { "{\"menuBreak\": \"3\"}", "\"menuBreak\" must be a whole number" },
        { "{\"iconApps\": \"com.a\"}", "\"iconApps\" must be a list of package ids" },
        { "{\"iconApps\": [\"../../x\"]}", "\"iconApps\" must be a list of package ids" },
        { "{\"videoUrl\": 5}", "\"videoUrl\" must be text" },
        { new string('[', 100) + new string(']', 100), "not valid JSON" },
        { "{\"appIdsJson\": \"" + new string('x', 70_000) + "\"}", "more than the 65536" },
    };

    [Theory]
    [MemberData(nameof(BrokenDocuments))]
    public async Task Refuses_to_start_on_a_document_the_game_could_not_use(string? document, string problem)
    {
        // The content starts out valid and is spoiled before the server starts. As the start
        // throws, disposal only has the folder to delete.
        await using var content = new TestContent();
        var file = Path.Combine(content.Folder, ServerContent.DocumentPath);
        if (document is null)
        {
            File.Delete(file);
        }
        else
        {
            content.WriteDocument(document);
        }

        var refused = await Assert.ThrowsAsync<ServerContentException>(content.StartAsync);

        // The message must give the full path of the file as well as the problem, so that whoever
        // starts the server knows what to mend.
        Assert.Contains(file, refused.Message, StringComparison.Ordinal);
        Assert.Contains(problem, refused.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each case exceeds one limit. With 8,000 characters of padding the request line is 8,027
    /// bytes with its line end and gets 414; the 20,000-character header gets 431 while the request
    /// line stays short.
    /// </summary>
    [Theory]
    [InlineData(8_000, 0, "414")]
    [InlineData(0, 20_000, "431")]
    public async Task Refuses_oversized_request_lines_and_headers(int queryLength, int headerLength, string status)
    {
        await using var server = await new TestContent(Document).StartAsync();
        var uri = new Uri(server.Address);
        // The request is written by hand, so its exact size is known. HTTP/1.1 requires the Host
        // header; without it the server could refuse the request for that reason instead.
        var request = new StringBuilder()
            .Append("GET /health?pad=").Append('a', queryLength).Append(" HTTP/1.1\r\n")
            .Append("Host: ").Append(uri.Authority).Append("\r\n");
        if (headerLength > 0)
        {
            request.Append("X-Pad: ").Append('b', headerLength).Append("\r\n");
        }
        // The empty line ends the headers; without it the server would keep waiting for more of
        // them.
        request.Append("Connection: close\r\n\r\n");

        using var socket = new TcpClient();
        await socket.ConnectAsync(uri.Host, uri.Port);
        var stream = socket.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request.ToString()));
        using var reader = new StreamReader(stream, Encoding.ASCII);
        // The first line holds the status, so the rest of the answer is not read.
        var statusLine = await reader.ReadLineAsync();

        Assert.StartsWith("HTTP/1.1 " + status, statusLine, StringComparison.Ordinal);
    }
}
