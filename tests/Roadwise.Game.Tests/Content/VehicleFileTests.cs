/*
 * Checks VehicleReader on the game's own vehicles file, on that file with a car added, and on
 * copies with one entry broken. GameFile supplies the text; the first test parses it as it stands,
 * the second edits its JSON and drives the new car in a LevelRun, and the fault test hands text
 * and edit to BrokenFile.Refusal. VehicleModels.Current is static and is replaced by the second
 * test, so the class belongs to the game state collection, whose tests do not run in parallel with
 * one another.
 */
using System.Text.Json.Nodes;
using Roadwise.Game.Content;
using Roadwise.Game.Scenes;
using Roadwise.Game.Tests.Level;

namespace Roadwise.Game.Tests.Content;

/// <summary>
/// The cars are the vehicles file: the game's own file reads, a car added to it drives, and a bad
/// entry is refused naming the file and the field, one fault per case.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class VehicleFileTests
{
    /// <summary>
    /// Hides System.IO.File inside this class, so reading a file needs the full name, as in
    /// GameFile.
    /// </summary>
    private const string File = "content/vehicles.json";

    private static string GameFile() => System.IO.File.ReadAllText(ContentPaths.PathOf(VehicleReader.RelativePath));

    [Fact]
    public void The_game_file_gives_each_car_its_offer_and_numbers_and_the_parked_looks_their_shapes()
    {
        var list = VehicleReader.Parse(GameFile(), File);

        // The order is checked as well as the content, because cars are chosen by their index in
        // this list.
        Assert.Equal(["hatchback", "saloon", "van", "suv", "sports"], list.Vehicles.Select(v => v.Id));
        Assert.Equal([0, 2000, 4000, 6000, 12000], list.Vehicles.Select(v => v.Price));
        Assert.Equal([true, false, false, false, false], list.Vehicles.Select(v => v.Unlocked));
        var suv = list.ById("suv")!.Tuning;
        Assert.Equal((1780f, 0.34f, true, true), (suv.Mass, suv.SuspensionTravel, suv.FrontWheelDrive, suv.RearWheelDrive));
        // What the file leaves out is the standard car's.
        Assert.Equal(new VehicleTuning().TyreGrip, suv.TyreGrip);
        // A parked look takes its body size from a car, in the order hatchback, saloon, suv, while
        // the next check shows that its paint need not be the car's.
        Assert.Equal(new[] { "hatchback", "saloon", "suv" }.Select(id => list.ById(id)!.Tuning.BodySize), list.ParkedLooks.Select(l => l.BodySize));
        Assert.NotEqual(list.Vehicles[0].Tuning.PaintColor, list.ParkedLooks[0].PaintColor);
    }

    [Fact]
    public void A_car_added_to_the_file_is_on_the_list_and_drives()
    {
        var file = JsonNode.Parse(GameFile())!;
        // The suv, fourth in the list, is copied through text because a node that already has a
        // parent cannot be added again. What is not overwritten stays the suv's, hence the price
        // of 6000 and the locked state expected below.
        var pickup = JsonNode.Parse(file["vehicles"]![3]!.ToJsonString())!;
        pickup["id"] = "pickup";
        pickup["name"] = "Pickup";
        pickup["paint"] = "#e0e0e0";
        pickup["tuning"]!["mass"] = 2100;
        file["vehicles"]!.AsArray().Add(pickup);

        using var run = new LevelRun(new TestLevel { FinishZ = null });
        // Has to come before Start: the game's file ends at index 4, and the pickup appended to it
        // is index 5.
        VehicleModels.Current = VehicleReader.Parse(file.ToJsonString(), File);
        run.Start(vehicle: 5);

        Assert.Equal(6, VehicleTemplates.All.Count);
        // The tuning's name is the id "pickup", not the display name "Pickup", and the mass is
        // read from the body to show that the file's number reached the physics.
        Assert.Equal(("pickup", 2100f), (run.Car.Tuning.Name, run.Car.Body.Mass));
        Assert.Equal(new VehicleOffer("pickup", 6000, false), VehicleTemplates.Offers[5]);
    }

    /// <summary>
    /// The expected texts rest on values in the game's file: a redline of 3000 is a fault because
    /// the first car's torque peaks at 3800, and switching off its front drive leaves no driven
    /// wheels because its rear drive is off already. A change to those cars can therefore need a
    /// change here.
    /// </summary>
    public static TheoryData<string, Action<JsonNode>, string> Faults => new()
    {
        { "no cars", f => f["vehicles"] = new JsonArray(), "vehicles is empty" },
        { "an id twice", f => f["vehicles"]![1]!["id"] = "hatchback", "vehicles[1].id 'hatchback' is the id of an earlier car too" },
        { "an id with a space", f => f["vehicles"]![0]!["id"] = "little car", "vehicles[0].id 'little car' must be a word without spaces" },
        { "a negative price", f => f["vehicles"]![1]!["price"] = -5, "vehicles[1].price -5 must be 0 or more" },
        { "no paint", f => f["vehicles"]![0]!.AsObject().Remove("paint"), "vehicles[0].paint is missing" },
        { "a paint that is no colour", f => f["vehicles"]![0]!["paint"] = "red", "vehicles[0].paint \"red\" is neither" },
        { "an unknown number", f => f["vehicles"]![0]!["tuning"]!["horsePower"] = 90, "vehicles[0].tuning.horsePower is no number of a car" },
        { "a shape number among the tuning", f => f["vehicles"]![0]!["tuning"]!["bodyLift"] = 0.3, "vehicles[0].tuning.bodyLift belongs in shape" },
        { "a mass of nothing", f => f["vehicles"]![2]!["tuning"]!["mass"] = 0, "vehicles[2].tuning.mass 0 must be above zero" },
        { "a share over one", f => f["vehicles"]![0]!["tuning"]!["frontBrakeShare"] = 1.5, "vehicles[0].tuning.frontBrakeShare 1.5 is a share" },
        { "a size that is no size", f => f["vehicles"]![0]!["shape"]!["bodySize"] = new JsonArray(1.7, 0.7), "vehicles[0].shape.bodySize must be [x, y, z]" },
        { "no gears", f => f["vehicles"]![1]!["tuning"]!["gearRatios"] = new JsonArray(), "vehicles[1].tuning.gearRatios must be a list of one number or more" },
        { "a wheel drive that is no switch", f => f["vehicles"]![2]!["tuning"]!["rearWheelDrive"] = 1, "vehicles[2].tuning.rearWheelDrive must be true or false" },
        { "no driven wheels", f => f["vehicles"]![0]!["tuning"]!["frontWheelDrive"] = false, "vehicles[0].tuning drives no wheels" },
        { "a redline under the peak", f => f["vehicles"]![0]!["tuning"]!["redlineRpm"] = 3000, "vehicles[0].tuning idleRpm 850, peakTorqueRpm 3800 and redlineRpm 3000 must rise" },
        { "wheels wider than the car", f => f["vehicles"]![0]!["shape"]!["wheelbase"] = 4.5, "vehicles[0].shape wheels 4.5 apart" },
        { "a parked look of no car", f => f["parked"]![0]!["vehicle"] = "bus", "parked[0].vehicle 'bus' is not one of the cars above" },
        { "an unknown field", f => f["vehicles"]![0]!["colour"] = "#ffffff", "vehicles[0].colour cannot be read" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_bad_car_is_refused_with_the_file_and_the_field(string fault, Action<JsonNode> breakIt, string expected)
    {
        // GameFile is read afresh for each case, so one edit cannot reach the next.
        var message = BrokenFile.Refusal(GameFile(), breakIt, text => VehicleReader.Parse(text, File));

        // The fault's name serves only here, to tell which row failed; the search allows the
        // message to go on after the expected text.
        Assert.True(message.Contains(File + ": " + expected, StringComparison.Ordinal), $"{fault}: {message}");
    }
}
