namespace Roadwise.Game.Platform;

/// <summary>
/// The game's native plug-in as the game reaches it: methods called by name without arguments, and
/// answers that come back later as named messages to scene objects, delivered on the main thread
/// between frames (<see cref="NativeBridge.SendMessage"/>). Which class stands for the plug-in is a
/// build setting; the class needs a public constructor taking a <see cref="NativePluginHost"/>.
/// </summary>
public interface INativePlugin
{
    /// <summary>
    /// Runs the plug-in's method of that name ("showAdmobFirst", "showFacebookFirst",
    /// "showRewardedAd", "shareThisGame"). Throws <see cref="MissingMethodException"/> for a name
    /// the plug-in does not have; anything it throws is the caller's to catch.
    /// </summary>
    void Call(string method);
}
