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

    public static string? Describe(Exception ex) => Classify(ex) switch
    {
        IoProblem.AccessDenied => "access is denied",
        IoProblem.DiskFull => "the disk is full",
        IoProblem.DiskReadOnly => "the disk is read-only",
        _ => null,
    };

    /// <summary>Which of the usual causes the failure is; <see cref="IoProblem.Other"/> when none.</summary>
    public static IoProblem Classify(Exception ex)
    {
        if (ex is UnauthorizedAccessException)
        {
            return IoProblem.AccessDenied;
        }
        if (ex is not IOException)
        {
            return IoProblem.Other;
        }
        var unix = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();
        return ex.HResult switch
        {
            ENOSPC when unix => IoProblem.DiskFull,
            EROFS when unix => IoProblem.DiskReadOnly,
            WindowsDiskFull or WindowsHandleDiskFull => IoProblem.DiskFull,
            WindowsWriteProtect => IoProblem.DiskReadOnly,
            _ => IoProblem.Other,
        };
    }
}

/// <summary>The usual causes of a failed file operation, the ones worth a word of their own.</summary>
public enum IoProblem
{
    /// <summary>None of the others: the system's message says what.</summary>
    Other,
    AccessDenied,
    DiskFull,
    DiskReadOnly,
}
