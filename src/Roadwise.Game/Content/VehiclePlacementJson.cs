using System.Text.Json.Serialization;

namespace Roadwise.Game.Content;

/// <summary>
/// A vehicle of the scene on <see cref="path"/>: either <see cref="at"/> metres along it, or where
/// it drives the road from <see cref="from"/> to <see cref="to"/>, <see cref="distance"/> metres
/// from the centre of the first; of a model (drawn when left out).
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class VehiclePlacementJson
{
    public string? path;

    public float? at;

    public string? from;

    public string? to;

    public float? distance;

    public string? model;

    /// <summary>km/h it is designed to cruise at; the map's cruise when left out.</summary>
    public float? cruise;
}
