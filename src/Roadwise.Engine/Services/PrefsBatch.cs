namespace Roadwise.Engine;

/// <summary>One write for every save made while it lives; see <see cref="PrefsStore.Batch"/>.</summary>
public sealed class PrefsBatch : IDisposable
{
    private PrefsStore? _store;

    internal PrefsBatch(PrefsStore store) => _store = store;

    /// <summary>False when the batch's write failed (known once it is disposed).</summary>
    public bool Saved { get; private set; } = true;

    public void Dispose()
    {
        if (_store is { } store)
        {
            _store = null;
            Saved = store.EndBatch();
        }
    }
}
