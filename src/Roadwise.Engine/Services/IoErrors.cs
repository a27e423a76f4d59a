namespace Roadwise.Engine;

/// <summary>
/// What a failed file operation means for the player, in a few words ("the disk is full") instead of
/// the system's sentence. Null when it is none of the usual causes; the caller then says the system's.
/// </summary>
public static class IoErrors
{
    // On Linux and macOS .NET puts the errno in HResult; these numbers are the same on both.
    private const int ENOSPC = 28;
    private const int EROFS = 30;

    private const int WindowsDiskFull = unchecked((int)0x80070070);
    private const int WindowsHandleDiskFull = unchecked((int)0x80070027);
    private const int WindowsWriteProtect = unchecked((int)0x80070013);

    public static string? Describe(Exception ex)
    {
        if (ex is UnauthorizedAccessException)
        {
            return "access is denied";
        }
        if (ex is not IOException)
        {
            return null;
        }
        var unix = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();
        return ex.HResult switch
        {
            ENOSPC when unix => "the disk is full",
            EROFS when unix => "the disk is read-only",
            WindowsDiskFull or WindowsHandleDiskFull => "the disk is full",
            WindowsWriteProtect => "the disk is read-only",
            _ => null,
        };
    }
}
