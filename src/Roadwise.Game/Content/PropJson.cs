using System.Text.Json.Serialization;

namespace Roadwise.Game.Content;

/// <summary>One hand-placed prop: a kind from <see cref="PropKind"/> (by name), a place and a heading.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class PropJson
{
    public string? kind;

    public float? x;

    public float? z;

    public float? rotation;
}
