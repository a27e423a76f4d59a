/*
 * Checks gear selection, loss of control, indicator lamps, crash events and the on-screen controls
 * on a proving ground car. Most tests set a lasting input with Drive, let time pass with Run and
 * then read the car's state. The lamp test steps by hand because it counts frames, and the
 * on-screen test clears the scripted input so that pointers on the built controls do the driving.
 */
using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Level;
using Roadwise.Game.Platform;
using Roadwise.Game.Scenes;

namespace Roadwise.Game.Tests.Platform;

/// <summary>What the game relies on from the car besides the raw figures.</summary>
[Collection(GameStateCollection.Name)]
public sealed class VehicleBehaviourTests
{
    [Fact]
    public void HoldingBrakeAtAStandstillEngagesReverseAndThrottleReturnsToDrive()
    {
        using var g = ProvingGround.Create(VehicleTemplates.Hatchback);
        g.Drive(brake: 1f);
        g.Run(1f);
        // One second of held brake must be enough to select reverse; the two seconds after it are
        // for picking up speed.
        Assert.Equal(-1, g.Car.Gear);
        g.Run(2f);
        Assert.True(g.Car.ForwardSpeed < -1f, $"reversing at {g.Car.ForwardSpeed:F2} m/s");
        // Throttle while reversing brakes first, then selects drive once stopped.
        g.Drive(throttle: 1f);
        // Three seconds have to cover braking from reverse, the change to drive and pulling away
        // past 1 m/s.
        g.Run(3f);
        Assert.Equal(1, g.Car.Gear);
        Assert.True(g.Car.ForwardSpeed > 1f);
    }

    [Fact]
    public void ManualGearboxShiftsThroughNeutralAndReverse()
    {
        using var g = ProvingGround.Create(VehicleTemplates.Hatchback, automatic: false);
        Assert.Equal(1, g.Car.Gear);
        // Each call moves one position down, 1 to 0 to -1, so neutral cannot be skipped on the way
        // to reverse.
        g.Car.ShiftManual(-1);
        Assert.Equal(0, g.Car.Gear);
        g.Car.ShiftManual(-1);
        Assert.Equal(-1, g.Car.Gear);
        g.Drive(throttle: 1f);
        g.Run(2f);
        Assert.True(g.Car.ForwardSpeed < -1f);
        // The automatic never changes a manual choice.
        Assert.Equal(-1, g.Car.Gear);
    }

    [Fact]
    public void WithoutControlThePlayersInputIsIgnoredAndTheGamesBrakeHolds()
    {
        using var g = ProvingGround.Create(VehicleTemplates.Saloon);
        g.Car.controlEnabled = false;
        // This brake is set on the car itself, while Drive below stands for the player's input.
        // With control off the first must hold the car and the second must have no effect, on the
        // steering either.
        g.Car.brake = 1f;
        g.Drive(throttle: 1f, steer: 1f);
        var start = g.Position;
        g.Run(3f);
        Assert.True(Vector3.Distance(start, g.Position) < 0.01f);
        Assert.Equal(0f, g.Car.steering);
    }

    [Theory]
    [InlineData(IndicatorState.Left, true, false)]
    [InlineData(IndicatorState.Right, false, true)]
    [InlineData(IndicatorState.All, true, true)]
    [InlineData(IndicatorState.Off, false, false)]
    public void IndicatorLampsBlinkAtAboutOneAndAHalfHertz(IndicatorState state, bool left, bool right)
    {
        using var g = ProvingGround.Create(VehicleTemplates.Hatchback);
        g.Car.indicators = state;
        int leftOn = 0, rightOn = 0, leftChanges = 0;
        // Starting from dark means that a lamp lit on the first frame counts as a change.
        var last = false;
        var frames = (int)(4f / ProvingGround.Step);
        for (var i = 0; i < frames; i++)
        {
            g.World.Step(ProvingGround.Step);
            var l = g.Car.LeftIndicatorLamps[0].Enabled;
            leftOn += l ? 1 : 0;
            rightOn += g.Car.RightIndicatorLamps[0].Enabled ? 1 : 0;
            leftChanges += l != last ? 1 : 0;
            last = l;
        }
        // A blinking lamp is lit for about half the frames and an unused one for none, so a third
        // separates the two whatever the phase at the start.
        Assert.Equal(left, leftOn > frames / 3);
        Assert.Equal(right, rightOn > frames / 3);
        if (left)
        {
            // 1.5 Hz for 4 s: six on-off cycles, twelve changes.
            Assert.InRange(leftChanges, 11, 13);
        }
    }

    [Fact]
    public void CrashIntoAnObstacleStopsTheCarAndReachesTheRootWithTheOtherTag()
    {
        using var g = ProvingGround.Create(VehicleTemplates.Hatchback);
        var wall = new GameObject(g.World, "crate") { Tag = "obstacle" };
        wall.Transform.Position = new Vector3(0f, 1f, 25f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(6f, 2f, 1f);
        // The listener sits on the car's root object, so a tag in its list shows that the
        // collision was reported there.
        var listener = g.Car.GameObject.AddComponent<CrashListener>();
        g.Drive(throttle: 1f);
        g.Run(6f);
        Assert.Contains("obstacle", listener.Tags);
        // The crate's centre is at z = 25 and its near face at 24.5, so a car stopped by it stays
        // below 25.
        Assert.True(g.Position.Z < 25f, $"the car passed through the wall to z = {g.Position.Z:F1}");
    }

    private sealed class CrashListener : Behaviour
    {
        public readonly List<string> Tags = new();

        /// <summary>
        /// The collision's object is the other party, so the recorded tag is the crate's and not
        /// the car's.
        /// </summary>
        protected override void OnCollisionEnter(Collision collision) => Tags.Add(collision.GameObject.Tag);
    }

    [Fact]
    public void OnScreenPedalsAndWheelDriveTheCar()
    {
        using var g = ProvingGround.Create(VehicleTemplates.Hatchback);
        // The wheel is switched on in the shared settings before the controls are built and used.
        VehicleSettings.Instance.useWheel = true;
        var canvas = UiBuilder.CreateCanvas(g.World, "HUD");
        DrivingControlsBuilder.Pedals(canvas);
        var wheel = DrivingControlsBuilder.Wheel(canvas).GetComponentInChildren<SteeringWheelControl>()!;
        g.Car.ScriptedInput = null;
        g.World.Step(ProvingGround.Step);

        var gas = g.World.Find("btnThrottle")!.GetComponent<RectTransform>()!.ScreenRect.Center;
        var wheelRect = wheel.GetComponent<RectTransform>()!.ScreenRect;
        // Thumb one on the throttle, thumb two drags the wheel's top a quarter turn clockwise.
        g.World.Input.SetPointer(1, gas, true);
        g.World.Input.SetPointer(2, new Vector2(wheelRect.Center.X, wheelRect.Y + 5f), true);
        // The press at the top gets a step of its own, so the next position arrives as a drag from
        // there and not as a new press at the right edge.
        g.World.Step(ProvingGround.Step);
        g.World.Input.SetPointer(2, new Vector2(wheelRect.XMax - 5f, wheelRect.Center.Y), true);
        g.Run(2f);
        Assert.True(g.Car.speedKmh > 10f, $"speed {g.Car.speedKmh:F1}");
        // A quarter turn is worth about half of full steering. The car's own steering is checked
        // separately, since it has to follow the control.
        Assert.InRange(VehicleControls.WheelSteer, 0.4f, 0.6f);
        Assert.True(g.Car.steering > 0.3f);

        g.World.Input.SetPointer(1, gas, false);
        g.World.Input.SetPointer(2, wheelRect.Center, false);
        // With both thumbs lifted the throttle must let go and the wheel must be back at exactly
        // zero within a second.
        g.Run(1f);
        Assert.False(VehicleControls.ThrottlePressed);
        Assert.Equal(0f, VehicleControls.WheelSteer);
    }
}
