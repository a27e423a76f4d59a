
/*
 * Measures every car template on the proving ground and holds the results to ranges that depend on
 * the kind of car. The data methods build the rows from the template list, so a new template is
 * tested without changes here. Each row runs its own simulation through a ProvingGround method,
 * and the upgrade rows run two, one as built and one with a single upgrade at the top level.
 */
using Roadwise.Game.Content;
using Roadwise.Game.Progression;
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
        // These names must match the arms of the switch in FigureIsInItsRange; a name without an
        // arm throws there.
        foreach (var figure in new[] { "zeroTo100", "brake100", "turnCircle", "topSpeed", "restDrift", "stopWithoutControl", "neutral" })
        {
            for (var t = 0; t < VehicleTemplates.All.Count; t++)
            {
                data.Add(figure, t);
            }
        }
        return data;
    }

    // What a car of each kind does: the sports car is quick, the van slow and tall, the others in between.
    private static (float Min, float Max) Acceleration(string id) => id switch
    {
        "sports" => (4.5f, 7f),
        "van" => (11f, 15f),
        _ => (8f, 13f),
    };

    /// <summary>
    /// In km/h, with the same fallback for ids that are not named.
    /// </summary>
    private static (float Min, float Max) TopSpeed(string id) => id switch
    {
        "sports" => (225f, 270f),
        "van" => (140f, 170f),
        _ => (160f, 200f),
    };

    [Theory]
    [MemberData(nameof(Figures))]
    public void FigureIsInItsRange(string figure, int templateIndex)
    {
        var template = VehicleTemplates.All[templateIndex];
        // One index reads both lists, so Offers and All must keep the same order or a car is
        // judged by another's range.
        var id = VehicleTemplates.Offers[templateIndex].Id;
        // Only the matching arm is evaluated, so a row pays for one measurement and not for all
        // seven.
        var (value, min, max) = figure switch
        {
            "zeroTo100" => (ProvingGround.ZeroTo100(template), Acceleration(id).Min, Acceleration(id).Max),
            "brake100" => (ProvingGround.Brake100(template), id == "sports" ? 30f : 35f, 45f),
            "turnCircle" => (ProvingGround.TurningCircle(template), 9f, 12f),
            "topSpeed" => (ProvingGround.TopSpeed(template), TopSpeed(id).Min, TopSpeed(id).Max),
            "restDrift" => (ProvingGround.RestDrift(template), 0f, 0.01f),
            "stopWithoutControl" => (ProvingGround.StopWithoutControl(template), 0f, 20f),
            "neutral" => (ProvingGround.NeutralCreep(template), 0f, 0.05f),
            _ => throw new ArgumentOutOfRangeException(nameof(figure)),
        };
        // Written as two comparisons that must hold, so a NaN from the simulation fails too.
        Assert.True(value >= min && value <= max, $"{template.Name} {figure} = {value:F3}, expected {min}..{max}");
    }

    public static TheoryData<int> Cars() => [.. Enumerable.Range(0, VehicleTemplates.All.Count)];

    [Theory]
    [MemberData(nameof(Cars))]
    public void TwentyMetreBendAtFortyNeitherTipsNorSpins(int templateIndex)
    {
        var (roll, yawError, completed) = ProvingGround.Bend(VehicleTemplates.All[templateIndex]);
        // Checked first, because roll and heading error say little about a car that did not finish
        // the bend.
        Assert.True(completed, "the car did not get round the bend");
        Assert.True(roll < 8f, $"rolled {roll:F1}°");
        Assert.True(yawError < 25f, $"heading strayed {yawError:F1}° from the bend");
    }

    public static TheoryData<int, VehicleUpgrades.Upgrade> Upgrades()
    {
        // One row for each pairing of template and upgrade, so a failure names both.
        var data = new TheoryData<int, VehicleUpgrades.Upgrade>();
        for (var t = 0; t < VehicleTemplates.All.Count; t++)
        {
            foreach (var upgrade in Enum.GetValues<VehicleUpgrades.Upgrade>())
            {
                data.Add(t, upgrade);
            }
        }
        return data;
    }

    /// <summary>Each bar at the top level makes its figure clearly better: quicker to 100, faster flat out, shorter stops.</summary>
    [Theory]
    [MemberData(nameof(Upgrades))]
    public void AnUpgradeAtTheTopLevelImprovesItsFigure(int templateIndex, VehicleUpgrades.Upgrade upgrade)
    {
        var template = VehicleTemplates.All[templateIndex];
        // Raises the upgrade under test to 5 and leaves the other two at 1, so that a gain can
        // come from that one alone. The arguments go in the order power, speed, brake.
        Func<VehicleTuning, VehicleTuning> top = stock => VehicleUpgrades.Apply(stock,
            upgrade == VehicleUpgrades.Upgrade.POWER ? 5 : 1, upgrade == VehicleUpgrades.Upgrade.SPEED ? 5 : 1, upgrade == VehicleUpgrades.Upgrade.BRAKE ? 5 : 1);
        // All three are put so that smaller is better, which is why top speed is inverted. With
        // the factors, 10 s to 100 must drop below 8.5 s, 180 km/h must rise above about 189.5,
        // and a 40 m stop must shrink below 36 m.
        var (stock, upgraded, better) = upgrade switch
        {
            VehicleUpgrades.Upgrade.POWER => (ProvingGround.ZeroTo100(template), ProvingGround.ZeroTo100(template, top), 0.85f),
            VehicleUpgrades.Upgrade.SPEED => (1f / ProvingGround.TopSpeed(template), 1f / ProvingGround.TopSpeed(template, top), 0.95f),
            _ => (ProvingGround.Brake100(template), ProvingGround.Brake100(template, top), 0.9f),
        };
        Assert.True(upgraded < stock * better, $"{template.Name} {upgrade} 5: {upgraded:F3} against {stock:F3} as built");
    }
}
