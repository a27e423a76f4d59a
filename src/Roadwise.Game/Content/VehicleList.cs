namespace Roadwise.Game.Content;

/// <summary>The checked vehicles file: the drivable cars in the order of the vehicle list, and the parked cars' looks.</summary>
public sealed record VehicleList(IReadOnlyList<VehicleData> Vehicles, IReadOnlyList<VehicleTuning> ParkedLooks)
{
    /// <summary>The car of that id; null when there is none.</summary>
    public VehicleData? ById(string id)
    {
        foreach (var vehicle in Vehicles)
        {
            if (vehicle.Id == id)
            {
                return vehicle;
            }
        }
        return null;
    }
}
