using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Roadwise.Server;

/// <summary>
/// The game's web server: the configuration document, the house-ad pictures and a health check,
/// from a content folder of its own. Each group of endpoints maps itself in <see cref="Create"/>;
/// the review collector joins them as one more group.
/// </summary>
public static class RoadwiseServer
{
    /// <summary>
    /// Builds the server from the command line and appsettings.json; throws <see cref="ServerContentException"/>
    /// for bad content. <paramref name="configure"/> sees the builder last (a test adds its log listener).
    /// </summary>
    public static WebApplication Create(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            // appsettings.json and the content folder live beside the executable, wherever it is started from.
            ContentRootPath = AppContext.BaseDirectory,
        });
        var settings = builder.Configuration.GetSection(ServerSettings.Section).Get<ServerSettings>() ?? new ServerSettings();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = settings.MaxRequestBodyBytes;
            kestrel.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            kestrel.Limits.MaxRequestHeaderCount = 50;
            kestrel.Limits.MaxRequestLineSize = 4 * 1024;
            kestrel.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(10);
            kestrel.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(30);
            kestrel.Limits.MaxConcurrentConnections = 1000;
        });

        var content = new ServerContent(Path.Combine(builder.Environment.ContentRootPath, settings.Content), settings);
        // Refuse to start on a document the game could not use, rather than hand it out.
        content.ReadDocument();
        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton(content);
        configure?.Invoke(builder);

        var app = builder.Build();
        app.UseMiddleware<RequestLog>();
        app.MapGet("/health", Health);
        WebConfiguratorEndpoints.Map(app);
        app.Logger.LogInformation("serving {Content}", content.Root);
        return app;
    }

    /// <summary>
    /// Starts the server on a free loopback port, answering from <paramref name="contentFolder"/>
    /// (tests, and anyone who wants one beside a game on the same machine).
    /// </summary>
    public static async Task<WebApplication> StartOnFreePortAsync(string contentFolder, Action<WebApplicationBuilder>? configure = null)
    {
        var app = Create(["--urls=http://127.0.0.1:0", $"--{ServerSettings.Section}:Content={contentFolder}"], configure);
        await app.StartAsync();
        return app;
    }

    /// <summary>Where a started server listens, with a trailing slash: what the game's --web-server takes.</summary>
    public static string BaseAddress(WebApplication app)
    {
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        var first = addresses?.FirstOrDefault() ?? throw new InvalidOperationException("the server is not listening");
        return first.TrimEnd('/') + "/";
    }

    private static IResult Health(ServerContent content)
    {
        try
        {
            content.ReadDocument();
            return Results.Json(new { status = "ok" });
        }
        catch (ServerContentException ex)
        {
            return Results.Json(new { status = "broken", problem = ex.Message }, statusCode: StatusCodes.Status503ServiceUnavailable);
        }
    }
}
