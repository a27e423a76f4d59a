namespace Roadwise.Game.Common;

/// <summary>
/// A problem that ended one screen, carried to the next to be shown there: a level or map that
/// cannot be built sends the player back to the menu, and the menu says why.
/// </summary>
public static class NextScreenNotice
{
    private static string? _text;

    public static bool Pending => _text is not null;

    public static void Set(string text) => _text = text;

    /// <summary>The notice, once: the screen that shows it takes it.</summary>
    public static string? Take()
    {
        var text = _text;
        _text = null;
        return text;
    }

    /// <summary>Back to the state at process start.</summary>
    internal static void Reset() => _text = null;
}
