using System.Globalization;
using Roadwise.Game.Content;
using Roadwise.Game.Progression;
using Roadwise.Game.Scenes;

namespace Roadwise.Benchmarks;

/// <summary>
/// Every car's driving figures on the proving ground, one JSON line per car, with the three
/// figures the upgrades change measured again at the top level of each: 0-100 km/h with power 5,
/// the top speed with speed 5, the 100-0 braking distance with brake 5.
/// </summary>
public static class VehicleFigures
{
    public static int Run()
    {
        for (var i = 0; i < VehicleTemplates.All.Count; i++)
        {
            var car = VehicleTemplates.All[i];
            static Func<VehicleTuning, VehicleTuning> Top(VehicleUpgrades.Upgrade upgrade) => stock => VehicleUpgrades.Apply(stock,
                upgrade == VehicleUpgrades.Upgrade.POWER ? VehicleUpgrades.LEVEL_MAX : VehicleUpgrades.LEVEL_MIN,
                upgrade == VehicleUpgrades.Upgrade.SPEED ? VehicleUpgrades.LEVEL_MAX : VehicleUpgrades.LEVEL_MIN,
                upgrade == VehicleUpgrades.Upgrade.BRAKE ? VehicleUpgrades.LEVEL_MAX : VehicleUpgrades.LEVEL_MIN);
            var figures = new (string Key, float Value)[]
            {
                ("zeroTo100s", ProvingGround.ZeroTo100(car)),
                ("zeroTo100sPower5", ProvingGround.ZeroTo100(car, Top(VehicleUpgrades.Upgrade.POWER))),
                ("brake100m", ProvingGround.Brake100(car)),
                ("brake100mBrake5", ProvingGround.Brake100(car, Top(VehicleUpgrades.Upgrade.BRAKE))),
                ("turnCircleM", ProvingGround.TurningCircle(car)),
                ("topSpeedKmh", ProvingGround.TopSpeed(car)),
                ("topSpeedKmhSpeed5", ProvingGround.TopSpeed(car, Top(VehicleUpgrades.Upgrade.SPEED))),
                ("restDriftM", ProvingGround.RestDrift(car)),
            };
            var parts = new string[figures.Length];
            for (var f = 0; f < figures.Length; f++)
            {
                parts[f] = $"\"{figures[f].Key}\":{figures[f].Value.ToString("0.###", CultureInfo.InvariantCulture)}";
            }
            Console.WriteLine("{\"vehicle\":\"" + VehicleTemplates.Offers[i].Id + "\"," + string.Join(",", parts) + "}");
        }
        return 0;
    }
}
