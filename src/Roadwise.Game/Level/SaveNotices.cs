using System.Runtime.CompilerServices;
using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Common.Lang;

namespace Roadwise.Game.Level;

/// <summary>
/// What the player is told on screen about the progress file: once, on the first screen, that a
/// damaged file was set aside or that progress is not saved this run; and once when a save fails,
/// again only after a later save has worked. The log has the details; this says what it means.
/// </summary>
public sealed class SaveNotices
{
    private static readonly ConditionalWeakTable<PrefsStore, SaveNotices> ByStore = new();

    private readonly PrefsStore store;
    private bool startShown;
    private bool failureShown;
    private PrefsFault? waiting;

    private SaveNotices(PrefsStore store)
    {
        this.store = store;
        store.SaveFailed += _ => OnSaveFailed();
        store.Saved += () => failureShown = false;
    }

    /// <summary>The notices of that store (one set per store, made on first use).</summary>
    public static SaveNotices For(PrefsStore store) => ByStore.GetValue(store, s => new SaveNotices(s));

    /// <summary>
    /// The notice about the file found at start in the current language, or null when there is
    /// nothing to say. File names and the system's own words stay as they are, outside the texts.
    /// </summary>
    public static string? StartText(PrefsStore store)
    {
        var parts = new List<string>(2);
        if (store.MovedAsideTo is { } aside)
        {
            parts.Add(Text(LANG.Key.PROGRESS_FILE_DAMAGED) + " " + Text(LANG.Key.DAMAGED_FILE_KEPT_AS) + ": " + Path.GetFileName(aside));
        }
        if (store.SavingOffFault is { } off)
        {
            parts.Add(Text(LANG.Key.PROGRESS_NOT_SAVED_THIS_RUN) + ": " + Reason(off, store));
        }
        return parts.Count == 0 ? null : string.Join("\n", parts);
    }

    /// <summary>The notice about a save that failed, in the current language.</summary>
    public static string FailureText(PrefsFault fault, PrefsStore store) => Text(LANG.Key.PROGRESS_NOT_SAVED) + ": " + Reason(fault, store);

    private static string Reason(PrefsFault fault, PrefsStore store)
    {
        var file = Path.GetFileName(store.FilePath);
        return fault.Kind switch
        {
            PrefsFaultKind.FolderInUse => Text(LANG.Key.DATA_FOLDER_IN_USE),
            PrefsFaultKind.NotAFile => Text(LANG.Key.PROGRESS_FILE_IS_A_FOLDER) + " (" + file + ")",
            PrefsFaultKind.DamagedNotSetAside => Text(LANG.Key.PROGRESS_FILE_NOT_SET_ASIDE) + " (" + file + ")",
            PrefsFaultKind.Unreadable => Cause(fault) is { } cause
                ? Text(LANG.Key.PROGRESS_FILE_UNREADABLE) + ", " + cause + " (" + file + ")"
                : Text(LANG.Key.PROGRESS_FILE_UNREADABLE) + " (" + file + ": " + (fault.SystemMessage ?? fault.Text) + ")",
            _ => Cause(fault) ?? fault.SystemMessage ?? fault.Text,
        };
    }

    /// <summary>The usual cause of a failure in words of the current language; null for the system's own.</summary>
    private static string? Cause(PrefsFault fault) => fault.Cause switch
    {
        IoProblem.AccessDenied => Text(LANG.Key.ACCESS_DENIED),
        IoProblem.DiskFull => Text(LANG.Key.DISK_FULL),
        IoProblem.DiskReadOnly => Text(LANG.Key.DISK_READ_ONLY),
        _ => null,
    };

    private static string Text(LANG.Key key) => Localizator.Instance.GetString(key);

    /// <summary>A screen with a notice has opened: say what is still to be said.</summary>
    public void OnScreenOpened()
    {
        var text = waiting is null ? null : FailureText(waiting, store);
        waiting = null;
        if (!startShown)
        {
            startShown = true;
            if (StartText(store) is { } start)
            {
                // Saving off is said here; every save of the run failing for it needs no word more.
                failureShown |= store.SavingOff is not null;
                text = text is null ? start : start + "\n" + text;
            }
        }
        if (text is not null)
        {
            Show(text);
        }
    }

    private void OnSaveFailed()
    {
        if (failureShown || store.SavingOff is not null && !startShown || store.LastSaveFault is not { } fault)
        {
            return;
        }
        failureShown = true;
        if (UIMessage.CanShow)
        {
            Show(FailureText(fault, store));
        }
        else
        {
            // Worded when it is shown, in the language of that moment.
            waiting = fault;
        }
    }

    private static void Show(string text)
    {
        Log.w("notice: " + text);
        UIMessage.Show(text);
    }
}
