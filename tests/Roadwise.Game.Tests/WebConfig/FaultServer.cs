/*
 * Runs a small Kestrel server inside the test process, so that the game's web code meets real HTTP
 * faults. StartAsync wires the handlers, starts listening and only then fills in Address, so
 * callers get a server that is ready to be asked. Answer and Bytes make ready handlers, and a test
 * can pass its own delegate for slower or stranger behaviour.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Roadwise.Game.Tests.WebConfig;

/// <summary>
/// A real HTTP server on a free loopback port that answers the game's two requests however a test
/// wants a broken server to: wrong status, wrong body, too slow, too big. It notes every path asked.
/// </summary>
internal sealed class FaultServer : IAsyncDisposable
{
    private readonly WebApplication app;

    private FaultServer(WebApplication app)
    {
        this.app = app;
    }

    public string Address { get; private set; } = "";

    public List<string> Requested { get; } = new();

    public static async Task<FaultServer> StartAsync(RequestDelegate document, RequestDelegate? picture = null)
    {
        var builder = WebApplication.CreateSlimBuilder();
        // Port 0 lets the system pick a free port, so the real address can only be read after the
        // start.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        var app = builder.Build();
        var server = new FaultServer(app);
        // Runs ahead of the endpoints, so a path that matches no route is noted too.
        app.Use(async (context, next) =>
        {
            // Requests may be handled on several threads at once and a List does not allow
            // concurrent writes.
            lock (server.Requested)
            {
                // As it came over the wire, escapes and all.
                server.Requested.Add(context.Features.Get<Microsoft.AspNetCore.Http.Features.IHttpRequestFeature>()!.RawTarget);
            }
            await next(context);
        });
        app.MapGet("/apps/webconfigurator/android/api_v2.php", document);
        app.MapGet("/apps/webconfigurator/ads_480x320/{file}", picture ?? (context => Results.NotFound().ExecuteAsync(context)));
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        // Trims and adds the slash so that the address ends in exactly one.
        server.Address = address.TrimEnd('/') + "/";
        return server;
    }

    public static RequestDelegate Answer(string body, string contentType = "application/json", int status = 200) => async context =>
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = contentType;
        await context.Response.WriteAsync(body, context.RequestAborted);
    };

    public static RequestDelegate Bytes(byte[] body) => async context =>
    {
        context.Response.ContentType = "image/jpeg";
        await context.Response.Body.WriteAsync(body, context.RequestAborted);
    };

    public async ValueTask DisposeAsync()
    {
        // Limits the graceful stop to two seconds, so a handler that is still stalling does not
        // hold up the end of the test.
        using var quick = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        await app.StopAsync(quick.Token);
        await app.DisposeAsync();
    }
}
