namespace Roadwise.Game.Content;

/// <summary>
/// The cars of the vehicles file (content/vehicles.json), read the first time they are asked for:
/// the drivable ones in the order of the vehicle list, how each is offered on the stand, and the
/// parked cars' looks, which share their shapes. A new car is an entry in the file.
/// </summary>
public static class VehicleModels
{
    private static VehicleList? _current;

    /// <summary>The checked vehicles file in use; a test may set its own.</summary>
    public static VehicleList Current
    {
        get => _current ??= VehicleReader.Load();
        set => _current = value;
    }

    /// <summary>The drivable cars' numbers, in the order of the vehicle list.</summary>
    public static IReadOnlyList<VehicleTuning> All => [.. Current.Vehicles.Select(v => v.Tuning)];

    /// <summary>How each car is offered on the stand, in the order of <see cref="All"/>.</summary>
    public static IReadOnlyList<VehicleOffer> Offers => [.. Current.Vehicles.Select(v => new VehicleOffer(v.Id, v.Price, v.Unlocked))];

    /// <summary>The looks a parked car can have, by the index a level gives.</summary>
    public static IReadOnlyList<VehicleTuning> ParkedLooks => Current.ParkedLooks;

    /// <summary>The stock cars that tests and tools drive by name.</summary>
    public static VehicleTuning Hatchback => Stock("hatchback");

    public static VehicleTuning Saloon => Stock("saloon");

    public static VehicleTuning Suv => Stock("suv");

    /// <summary>Back to reading the file the next time the cars are asked for.</summary>
    public static void Reset() => _current = null;

    private static VehicleTuning Stock(string id) =>
        Current.ById(id)?.Tuning ?? throw new InvalidOperationException($"{ContentPaths.DisplayName(VehicleReader.RelativePath)} has no car '{id}'");
}
