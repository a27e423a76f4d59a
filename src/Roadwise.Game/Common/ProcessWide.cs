using Roadwise.Engine;

namespace Roadwise.Game.Common;

/// <summary>
/// The one-per-process objects (the web configurator, the native handler, the advertising
/// service): the first copy stays across screen changes, and each later screen's copy goes.
/// </summary>
public static class ProcessWide
{
    /// <summary>
    /// Called from the copy's Awake. True when <paramref name="self"/> is now the kept one; false when
    /// an earlier copy lives in this world, and then this one is switched off at once (so nothing
    /// this frame finds it) and destroyed at the end of the frame, object and all.
    /// </summary>
    public static bool Keep<T>(ref T? instance, T self)
        where T : Behaviour
    {
        if (instance is { IsDestroyed: false } kept && kept.World == self.World && kept != self)
        {
            self.GameObject.SetActive(false);
            self.World.Destroy(self.GameObject);
            return false;
        }
        instance = self;
        self.World.DontDestroyOnLoad(self.GameObject);
        return true;
    }
}
