using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.Extensions.FileProviders;

namespace Roadwise.Server;

/// <summary>
/// The files the server answers with: the configuration document and the house-ad pictures, all
/// under one content folder. Names that arrive in a request are checked before they come near the
/// disk, and files are opened only through a provider rooted in the folder they belong to.
/// </summary>
public sealed partial class ServerContent
{
    public const string DocumentPath = "webconfigurator/android/api_v2.json";
    public const string PicturesFolder = "webconfigurator/ads_480x320";

    /// <summary>Deeper than any document of ours; a deeper one is refused before it is read whole.</summary>
    public const int MaxDocumentDepth = 16;

    private static readonly string[] BreakKeys = ["menuBreak", "gameEnterBreak", "gameBreak", "gameExitBreak", "menuExitBreak", "currentAppVersion"];
    private static readonly string[] ListKeys = ["iconApps", "interstitialApps", "moreApps"];
    private static readonly string[] TextKeys = ["appIdsJson", "videoUrl", "iconAppId", "interstitialAppId", "moreAppsAppId"];

    private readonly PhysicalFileProvider _pictures;
    private readonly ServerSettings _settings;

    public ServerContent(string root, ServerSettings settings)
    {
        Root = Path.GetFullPath(root);
        _settings = settings;
        if (!Directory.Exists(Root))
        {
            throw new ServerContentException($"content folder {Root} does not exist");
        }
        var pictures = Path.Combine(Root, PicturesFolder);
        Directory.CreateDirectory(pictures);
        _pictures = new PhysicalFileProvider(pictures);
    }

    public string Root { get; }

    public string DocumentFile => Path.Combine(Root, DocumentPath);

    /// <summary>
    /// A store package id: dot-separated words of letters, digits and underscores. Nothing else can
    /// name a picture, so no separator, "..", leading dot or odd character ever reaches a path.
    /// </summary>
    public static bool IsAppId(string? text) => text is { Length: > 0 and <= 200 } && AppIdPattern().IsMatch(text);

    /// <summary>The document's text, checked; throws <see cref="ServerContentException"/> naming the file and the problem.</summary>
    public string ReadDocument()
    {
        var file = DocumentFile;
        var info = new FileInfo(file);
        if (!info.Exists)
        {
            throw new ServerContentException($"{file}: the configuration document is missing");
        }
        if (info.Length > _settings.MaxDocumentBytes)
        {
            throw new ServerContentException($"{file}: {info.Length} bytes, more than the {_settings.MaxDocumentBytes} a configuration document may have");
        }
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ServerContentException($"{file}: cannot be read: {ex.Message}");
        }
        Check(file, text);
        return text;
    }

    /// <summary>The picture of a checked app id, or null when there is none.</summary>
    public IFileInfo? Picture(string appId)
    {
        if (!IsAppId(appId))
        {
            return null;
        }
        var file = _pictures.GetFileInfo(appId + ".jpg");
        return file is { Exists: true, IsDirectory: false } && file.Length <= _settings.MaxPictureBytes ? file : null;
    }

    /// <summary>One JSON object whose known keys have the types the game reads them as.</summary>
    internal static void Check(string file, string text)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = MaxDocumentDepth });
        }
        catch (JsonException ex)
        {
            throw new ServerContentException($"{file}: not valid JSON: {ex.Message}");
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new ServerContentException($"{file}: the document must be one JSON object, not {root.ValueKind}");
            }
            foreach (var property in root.EnumerateObject())
            {
                var value = property.Value;
                var name = property.Name;
                if (BreakKeys.Contains(name) && !(value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out _)))
                {
                    throw new ServerContentException($"{file}: \"{name}\" must be a whole number, not {value.GetRawText()}");
                }
                if (ListKeys.Contains(name) && !IsListOfAppIds(value))
                {
                    throw new ServerContentException($"{file}: \"{name}\" must be a list of package ids, not {value.GetRawText()}");
                }
                if (TextKeys.Contains(name) && value.ValueKind is not (JsonValueKind.String or JsonValueKind.Null))
                {
                    throw new ServerContentException($"{file}: \"{name}\" must be text, not {value.GetRawText()}");
                }
            }
        }
    }

    private static bool IsListOfAppIds(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            return false;
        }
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String || !IsAppId(item.GetString()))
            {
                return false;
            }
        }
        return true;
    }

    [GeneratedRegex(@"^[A-Za-z0-9_]+(\.[A-Za-z0-9_]+)*$", RegexOptions.CultureInvariant)]
    private static partial Regex AppIdPattern();
}
