namespace Roadwise.Game.Common;

/// <summary>
/// Things built once for a key and shared from then on (a mesh, a model's set of parts). Asking is
/// locked, because tests build scenes on several threads.
/// </summary>
public sealed class BuiltOnce<TKey, TValue> where TKey : notnull
{
    private readonly Dictionary<TKey, TValue> _built = new();

    /// <summary>What was built for <paramref name="key"/>, built by <paramref name="build"/> the first time it is asked for.</summary>
    public TValue Get(TKey key, Func<TKey, TValue> build)
    {
        lock (_built)
        {
            if (!_built.TryGetValue(key, out var value))
            {
                value = build(key);
                _built[key] = value;
            }
            return value;
        }
    }
}
