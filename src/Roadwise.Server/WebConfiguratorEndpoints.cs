/*
 * Registers two GET routes whose handlers take their data from the shared ServerContent. Document
 * checks the query before it touches the content folder, then has the file read and checked
 * afresh, so an edited file is served without a restart. Picture strips the extension and leaves
 * the checks on the id and the file to ServerContent.
 */
using System.Globalization;

namespace Roadwise.Server;

/// <summary>
/// What the game asks for at start-up: the configuration document for its package id and version,
/// and the 480 x 320 pictures of the apps it promotes.
/// </summary>
public static class WebConfiguratorEndpoints
{
    public const string DocumentRoute = "/apps/webconfigurator/android/api_v2.php";
    public const string PictureRoute = "/apps/webconfigurator/ads_480x320/{file}";

    public static void Map(WebApplication app)
    {
        app.MapGet(DocumentRoute, Document);
        app.MapGet(PictureRoute, Picture);
    }

    private static IResult Document(HttpContext http, ServerContent content, ILoggerFactory logs)
    {
        var log = logs.CreateLogger("webconfigurator");
        var query = http.Request.Query;
        // A missing parameter becomes an empty string and a repeated one is joined with commas, so
        // IsAppId refuses both.
        var app = query["app"].ToString();
        var version = query["v"].ToString();
        if (!ServerContent.IsAppId(app))
        {
            return Results.Text("app: a package id is required", statusCode: StatusCodes.Status400BadRequest);
        }
        // The version may be left out. NumberStyles.None takes digits only: "12" passes, while
        // "-1", "1.2" and "3000000000" (past int) get a 400.
        if (version.Length > 0 && !int.TryParse(version, NumberStyles.None, CultureInfo.InvariantCulture, out _))
        {
            return Results.Text("v: the app's version is a whole number", statusCode: StatusCodes.Status400BadRequest);
        }
        try
        {
            var document = content.ReadDocument();
            log.LogInformation("configuration for {App} version {Version}", app, version.Length > 0 ? version : "?");
            return Results.Text(document, "application/json; charset=utf-8");
        }
        catch (ServerContentException ex)
        {
            // The file was fine at start and has been broken since: the game keeps its defaults.
            log.LogError("configuration document unusable: {Problem}", ex.Message);
            return Results.Problem("the configuration document is broken", statusCode: StatusCodes.Status500InternalServerError);
        }
    }

    private static IResult Picture(string file, ServerContent content)
    {
        const string Suffix = ".jpg";
        if (!file.EndsWith(Suffix, StringComparison.Ordinal))
        {
            return Results.NotFound();
        }
        // "com.example.game.jpg" is looked up as "com.example.game"; a malformed id, an absent
        // file and an oversized one come back as null and give the same 404.
        var picture = content.Picture(file[..^Suffix.Length]);
        return picture is null ? Results.NotFound() : Results.Stream(picture.CreateReadStream(), "image/jpeg");
    }
}
