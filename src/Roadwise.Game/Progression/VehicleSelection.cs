using Roadwise.Engine;

namespace Roadwise.Game.Progression;

/// <summary>
/// The chosen vehicle: its place on the stand (also its index among the vehicle templates) and
/// its id. The stand sets both each time it shows a vehicle.
/// </summary>
public sealed class VehicleSelection : Behaviour
{
    public static int SELECTED_VEHICLE_INDEX;

    public static string SELECTED_VEHICLE_ID = "";

    /// <summary>The stand showed a vehicle: it is the one the next drive uses.</summary>
    public static void OnVehicleSelected(int index, string id)
    {
        SELECTED_VEHICLE_INDEX = index;
        SELECTED_VEHICLE_ID = id;
    }

    /// <summary>Back to the state at process start.</summary>
    internal static void Reset()
    {
        SELECTED_VEHICLE_INDEX = 0;
        SELECTED_VEHICLE_ID = "";
    }
}
