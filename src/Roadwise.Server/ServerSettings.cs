namespace Roadwise.Server;

/// <summary>The "Roadwise" section of appsettings.json (or the command line: --Roadwise:Content=DIR).</summary>
public sealed class ServerSettings
{
    public const string Section = "Roadwise";

    /// <summary>The folder the server answers from; a relative path is taken from the server's own folder.</summary>
    public string Content { get; set; } = "content";

    /// <summary>Requests with a larger body are refused with 413 (the configurator takes none; the review form is small).</summary>
    public long MaxRequestBodyBytes { get; set; } = 64 * 1024;

    /// <summary>The configuration document is a few hundred bytes; a bigger one is a mistake in the content folder.</summary>
    public long MaxDocumentBytes { get; set; } = 64 * 1024;

    /// <summary>A house-ad picture is 480 x 320; anything past this is not one.</summary>
    public long MaxPictureBytes { get; set; } = 2 * 1024 * 1024;
}
