namespace Roadwise.Engine;

/// <summary>What kind of trouble the progress file is in; the game words each kind for the player.</summary>
public enum PrefsFaultKind
{
    /// <summary>Another game process holds the data folder.</summary>
    FolderInUse,

    /// <summary>A folder stands where the progress file should be.</summary>
    NotAFile,

    /// <summary>The progress file exists but could not be read (<see cref="PrefsFault.Cause"/> says why).</summary>
    Unreadable,

    /// <summary>The progress file is damaged and could not be moved aside, so it must not be replaced.</summary>
    DamagedNotSetAside,

    /// <summary>Writing the file failed (<see cref="PrefsFault.Cause"/> says why).</summary>
    WriteFailed,
}

/// <summary>
/// Why the progress file cannot be read or saved: <see cref="Text"/> in a few English words for
/// the log and the command line, and the same in parts (kind, cause, the system's own message
/// when it is none of the usual causes) that a game can say in the player's language.
/// </summary>
public sealed record PrefsFault(PrefsFaultKind Kind, string Text, IoProblem Cause = IoProblem.Other, string? SystemMessage = null)
{
    public override string ToString() => Text;
}
