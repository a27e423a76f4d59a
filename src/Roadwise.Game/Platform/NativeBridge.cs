using Roadwise.Engine;

namespace Roadwise.Game.Platform;

/// <summary>
/// Both directions between the game and its native plug-in: finding the plug-in class by its
/// configured name, and delivering the plug-in's answers to scene objects by name.
/// </summary>
public static class NativeBridge
{
    /// <summary>The object that receives the answers about interstitials.</summary>
    public const string NATIVE_HANDLER_OBJECT = "NativeHandler";

    /// <summary>The object that receives the answers about rewarded videos (the main menu's).</summary>
    public const string REWARDED_AD_OBJECT = "MainMenu";

    /// <summary>Separator of the package-id lists the plug-in passes to the game.</summary>
    public const char SEPARATOR_PACKAGE = ',';

    /// <summary>
    /// The plug-in whose class has this full name, made for this host. Only classes of the game's
    /// own loaded assemblies that implement <see cref="INativePlugin"/> qualify: a setting can pick
    /// among them, never bring in code. Throws <see cref="TypeLoadException"/> when none fits.
    /// </summary>
    public static INativePlugin Load(string className, NativePluginHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        Type? type = null;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!assembly.IsDynamic && assembly.GetType(className, throwOnError: false) is { } found)
            {
                type = found;
                break;
            }
        }
        if (type is null)
        {
            throw new TypeLoadException($"native plug-in class '{className}' not found");
        }
        if (!typeof(INativePlugin).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new TypeLoadException($"'{className}' is not a native plug-in ({nameof(INativePlugin)})");
        }
        if (type.GetConstructor([typeof(NativePluginHost)]) is not { } constructor)
        {
            throw new TypeLoadException($"native plug-in '{className}' has no public constructor taking a {nameof(NativePluginHost)}");
        }
        return (INativePlugin)constructor.Invoke([host]);
    }

    /// <summary>
    /// Delivers a message the way the plug-in's answers arrive: on the main thread, after this
    /// frame's updates, to the active object of that name; dropped when there is none.
    /// <paramref name="delivered"/> learns whether anything received it.
    /// </summary>
    public static void SendMessage(World world, string objectName, string method, Action<bool>? delivered = null)
    {
        world.MainThread.Post(() =>
        {
            var received = world.Find(objectName)?.SendMessage(method) ?? 0;
            delivered?.Invoke(received > 0);
        });
    }
}
