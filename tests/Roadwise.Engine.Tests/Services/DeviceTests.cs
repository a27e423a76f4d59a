/*
 * These tests drive Device through the delegates given to its constructor, so no program is
 * started and no real environment variable is read. A fake launcher records or rejects the start
 * request, which shows what OpenUrl lets through and how it passes it on. A dictionary stands in
 * for the locale variables, and an event counter checks that quitting is announced once.
 */
using System.ComponentModel;
using System.Diagnostics;

namespace Roadwise.Engine.Tests;

public sealed class DeviceTests
{
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("http://a.example/\r\nx")]
    [InlineData("http://a.example/\nx")]
    [InlineData("https://a.example/\0x")]
    [InlineData("https://a.example/\tx")]
    [InlineData("/etc/passwd")]
    [InlineData("a.example/page")]
    [InlineData("roadwise://open?level=3")]
    [InlineData("   ")]
    [InlineData("")]
    public void OpenUrl_refuses_anything_but_plain_web_and_mail_addresses(string url)
    {
        var launches = new List<ProcessStartInfo>();
        // The launcher would report success, so a false result can only come from OpenUrl refusing
        // the address itself.
        var device = new Device(launcher: start =>
        {
            launches.Add(start);
            return true;
        });
        using var log = new LogCapture();

        Assert.False(device.OpenUrl(url));

        Assert.Empty(launches);
        var warnings = log.Containing("refused to open").Where(line => line.Level == LogLevel.Warning).ToList();
        Assert.NotEmpty(warnings);
        // Some cases contain line breaks; the warning must not repeat them raw, or one refused
        // address could look like several log lines.
        Assert.All(warnings, line => Assert.DoesNotContain('\n', line.Message));
    }

    [Theory]
    [InlineData("https://example.com/levels?id=3&lang=de", "https://example.com/levels?id=3&lang=de")]
    [InlineData("http://example.com/", "http://example.com/")]
    [InlineData("mailto:support@example.com?subject=Hello", "mailto:support@example.com?subject=Hello")]
    [InlineData("https://example.com/a b\"c", "https://example.com/a%20b%22c")]
    public void OpenUrl_hands_the_address_to_the_opener_as_one_argument_without_a_shell(string url, string argument)
    {
        var launches = new List<ProcessStartInfo>();
        var device = new Device(launcher: start =>
        {
            launches.Add(start);
            return true;
        });

        Assert.True(device.OpenUrl(url));

        // The address travels as a single ArgumentList entry with no shell, so characters such as
        // & in a query stay part of it instead of being read as shell syntax. The last case also
        // shows escaping: a space becomes %20 and a quote %22.
        var launch = Assert.Single(launches);
        Assert.False(launch.UseShellExecute);
        Assert.Equal(argument, Assert.Single(launch.ArgumentList));
        Assert.Equal("", launch.Arguments);
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal("xdg-open", launch.FileName);
        }
    }

    [Fact]
    public void OpenUrl_reports_a_missing_opener_as_false()
    {
        // Process.Start throws this exception type when the program cannot be found, and OpenUrl
        // must turn it into false.
        var device = new Device(launcher: _ => throw new Win32Exception(2, "No such file or directory"));

        Assert.False(device.OpenUrl("https://example.com/"));
    }

    [Theory]
    [InlineData(null, null, "de_DE.UTF-8", "German", "de")]
    [InlineData("", "", "ru_RU.UTF-8", "Russian", "ru")]
    [InlineData("tr_TR.UTF-8", "de_DE.UTF-8", "en_US.UTF-8", "Turkish", "tr")]
    [InlineData(null, "hr_HR.UTF-8", "en_US.UTF-8", "Croatian", "hr")]
    [InlineData("  ", "nl_NL@euro", "fr_FR", "Dutch", "nl")]
    [InlineData(null, null, "zh_CN.GB2312", "Chinese", "zh")]
    [InlineData(null, null, "es", "Spanish", "es")]
    [InlineData(null, null, "sv-SE", "Swedish", "sv")]
    [InlineData("it_IT", null, null, "Italian", "it")]
    [InlineData("C", null, "de_DE.UTF-8", "English", "en")]
    [InlineData(null, null, "POSIX", "English", "en")]
    [InlineData(null, null, "C.UTF-8", "English", "en")]
    [InlineData(null, null, null, "English", "en")]
    [InlineData(null, null, "xx_YY.UTF-8", "Unknown", "xx")]
    [InlineData(null, null, "12345", "Unknown", "")]
    public void SystemLanguage_comes_from_LC_ALL_then_LC_MESSAGES_then_LANG(
        string? lcAll, string? lcMessages, string? lang, string language, string code)
    {
        // Null, empty or blank values fall through to the next variable, but "C" counts as set: in
        // LC_ALL it gives English although LANG says German. The code is the part before "_", "-",
        // "." or "@", so "nl_NL@euro" gives "nl". An unlisted code such as "xx" is kept while the
        // name becomes Unknown, and "12345" yields no code at all.
        var environment = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };

        var device = new Device(environment: name => environment.GetValueOrDefault(name));

        Assert.Equal(language, device.SystemLanguage);
        Assert.Equal(code, device.SystemLanguageCode);
    }

    [Fact]
    public void Quit_sets_the_flag_and_tells_the_host_once()
    {
        var device = new Device(launcher: _ => true);
        var told = 0;
        device.Quitting += () => told++;

        device.Quit();
        // The second call must leave the flag set without raising the event again, so a host that
        // shuts down on it does so once.
        device.Quit();

        Assert.True(device.QuitRequested);
        Assert.Equal(1, told);
    }
}
