using System.Text.Json.Serialization;

namespace Roadwise.Game.Content;

/// <summary>The loop's centre line: from <see cref="start"/> (on a straight) through every bend and back to it.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class HighwayLoopJson
{
    /// <summary>[x, z] of the loop's start, where distances along it are measured from.</summary>
    public float[]? start;

    public List<HighwayBendJson?>? bends;
}
