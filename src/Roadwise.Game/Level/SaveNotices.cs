using System.Runtime.CompilerServices;
using Roadwise.Engine;
using Roadwise.Game.Common;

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
    private string? waiting;

    private SaveNotices(PrefsStore store)
    {
        this.store = store;
        store.SaveFailed += OnSaveFailed;
        store.Saved += () => failureShown = false;
    }

    /// <summary>The notices of that store (one set per store, made on first use).</summary>
    public static SaveNotices For(PrefsStore store) => ByStore.GetValue(store, s => new SaveNotices(s));

    /// <summary>The notice about the file found at start, or null when there is nothing to say.</summary>
    public static string? StartText(PrefsStore store)
    {
        var parts = new List<string>(2);
        if (store.MovedAsideTo is { } aside)
        {
            parts.Add($"Your progress file was damaged and has been kept as {Path.GetFileName(aside)}; starting afresh.");
        }
        if (store.SavingOff is { } off)
        {
            parts.Add($"Progress is not saved this run: {off}.");
        }
        return parts.Count == 0 ? null : string.Join(" ", parts);
    }

    public static string FailureText(string reason) => $"Progress could not be saved: {reason}.";

    /// <summary>A screen with a notice has opened: say what is still to be said.</summary>
    public void OnScreenOpened()
    {
        var text = waiting;
        waiting = null;
        if (!startShown)
        {
            startShown = true;
            if (StartText(store) is { } start)
            {
                // Saving off is said here; every save of the run failing for it needs no word more.
                failureShown |= store.SavingOff is not null;
                text = text is null ? start : start + " " + text;
            }
        }
        if (text is not null)
        {
            Show(text);
        }
    }

    private void OnSaveFailed(string reason)
    {
        if (failureShown || store.SavingOff is not null && !startShown)
        {
            return;
        }
        failureShown = true;
        var text = FailureText(reason);
        if (UIMessage.CanShow)
        {
            Show(text);
        }
        else
        {
            waiting = text;
        }
    }

    private static void Show(string text)
    {
        Log.w("notice: " + text);
        UIMessage.Show(text);
    }
}
