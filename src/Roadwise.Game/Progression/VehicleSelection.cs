using Roadwise.Engine;

namespace Roadwise.Game.Progression;

/// <summary>
/// The chosen vehicle: its place on the stand (also its index among the vehicle templates) and
/// its id. The stand that sets them comes with the vehicle screen.
/// </summary>
public sealed class VehicleSelection : Behaviour
{
    public static int SELECTED_VEHICLE_INDEX;

    public static string SELECTED_VEHICLE_ID = "";

    /// <summary>Back to the state at process start.</summary>
    internal static void Reset()
    {
        SELECTED_VEHICLE_INDEX = 0;
        SELECTED_VEHICLE_ID = "";
    }
}
