
using Roadwise.Game.Scenes;

namespace Roadwise.Game.Tests.Platform;

/// <summary>
/// The car's driving figures on flat ground, in simulation time (deterministic). Each row is a
/// figure a player feels: if one leaves its range the car stops behaving like a car.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class VehicleFiguresTests
{
    public static TheoryData<string, int> Figures()
    {
        var data = new TheoryData<string, int>();
        foreach (var figure in new[] { "zeroTo100", "brake100", "turnCircle", "topSpeed", "restDrift", "stopWithoutControl", "neutral" })
        {
            for (var t = 0; t < VehicleTemplates.All.Count; t++)
            {
                data.Add(figure, t);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Figures))]
    public void FigureIsInItsRange(string figure, int templateIndex)
    {
        var template = VehicleTemplates.All[templateIndex];
        var (value, min, max) = figure switch
        {
            "zeroTo100" => (ProvingGround.ZeroTo100(template), 8f, 13f),
            "brake100" => (ProvingGround.Brake100(template), 35f, 45f),
            "turnCircle" => (ProvingGround.TurningCircle(template), 9f, 12f),
            "topSpeed" => (ProvingGround.TopSpeed(template), 160f, 200f),
            "restDrift" => (ProvingGround.RestDrift(template), 0f, 0.01f),
            "stopWithoutControl" => (ProvingGround.StopWithoutControl(template), 0f, 20f),
            "neutral" => (ProvingGround.NeutralCreep(template), 0f, 0.05f),
            _ => throw new ArgumentOutOfRangeException(nameof(figure)),
        };
        Assert.True(value >= min && value <= max, $"{template.Name} {figure} = {value:F3}, expected {min}..{max}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void TwentyMetreBendAtFortyNeitherTipsNorSpins(int templateIndex)
    {
        var (roll, yawError, completed) = ProvingGround.Bend(VehicleTemplates.All[templateIndex]);
        Assert.True(completed, "the car did not get round the bend");
        Assert.True(roll < 8f, $"rolled {roll:F1}°");
        Assert.True(yawError < 25f, $"heading strayed {yawError:F1}° from the bend");
    }
}
