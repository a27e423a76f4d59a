using Roadwise.Engine;

namespace Roadwise.Game.Platform;

/// <summary>
/// What the game lends its native plug-in: the world it answers in, the game's own house
/// interstitial (a plug-in may show it where it has no network ad), and the link sharing passes on.
/// </summary>
public sealed class NativePluginHost(World world, Func<HouseAdCreative?> houseInterstitial, Func<string> shareLink)
{
    public World World { get; } = world;

    /// <summary>The house interstitial ready to be shown now, or null when there is none.</summary>
    public HouseAdCreative? HouseInterstitial() => houseInterstitial();

    /// <summary>The game's store page, with the campaign that says it was shared.</summary>
    public string ShareLink() => shareLink();
}
