using Roadwise.Engine;

namespace Roadwise.Game.Content;

/// <summary>What the map file says about an intersection, kept on its trigger for the parts that dress it later.</summary>
public sealed class IntersectionInfo : Behaviour
{
    /// <summary>The id levels name it by.</summary>
    public string id = "";

    /// <summary>Whether it is to get traffic lights.</summary>
    public bool lights;
}
