/*
 * Runs the game against servers that send broken JSON, wrong types, oversized or late answers, bad
 * pictures, or nothing. A test starts a FaultServer, or picks a port with no listener, points a
 * WebRun at it and steps frames until SettleFetch reports the fetch over. It then checks the log,
 * the configuration or the stored ad files. Tests of a failed configuration share
 * AssertPlaysWithDefaults, which also drives the car. The server address, timeout and loaded
 * configuration are static, so the class sits in a collection whose tests do not run side by side.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.AspNetCore.Http;
using Roadwise.Engine;
using Roadwise.Game.WebConfig;
using Roadwise.Server.Tests;
using Roadwise.Game.Platform;

namespace Roadwise.Game.Tests.WebConfig;

/// <summary>
/// A web server that is down, slow, wrong or hostile: the level still starts and plays with the
/// built-in configuration, nothing waits on the network, and the log says what went wrong.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class WebFaultTests
{
    /// <summary>Short, so the slow server's minute is never waited for.</summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(0.5);

    /// <summary>
    /// Comparing serialized text covers the serialized values in one assertion, so a key taken over
    /// from a refused document with a non-default value shows up as a difference.
    /// </summary>
    private static readonly string Defaults = Json.Serialize(new WebConfiguration());

    /// <summary>
    /// Each pair is a document and a fragment the log must contain. Text that does not parse is
    /// refused as a whole, while valid JSON of the wrong type must name the key: 99999999999
    /// parses, but is above 2147483647, the largest 32-bit integer. The last document is only about
    /// 2,000 characters, so it passes the 65536-byte limit and fails on its nesting.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        { "{", "web configuration not used" },
        { "{\"menuBreak\":}", "web configuration not used" },
        { "{\"menuBreak\": \"3\"}", "key 'menuBreak'" },
        { "{\"menuBreak\": 1.5}", "key 'menuBreak'" },
        { "{\"menuBreak\": null}", "key 'menuBreak'" },
        { "{\"gameBreak\": true}", "key 'gameBreak'" },
        { "{\"menuBreak\": NaN}", "web configuration not used" },
        { "{\"currentAppVersion\": 99999999999}", "key 'currentAppVersion'" },
        { "{\"iconApps\": \"com.roadwise.parking\"}", "key 'iconApps'" },
        { "{\"iconApps\": [1, 2]}", "key 'iconApps'" },
        { "{\"interstitialApps\": [[\"com.a\"]]}", "key 'interstitialApps'" },
        { "{\"videoUrl\": 7}", "key 'videoUrl'" },
        { "{\"appIds\": {\"packageId\": \"com.a\"}}", "key 'appIds'" },
        // All or nothing: the good key of a bad document is not applied either.
        { "{\"menuBreak\": 3, \"gameBreak\": \"x\"}", "key 'gameBreak'" },
        { "{\"menuBreak\": 1,}", "web configuration not used" },
        { "{'menuBreak': 1}", "web configuration not used" },
        { "{\"menuBreak\": 1} trailing", "web configuration not used" },
        { "menuBreak=1", "web configuration not used" },
        { "", "web configuration not used" },
        { "null", "expected a JSON object" },
        { "\"menuBreak\"", "expected a JSON object" },
        { "{\"iconApps\": " + new string('[', 1000) + new string(']', 1000) + "}", "maximum configured depth of 16" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public async Task A_malformed_document_leaves_the_defaults_and_says_why(string document, string logged)
    {
        await using var server = await FaultServer.StartAsync(FaultServer.Answer(document));
        await AssertPlaysWithDefaults(server.Address, logged);
    }

    /// <summary>
    /// The first value is a label that the test turns into a handler. The "100,000 deep" body is
    /// 200,000 bytes, so the size limit stops it and the log speaks of bytes, not of depth.
    /// </summary>
    public static TheoryData<string, string> BrokenServers => new()
    {
        { "500", "WWW error: HTTP 500" },
        { "html", "web configuration not used, the built-in one stays: '<' is an invalid start of a value" },
        { "[]", "expected a JSON object, found Array" },
        { "20 MB", "WWW error: response body larger than 65536 bytes" },
        { "100,000 deep", "WWW error: response body larger than 65536 bytes" },
        { "slow", "WWW error: timed out after 0.5 s" },
    };

    [Theory]
    [MemberData(nameof(BrokenServers))]
    public async Task A_broken_server_leaves_the_defaults_and_says_why(string fault, string logged)
    {
        // A label added to BrokenServers needs an arm here, otherwise the test ends in the
        // exception of the last arm.
        RequestDelegate answer = fault switch
        {
            "500" => FaultServer.Answer("oops", "text/plain", 500),
            "html" => FaultServer.Answer("<!DOCTYPE html><html><body>It works!</body></html>", "text/html"),
            "[]" => FaultServer.Answer("[]"),
            "20 MB" => async context =>
            {
                // The prefix is 14 bytes, so one chunk is 65,550 bytes and already over the 65536
                // limit; 320 of them make about 20 MB.
                var chunk = Encoding.ASCII.GetBytes("{\"videoUrl\": \"" + new string('x', 64 * 1024));
                // The loop ends early once the client hangs up, so the server does not go on
                // producing a body that nobody reads.
                for (var i = 0; i < 320 && !context.RequestAborted.IsCancellationRequested; i++)
                {
                    await context.Response.Body.WriteAsync(chunk, context.RequestAborted);
                }
            },
            "100,000 deep" => FaultServer.Answer(new string('[', 100_000) + new string(']', 100_000)),
            "slow" => async context =>
            {
                // The client gives up after 0.5 s, and the abort token then ends this delay, so
                // closing the server need not wait out the minute.
                await Task.Delay(TimeSpan.FromSeconds(60), context.RequestAborted);
                await FaultServer.Answer("{\"menuBreak\": 3}")(context);
            },
            _ => throw new ArgumentOutOfRangeException(nameof(fault)),
        };
        await using var server = await FaultServer.StartAsync(answer);
        await AssertPlaysWithDefaults(server.Address, logged);
    }

    [Fact]
    public async Task A_server_that_is_down_leaves_the_defaults_and_says_so()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        // The port must be read while the listener is active; after Stop the endpoint goes back to
        // the requested port 0.
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        // Stopping frees the port the system picked, so a connection to it is refused at once
        // instead of timing out.
        probe.Stop();

        await AssertPlaysWithDefaults($"http://127.0.0.1:{port}/", "WWW error: connection refused by 127.0.0.1:" + port);
    }

    [Fact]
    public async Task An_empty_document_is_processed_and_changes_nothing()
    {
        await using var server = await FaultServer.StartAsync(FaultServer.Answer("{}"));
        await using var web = WebRun.At(server.Address);
        AppSettings.WEB_TIMEOUT = Timeout;
        web.Run.Start();
        Assert.True(web.SettleFetch());

        // An object without keys is a valid answer, so it counts as loaded, unlike the refused
        // documents, although each value keeps its default.
        Assert.True(WebConfiguration.isLoadedFromWeb);
        Assert.Equal(Defaults, Json.Serialize(WebConfigurator.Configuration()));
    }

    /// <summary>
    /// Each case fails at a different stage: 16 bytes with no picture signature, a header claiming
    /// 20000 where 2048 is the limit, the first 400 bytes of a real JPEG, and 3145728 bytes against
    /// a limit of 2097152.
    /// </summary>
    public static TheoryData<string, byte[], string> BadPictures => new()
    {
        { "not a picture", Encoding.ASCII.GetBytes("<html>404</html>"), "interstitial is NOT loaded: the server sent 16 bytes that are not a PNG or JPEG picture" },
        { "huge", PngHeader(20_000, 20_000), "interstitial is NOT loaded: the server sent a 20000 x 20000 picture, larger than 2048 x 2048" },
        { "truncated", TestContent.ShippedPicture[..400], "interstitial is NOT loaded: the server sent a picture cut short" },
        { "too big", new byte[3 * 1024 * 1024], "interstitial is NOT loaded: response body larger than 2097152 bytes" },
    };

    [Theory]
    [MemberData(nameof(BadPictures))]
    public async Task A_picture_that_does_not_decode_is_not_stored_and_the_ad_is_not_ready(string what, byte[] picture, string logged)
    {
        // The label only tells the cases apart in the test results; the discard marks it as
        // deliberately unused.
        _ = what;
        await using var server = await FaultServer.StartAsync(
            FaultServer.Answer("""{"interstitialApps": ["com.roadwise.parking"], "gameEnterBreak": 3}"""), FaultServer.Bytes(picture));
        await using var web = WebRun.At(server.Address);
        web.Run.Start();
        Assert.True(web.SettleFetch());

        Assert.True(web.Logged(logged), string.Join("\n", web.Log));
        // A failed download must leave no trace: no ready ad, no link to open and no file that a
        // later start could pick up.
        Assert.False(InterstitialAd.IsReady());
        Assert.Null(InterstitialAd.URL);
        Assert.False(web.World.Files.Exists(InterstitialAd.RelativePath));
    }

    [Fact]
    public async Task An_app_id_from_the_server_is_one_escaped_path_segment_and_never_a_file_name()
    {
        await using var server = await FaultServer.StartAsync(
            FaultServer.Answer("""{"iconApps": ["../../../etc/passwd?x=1#y"]}"""), FaultServer.Bytes(TestContent.ShippedPicture));
        await using var web = WebRun.At(server.Address);
        web.Open("main");
        Assert.True(web.SettleFetch());

        // The slashes, the question mark, the equals sign and the hash are escaped, so the id
        // cannot add folders, a query or a fragment. Case is ignored because %2F and %2f mean the
        // same.
        Assert.Contains("/apps/webconfigurator/ads_480x320/..%2F..%2F..%2Fetc%2Fpasswd%3Fx%3D1%23y.jpg", server.Requested, StringComparer.OrdinalIgnoreCase);
        Assert.True(IconAd.IsReady());
        // The picture itself is good and gets stored, but under a fixed name that takes nothing
        // from the id.
        Assert.Equal(["iconad"], Directory.GetFiles(Path.Combine(web.World.DataDirectory, "quenlix")).Select(Path.GetFileName));
    }

    /// <summary>The level starts and answers its controls while the configuration is faulty or still on its way.</summary>
    private static async Task AssertPlaysWithDefaults(string address, string logged)
    {
        await using var web = WebRun.At(address);
        AppSettings.WEB_TIMEOUT = Timeout;

        // The level starts and the start panel must be gone before SettleFetch is called. Moving
        // the fetch wait up would hide a level that waits for the network.
        web.Run.Start();
        web.Run.Go();
        Assert.False(web.Run.Shown(web.Run.Game.panelStart));
        Assert.True(web.SettleFetch());

        Assert.True(web.Logged(logged), $"no '{logged}' in:\n{string.Join("\n", web.Log)}");
        Assert.False(WebConfiguration.isLoadedFromWeb);
        Assert.Equal(Defaults, Json.Serialize(WebConfigurator.Configuration()));
        Assert.False(web.World.Files.Exists(IconAd.RelativePath) || web.World.Files.Exists(InterstitialAd.RelativePath));
        // Still playing: the car takes the throttle.
        var car = web.Run.Car;
        web.Run.Click("SeatBelt");
        web.Run.RunUntil(() =>
        {
            // The input is set inside the condition, so it is applied again each time the
            // condition is evaluated.
            car.ScriptedInput = new DriverInput { Throttle = 1f };
            return car.speedKmh > 10f;
        }, 10f);
        Assert.True(car.speedKmh > 10f, $"the car stands at {car.speedKmh:F1} km/h");
    }

    /// <summary>A PNG signature and header that claim a size, and nothing of the picture itself.</summary>
    private static byte[] PngHeader(int width, int height)
    {
        // The 33 bytes are 8 of signature, 4 of length, 4 of type, 13 of header data and 4 of
        // checksum. The checksum stays zero, and the "huge" case still expects the complaint about
        // size.
        var bytes = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(8), 13);
        Encoding.ASCII.GetBytes("IHDR").CopyTo(bytes, 12);
        // PNG numbers are big-endian: 20000 is 0x4E20 and is written as 00 00 4E 20.
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        // Eight bits per channel, and below it colour type 6, which is RGB with alpha.
        bytes[24] = 8;
        bytes[25] = 6;
        return bytes;
    }
}
