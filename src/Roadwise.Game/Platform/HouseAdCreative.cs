using Roadwise.Engine;

namespace Roadwise.Game.Platform;

/// <summary>A house ad as the ad panels show it: its picture, and what a click on it does (open the advertised app's store page).</summary>
public sealed record HouseAdCreative(Texture Picture, Action Clicked);
