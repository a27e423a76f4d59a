using System.Text.Json;
using Roadwise.Engine;
using Roadwise.Game.WebConfig;

namespace Roadwise;

/// <summary>
/// The build settings a player or deployer may change without a rebuild: the web server and the
/// native plug-in's class. From strongest to weakest: the command line (--web-server), the
/// environment (ROADWISE_WEB_SERVER, ROADWISE_NATIVE_PLUGIN) and &lt;data dir&gt;/settings.json
/// ({"webServerUrl": "...", "nativePluginClass": "..."}). None set: no web server, the desktop plug-in.
/// </summary>
public static class GameSettings
{
    public const string FileName = "settings.json";
    public const string WebServerVariable = "ROADWISE_WEB_SERVER";
    public const string NativePluginVariable = "ROADWISE_NATIVE_PLUGIN";

    /// <summary>The largest settings file read; it holds two addresses.</summary>
    public const long MaxFileBytes = 64 * 1024;

    /// <summary>Sets <see cref="AppSettings"/>; false, having said what is wrong and where, for a bad value or file.</summary>
    public static bool Apply(string dataDir, string? commandLineWebServer, Func<string, string?> environment, TextWriter error)
    {
        if (Resolve(dataDir, commandLineWebServer, environment, error) is not { } settings)
        {
            return false;
        }
        AppSettings.WEB_SERVER_URL = settings.WebServer;
        AppSettings.NATIVE_PLUGIN_CLASS = settings.PluginClass;
        EngineLog.Info("app", settings.WebServer is null ? "no web server set" : $"web server {settings.WebServer} (from {settings.Source})");
        return true;
    }

    /// <summary>The settings in force, or null (having said why) when one of them is bad.</summary>
    public static Resolved? Resolve(string dataDir, string? commandLineWebServer, Func<string, string?> environment, TextWriter error)
    {
        var path = Path.Combine(dataDir, FileName);
        if (!TryReadFile(path, out var fileWebServer, out var filePlugin, out var problem))
        {
            error.WriteLine($"{path}: {problem}");
            return null;
        }

        string source;
        string? webServer;
        if (commandLineWebServer is not null)
        {
            (source, webServer) = ("--web-server", commandLineWebServer);
        }
        else if (environment(WebServerVariable) is { } variable)
        {
            (source, webServer) = (WebServerVariable, variable);
        }
        else
        {
            (source, webServer) = ($"{path}: webServerUrl", fileWebServer);
        }
        if (!AppSettings.TryParseWebServer(webServer, out var url, out var reason))
        {
            error.WriteLine($"{source} {reason}");
            return null;
        }
        var plugin = environment(NativePluginVariable) is { Length: > 0 } named ? named : filePlugin;
        return new Resolved(url, source, string.IsNullOrWhiteSpace(plugin) ? AppSettings.DEFAULT_NATIVE_PLUGIN_CLASS : plugin.Trim());
    }

    /// <summary>The web server (null: none) and where it was given, and the plug-in's class.</summary>
    public sealed record Resolved(string? WebServer, string Source, string PluginClass);

    private static bool TryReadFile(string path, out string? webServer, out string? plugin, out string problem)
    {
        webServer = plugin = null;
        problem = "";
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            return true;
        }
        if (info.Length > MaxFileBytes)
        {
            problem = $"{info.Length} bytes; a settings file has at most {MaxFileBytes}";
            return false;
        }
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { MaxDepth = 4 });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "must be one JSON object, e.g. {\"webServerUrl\": \"http://127.0.0.1:5080/\"}";
                return false;
            }
            foreach (var property in document.RootElement.EnumerateObject())
            {
                switch (property.Name)
                {
                    case "webServerUrl" when property.Value.ValueKind is JsonValueKind.String or JsonValueKind.Null:
                        webServer = property.Value.GetString();
                        break;
                    case "nativePluginClass" when property.Value.ValueKind is JsonValueKind.String or JsonValueKind.Null:
                        plugin = property.Value.GetString();
                        break;
                    case "webServerUrl" or "nativePluginClass":
                        problem = $"\"{property.Name}\" must be text, not {property.Value.GetRawText()}";
                        return false;
                    default:
                        problem = $"unknown setting \"{property.Name}\"; the settings are webServerUrl and nativePluginClass";
                        return false;
                }
            }
            return true;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            problem = $"cannot be read as settings: {ex.Message}";
            return false;
        }
    }
}
