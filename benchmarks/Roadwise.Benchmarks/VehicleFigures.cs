using System.Globalization;
using Roadwise.Game.Scenes;

namespace Roadwise.Benchmarks;

/// <summary>The first car's driving figures on the proving ground, as one JSON line.</summary>
public static class VehicleFigures
{
    public static int Run()
    {
        var car = VehicleTemplates.All[0];
        var figures = new (string Key, float Value)[]
        {
            ("zeroTo100s", ProvingGround.ZeroTo100(car)),
            ("brake100m", ProvingGround.Brake100(car)),
            ("turnCircleM", ProvingGround.TurningCircle(car)),
            ("topSpeedKmh", ProvingGround.TopSpeed(car)),
            ("restDriftM", ProvingGround.RestDrift(car)),
        };
        var parts = new string[figures.Length];
        for (var i = 0; i < figures.Length; i++)
        {
            parts[i] = $"\"{figures[i].Key}\":{figures[i].Value.ToString("0.###", CultureInfo.InvariantCulture)}";
        }
        Console.WriteLine("{" + string.Join(",", parts) + "}");
        return 0;
    }
}
