using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Content;

namespace Roadwise.Game.Progression;

/// <summary>
/// The three upgrades of a vehicle: their stored levels, 1 (as bought) to 5, and what they do to
/// the car. Power adds engine torque, speed trims the drag (a higher top speed), brake gives
/// stronger brakes on stickier tyres (the tyres' grip is what stops a car, so the brakes alone would
/// change nothing); the run drives the car with the levels stored when it starts.
/// </summary>
public static class VehicleUpgrades
{
    /// <summary>The upgrade kinds by number.</summary>
    public enum Upgrade
    {
        POWER = 0,
        SPEED = 1,
        BRAKE = 2,
    }

    public const int LEVEL_MIN = 1;

    public const int LEVEL_MAX = 5;

    /// <summary>Each level above the first: this much more peak torque.</summary>
    public const float TorquePerLevel = 0.10f;

    /// <summary>Each level above the first: this much less drag.</summary>
    public const float DragPerLevel = 0.06f;

    /// <summary>Each level above the first: this much more brake force and tyre grip.</summary>
    public const float BrakePerLevel = 0.04f;

    /// <summary>The name in the store key and on the bar ("POWER", "SPEED", "BRAKE"; never translated).</summary>
    public static string Name(Upgrade upgrade) => upgrade switch
    {
        Upgrade.POWER => PrefsKeys.UPGRADE_POWER,
        Upgrade.SPEED => PrefsKeys.UPGRADE_SPEED,
        _ => PrefsKeys.UPGRADE_BRAKE,
    };

    /// <summary>The stored level; 1 when nothing is stored.</summary>
    public static int GetLevel(string vehicleId, Upgrade upgrade) => PrefsHelper.GetInt(PrefsKeys.Upgrade(vehicleId, Name(upgrade)), LEVEL_MIN);

    /// <summary>Stores the level (saved at once).</summary>
    public static void SetLevel(string vehicleId, Upgrade upgrade, int level) => PrefsHelper.SetInt(PrefsKeys.Upgrade(vehicleId, Name(upgrade)), level);

    /// <summary>The car with its stored upgrades, a copy; the stock numbers stay as they are.</summary>
    public static VehicleTuning ForVehicle(VehicleTuning stock, string vehicleId) =>
        Apply(stock, GetLevel(vehicleId, Upgrade.POWER), GetLevel(vehicleId, Upgrade.SPEED), GetLevel(vehicleId, Upgrade.BRAKE));

    /// <summary>
    /// The car with the given levels. A level outside 1..5 (an edited save) counts as the nearest
    /// one, so a stored number can never give a car more than the top upgrade or less than stock.
    /// </summary>
    public static VehicleTuning Apply(VehicleTuning stock, int power, int speed, int brake)
    {
        var car = stock.Repainted(stock.Name, stock.PaintColor);
        car.PeakTorque = stock.PeakTorque * (1f + TorquePerLevel * Steps(power));
        car.DragArea = stock.DragArea * (1f - DragPerLevel * Steps(speed));
        var braking = 1f + BrakePerLevel * Steps(brake);
        car.BrakeStrength = stock.BrakeStrength * braking;
        car.TyreGrip = stock.TyreGrip * braking;
        return car;
    }

    private static int Steps(int level) => Math.Clamp(level, LEVEL_MIN, LEVEL_MAX) - LEVEL_MIN;
}
