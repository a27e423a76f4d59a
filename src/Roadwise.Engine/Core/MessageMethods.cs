/*
 * Resolves a parameterless instance method, public or not, from a type and a name, and caches the
 * answer, a null for a miss included, so repeated lookups skip reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Roadwise.Engine;

/// <summary>Method lookups for deliver-by-name, cached per type and name.</summary>
internal static class MessageMethods
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Cache = new();

    public static MethodInfo? Find(Type type, string name) => Cache.GetOrAdd((type, name), static key => Lookup(key.Item1, key.Item2));

    private static MethodInfo? Lookup(Type type, string name)
    {
        // Goes from the derived type upward, one level at a time, because a single lookup on the
        // derived type omits private methods of its base classes.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (method is not null)
            {
                return method;
            }
        }
        return null;
    }
}
