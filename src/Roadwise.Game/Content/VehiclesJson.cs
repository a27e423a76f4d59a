using System.Text.Json;
using System.Text.Json.Serialization;

namespace Roadwise.Game.Content;

/// <summary>
/// The vehicles file as written (content/vehicles.json): the drivable cars in the order of the
/// vehicle list, and the looks of the parked cars. <see cref="VehicleList"/> is the checked form.
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class VehiclesJson
{
    public List<VehicleJson?>? vehicles;

    public List<ParkedLookJson?>? parked;
}

/// <summary>
/// One car: its id (the store key of its bought flag and its upgrades), its name, its price in XP,
/// whether it is available from the start, its paint ("#rrggbb" or [r, g, b] from 0 to 1), and the
/// numbers of its shape and of its driving, each by the name of a <see cref="VehicleTuning"/>
/// member in camel case; a number left out keeps the standard car's.
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class VehicleJson
{
    public string? id;

    public string? name;

    public int? price;

    public bool? unlocked;

    public JsonElement? paint;

    public Dictionary<string, JsonElement>? shape;

    public Dictionary<string, JsonElement>? tuning;
}

/// <summary>A parked car's look: the car (by id) whose shape it has, in a paint of its own.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class ParkedLookJson
{
    public string? vehicle;

    public JsonElement? paint;
}
