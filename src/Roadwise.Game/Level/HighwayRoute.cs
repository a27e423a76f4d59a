using Roadwise.Engine;
using Roadwise.Game.Content;

namespace Roadwise.Game.Level;

/// <summary>On a motorway level's root: the level as its file gives it, for whoever drives it by the book (the demo drive).</summary>
public sealed class HighwayRoute : Behaviour
{
    public HighwayLevelData? level;
}
