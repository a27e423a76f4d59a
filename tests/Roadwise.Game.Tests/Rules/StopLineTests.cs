using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Content;
using Roadwise.Game.Level;
using Roadwise.Game.Rules;
using Roadwise.Game.Scenes;

namespace Roadwise.Game.Tests.Rules;

/// <summary>
/// The painted stop line and the junction's trigger agree: each of the cars, its front bumper on
/// the line before a red light in the city, has not entered; a little past the line's far side it
/// has, and is charged.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class StopLineTests
{
    // Beyond the line's far side (towards the junction) by this much the car's body is inside.
    private const float PastTheTrigger = 0.05f;

    [Theory]
    [InlineData(0, 0f, false)]
    [InlineData(1, 0f, false)]
    [InlineData(2, 0f, false)]
    [InlineData(0, MapData.StopLineWidth, false)]
    [InlineData(2, MapData.StopLineWidth, false)]
    [InlineData(0, MapData.StopLineGap + PastTheTrigger, true)]
    [InlineData(1, MapData.StopLineGap + PastTheTrigger, true)]
    public void A_car_whose_front_is_at_or_behind_the_line_has_not_entered(int vehicle, float pastNearSide, bool entered)
    {
        using var game = new TestGame(1f / 50f).WithContent().LoadAll("city");
        var map = MapReader.Load("city");
        var score = new GameObject(game.World, "game").AddComponent<ScoreController>();
        // The approach into c2 from c1, red.
        var c2 = map.Node("c2")!;
        var c1 = map.Node("c1")!;
        var crossing = game.World.Find(MapData.IntersectionObjectName(c2.Id))!.GetComponent<Intersection>()!;
        game.World.Destroy(crossing.GetComponent<SemaphoreController>());
        game.Frames(1);
        Array.Fill(crossing.GATE, false);

        var inbound = Vector3.Normalize(c2.Position - c1.Position);
        var right = new Vector3(inbound.Z, 0f, -inbound.X);
        var tuning = VehicleModels.All[vehicle];
        var nose = tuning.BodySize.Z / 2f;
        // Where arriving traffic meets the painted line, in the middle of the right-hand lane.
        var nearSide = c2.Position - inbound * (map.JunctionReach + MapData.StopLineGap) + right * (map.LaneWidth / 2f);
        var front = nearSide + inbound * pastNearSide;
        var car = game.World.Instantiate(VehicleTemplates.All[vehicle], front - inbound * nose, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(inbound.X, inbound.Z)));
        car.GetComponent<Rigidbody>()!.IsKinematic = true;
        game.World.Destroy(car.GetComponent<StopDetector>());
        game.World.Destroy(car.GetComponent<SpeedLimitDetector>());
        game.World.Destroy(car.GetComponent<OvertakeChecker>());

        game.Frames(3);

        var pushed = score.events.Select(e => e.xp).ToList();
        Assert.Equal(entered ? [-ScoreController.SCORE_RED_CROSSING] : [], pushed);
    }
}
