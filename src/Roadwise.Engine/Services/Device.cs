using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;

namespace Roadwise.Engine;

/// <summary>
/// What the game asks of the machine it runs on: the player's language, opening an address in the
/// browser, quitting, the clock and random numbers. The clock, random source, environment and
/// launcher are seams so tests can steer them.
/// </summary>
public sealed class Device
{
    private const string Tag = "device";

    private static readonly Dictionary<string, string> LanguageNames = new(StringComparer.Ordinal)
    {
        ["af"] = "Afrikaans", ["ar"] = "Arabic", ["be"] = "Belarusian", ["bg"] = "Bulgarian",
        ["ca"] = "Catalan", ["cs"] = "Czech", ["da"] = "Danish", ["de"] = "German",
        ["el"] = "Greek", ["en"] = "English", ["es"] = "Spanish", ["et"] = "Estonian",
        ["eu"] = "Basque", ["fa"] = "Persian", ["fi"] = "Finnish", ["fo"] = "Faroese",
        ["fr"] = "French", ["he"] = "Hebrew", ["hi"] = "Hindi", ["hr"] = "Croatian",
        ["hu"] = "Hungarian", ["id"] = "Indonesian", ["is"] = "Icelandic", ["it"] = "Italian",
        ["ja"] = "Japanese", ["ko"] = "Korean", ["lt"] = "Lithuanian", ["lv"] = "Latvian",
        ["nb"] = "Norwegian", ["nl"] = "Dutch", ["nn"] = "Norwegian", ["no"] = "Norwegian",
        ["pl"] = "Polish", ["pt"] = "Portuguese", ["ro"] = "Romanian", ["ru"] = "Russian",
        ["sk"] = "Slovak", ["sl"] = "Slovenian", ["sr"] = "Serbian", ["sv"] = "Swedish",
        ["th"] = "Thai", ["tr"] = "Turkish", ["uk"] = "Ukrainian", ["vi"] = "Vietnamese",
        ["zh"] = "Chinese",
    };

    private readonly Func<ProcessStartInfo, bool> _launcher;

    /// <param name="environment">Reads an environment variable; given one, the language always comes from
    /// LC_ALL / LC_MESSAGES / LANG whatever the platform (tests). Null: the process environment on Linux,
    /// the current UI culture elsewhere.</param>
    /// <param name="launcher">Starts the platform opener; returns whether it started. Null: Process.Start.</param>
    public Device(Func<string, string?>? environment = null, Func<ProcessStartInfo, bool>? launcher = null)
    {
        _launcher = launcher ?? StartProcess;
        SystemLanguageCode = environment is not null || OperatingSystem.IsLinux()
            ? CodeFromLocaleVariables(environment ?? Environment.GetEnvironmentVariable)
            : CultureInfo.CurrentUICulture.TwoLetterISOLanguageName.ToLowerInvariant();
        SystemLanguage = LanguageNames.TryGetValue(SystemLanguageCode, out var name) ? name : "Unknown";
    }

    /// <summary>The player's language as an English name ("German", "Chinese"), or "Unknown".</summary>
    public string SystemLanguage { get; }

    /// <summary>Lower-case ISO 639-1 code ("de"); "en" for the C/POSIX locale; "" when nothing usable is set.</summary>
    public string SystemLanguageCode { get; }

    public Func<DateTime> Clock { get; set; } = static () => DateTime.UtcNow;

    public DateTime UtcNow => Clock();

    /// <summary>Replace with a seeded instance in tests. Main thread only when replaced (System.Random is not thread-safe).</summary>
    public Random Random { get; set; } = Random.Shared;

    public bool QuitRequested { get; private set; }

    /// <summary>Puts text on the system clipboard and says whether it did; set by a host that has one.</summary>
    public Func<string, bool>? Clipboard { get; set; }

    /// <summary>False when the host has no clipboard (headless runs) or it refused the text.</summary>
    public bool CopyToClipboard(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Clipboard?.Invoke(text) ?? false;
    }

    /// <summary>Raised once, by the first <see cref="Quit"/>; the host closes the window after the frame.</summary>
    public event Action? Quitting;

    public void Quit()
    {
        if (QuitRequested)
        {
            return;
        }
        QuitRequested = true;
        Quitting?.Invoke();
    }

    /// <summary>
    /// Opens an http, https or mailto address with the platform's opener. Anything else is refused and logged:
    /// addresses can come from downloaded configuration, and file: or a custom scheme would start programs.
    /// The address goes to the opener as one argument, never through a shell.
    /// </summary>
    public bool OpenUrl(string url)
    {
        if (!TryAccept(url, out var address, out var reason))
        {
            EngineLog.Warning(Tag, $"refused to open '{LogText.Printable(url)}': {reason}");
            return false;
        }

        var start = new ProcessStartInfo
        {
            FileName = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open",
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(address);
        try
        {
            if (_launcher(start))
            {
                return true;
            }
            EngineLog.Warning(Tag, $"{start.FileName} did not start for {address}");
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or IOException)
        {
            EngineLog.Warning(Tag, $"could not run {start.FileName} for {address}: {ex.Message}");
        }
        return false;
    }

    private static bool TryAccept(string? url, out string address, out string reason)
    {
        address = "";
        if (string.IsNullOrWhiteSpace(url))
        {
            reason = "empty address";
            return false;
        }
        foreach (var c in url)
        {
            if (char.IsControl(c) || c is '\u2028' or '\u2029')
            {
                reason = "it contains a control character or line break";
                return false;
            }
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            reason = "not an absolute address";
            return false;
        }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeMailto)
        {
            reason = $"scheme '{uri.Scheme}' is not http, https or mailto";
            return false;
        }
        // The escaped form: spaces and quotes become %20 and %22, so the opener cannot split or re-quote it.
        address = uri.AbsoluteUri;
        reason = "";
        return true;
    }

    private static bool StartProcess(ProcessStartInfo start)
    {
        using var process = Process.Start(start);
        return process is not null;
    }

    /// <summary>
    /// POSIX order: LC_ALL overrides LC_MESSAGES, which overrides LANG; the first non-empty wins.
    /// "de_DE.UTF-8@euro" → "de". The C and POSIX locales (and no locale at all) mean untranslated text: English.
    /// </summary>
    internal static string CodeFromLocaleVariables(Func<string, string?> environment)
    {
        string? locale = null;
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = environment(name);
            if (!string.IsNullOrWhiteSpace(value))
            {
                locale = value.Trim();
                break;
            }
        }
        if (locale is null)
        {
            return "en";
        }

        var end = locale.IndexOfAny(['.', '@']);
        var language = end >= 0 ? locale[..end] : locale;
        var separator = language.IndexOfAny(['_', '-']);
        if (separator >= 0)
        {
            language = language[..separator];
        }
        language = language.ToLowerInvariant();
        if (language is "c" or "posix")
        {
            return "en";
        }
        if (language.Length is < 2 or > 3 || !IsAsciiLetters(language))
        {
            return "";
        }
        return language;
    }

    private static bool IsAsciiLetters(string text)
    {
        foreach (var c in text)
        {
            if (!char.IsAsciiLetterLower(c))
            {
                return false;
            }
        }
        return true;
    }
}
