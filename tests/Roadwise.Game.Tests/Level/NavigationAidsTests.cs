/*
 * Checks the guidance aids around the car (minimap markers, chevron row, blob shadow) and the
 * walking view's look pad. A test builds a few objects in the world of a fresh TestGame, lets
 * frames or seconds pass so the components do their work, then reads positions, colours or
 * offsets. The look pad's offsets are static members of InputTouchpad, so tests read them from the
 * class and not from the pad they made. Both classes join the game-state collection, which keeps
 * xUnit from running them in parallel with its other members.
 */
using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Level;
using Roadwise.Game.Platform;

namespace Roadwise.Game.Tests.Level;

/// <summary>The minimap's markers, the chevrons and the blob shadow, each on a small world of its own.</summary>
[Collection(GameStateCollection.Name)]
public sealed class NavigationAidsTests : IDisposable
{
    private readonly TestGame game = new();

    private World World => game.World;

    public void Dispose() => game.Dispose();

    private GameObject At(string name, Vector3 position, float yaw = 0f)
    {
        var go = new GameObject(World, name);
        go.Transform.SetPositionAndRotation(position, MathUtil.FromEulerDegrees(0f, yaw, 0f));
        return go;
    }

    /// <summary>
    /// The first two numbers are the target's offset from the car, the last two the marker's
    /// expected offset. Up to 60 units the marker sits on the target; beyond that the offset is
    /// scaled to length 60 with its direction kept. For (300, 400) the distance is 500, the factor
    /// 60/500 = 0.12, and the result (36, 48).
    /// </summary>
    [Theory]
    [InlineData(100f, 0f, 60f, 0f)]
    [InlineData(60f, 0f, 60f, 0f)]
    [InlineData(30f, -20f, 30f, -20f)]
    [InlineData(0f, -300f, 0f, -60f)]
    [InlineData(300f, 400f, 36f, 48f)]
    public void The_target_marker_sits_on_the_target_or_on_the_minimap_edge_towards_it(float x, float z, float markerX, float markerZ)
    {
        // The car stands off the origin and is turned 70 degrees, so a marker that forgot the
        // car's position or followed its yaw would miss the expected point.
        var player = At("car", new Vector3(10f, 0.5f, 20f), 70f);
        var target = At("box", new Vector3(10f + x, 0f, 20f + z));
        At("marker", Vector3.Zero).AddComponent(new TargetIndicator { player = player, target = target });
        game.Frames(1);

        var marker = World.FindObjectOfType<TargetIndicator>()!.Transform.Position;
        Assert.Equal(10f + markerX, marker.X, 3);
        Assert.Equal(PlayerIndicator.INDICATOR_HEIGHT, marker.Y, 3);
        Assert.Equal(20f + markerZ, marker.Z, 3);
    }

    [Fact]
    public void The_player_marker_floats_over_the_car_and_carries_the_minimap_camera_looking_down_heading_up()
    {
        // The 60 units behind the marker on Z become 60 units of height: once the marker carries
        // the camera and faces down, its backward direction points up.
        var camera = At(PlayerIndicator.MINIMAP_CAMERA, new Vector3(0f, 0f, -60f));
        camera.AddComponent<Camera>();
        var car = At("car", new Vector3(40f, 0.3f, -12f), 90f);
        At("marker", Vector3.Zero).AddComponent(new PlayerIndicator { player = car });
        game.Frames(2);

        var marker = World.FindObjectOfType<PlayerIndicator>()!.Transform;
        Assert.Equal(new Vector3(40f, PlayerIndicator.INDICATOR_HEIGHT, -12f), marker.Position, new VectorNear(0.001f));
        Assert.Same(marker, camera.Transform.Parent);
        Assert.Equal(new Vector3(40f, PlayerIndicator.INDICATOR_HEIGHT + 60f, -12f), camera.Transform.Position, new VectorNear(0.001f));
        Assert.Equal(-Vector3.UnitY, camera.Transform.Forward, new VectorNear(0.001f));
        // The top of the picture is the way the car heads (east).
        Assert.Equal(Vector3.UnitX, camera.Transform.Up, new VectorNear(0.001f));
    }

    [Fact]
    public void The_lit_chevron_steps_along_the_row_once_a_second_and_starts_over()
    {
        var row = DirectionMarkersBuilder.Create(World, "Chevrons", Vector3.Zero, 0f, DirectionMarkersBuilder.Pointing.RIGHT, 3, 5f);
        game.Frames(1);
        // Spells the row as one letter per marker, Y for the yellow one and g for any other
        // colour, so a whole state compares as a string.
        string Lit() => string.Concat(row.markers.Select(m => m.Material!.Color == DirectionMarkersAnimator.COLOR_YELLOW ? "Y" : "g"));

        Assert.Equal("Ygg", Lit());
        game.Seconds(1f);
        Assert.Equal("gYg", Lit());
        game.Seconds(1f);
        Assert.Equal("ggY", Lit());
        game.Seconds(1f);
        Assert.Equal("Ygg", Lit());

        // Game time: a paused game holds the light where it is.
        World.Time.TimeScale = 0f;
        // Two running seconds would have moved the light on to "ggY", so an unchanged row shows
        // that the step follows scaled time.
        game.Seconds(2f);
        Assert.Equal("Ygg", Lit());
    }

    [Fact]
    public void The_shadow_lies_flat_under_a_pitched_car_turned_only_by_its_heading_and_goes_with_it()
    {
        // The shadow is added to the body, a child 0.7 above the pitched car, yet it must find the
        // car as its vehicle and lie at the car's X and Z. The body's offset, tilted by 20
        // degrees, would otherwise push it forward.
        var car = At("car", new Vector3(5f, 1.2f, 7f));
        car.Transform.Rotation = MathUtil.FromEulerDegrees(20f, 35f, 0f);
        var body = new GameObject(World, "Body");
        body.Transform.SetParent(car.Transform, false);
        body.Transform.LocalPosition = new Vector3(0f, 0.7f, 0f);
        var shadow = ShadowBuilder.Add(body, new Vector2(1.8f, 4f), 0.019f);
        game.Frames(2);

        Assert.Null(shadow.Transform.Parent);
        Assert.Same(car, shadow.vehicle);
        Assert.Equal(new Vector3(5f, 0.019f, 7f), shadow.Transform.Position, new VectorNear(0.001f));
        Assert.Equal(Vector3.UnitY, shadow.Transform.Up, new VectorNear(0.001f));
        var ahead = shadow.Transform.Forward;
        // Atan2 of the forward vector's X over its Z gives the heading, which must be the car's 35
        // degrees with none of the pitch.
        Assert.Equal(35f, MathF.Atan2(ahead.X, ahead.Z) * MathUtil.Rad2Deg, 2);

        // The shadow has no parent, so destroying the car does not take it along through the
        // hierarchy; it has to go by itself within the two frames.
        World.Destroy(car);
        game.Frames(2);
        Assert.True(shadow.IsDestroyed);
    }

    /// <summary>Vectors equal to within a tolerance on each axis.</summary>
    private sealed class VectorNear(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance;

        /// <summary>
        /// Vectors that count as equal must share a hash code, and a tolerance gives no way to
        /// derive one from the values, so all of them get the same.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

/// <summary>The walking view's look pad: a finger's drag, kept between drags, and its vertical band.</summary>
[Collection(GameStateCollection.Name)]
public sealed class LookPadTests : IDisposable
{
    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    private InputTouchpad Pad() => new GameObject(game.World, "pad").AddComponent<InputTouchpad>();

    /// <summary>
    /// Offsets are the finger's position minus its start, added to what earlier drags left.
    /// Vertically they are held between -140 and 10: 300 - 500 = -200 becomes -140, and 560 - 500 =
    /// 60 becomes 10. Moving back to 400 gives 400 - 500 = -100, measured from the untouched start.
    /// The two drags of the fourth case add 300 and 50 to make 350.
    /// </summary>
    [Theory]
    // Touches as (finger, x, y, down); the pad's offsets after them.
    [InlineData("500 down to 300 is held at the band's floor", "0 0 500 d; 0 0 300 m", 0f, -140f)]
    [InlineData("then back up to 400: the floor did not move the start", "0 0 500 d; 0 0 300 m; 0 0 400 m", 0f, -100f)]
    [InlineData("up past the band's top", "0 0 500 d; 0 0 560 m", 0f, 10f)]
    [InlineData("a second drag carries on from the first", "0 100 0 d; 0 400 0 m; 0 100 0 d; 0 150 0 m", 350f, 0f)]
    [InlineData("a second finger moving changes nothing", "0 100 0 d; 0 200 0 m; 1 900 50 m", 100f, 0f)]
    public void A_drag_moves_the_offsets(string _, string touches, float horizontal, float vertical)
    {
        // The expected offsets count from zero, so a value left in the static members by an
        // earlier drag would shift the results.
        var pad = Pad();
        foreach (var touch in touches.Split(';', StringSplitOptions.TrimEntries))
        {
            // One touch reads "finger x y kind"; d presses and any other kind drags.
            var p = touch.Split(' ');
            var (finger, at) = (int.Parse(p[0]), new Vector2(float.Parse(p[1]), float.Parse(p[2])));
            if (p[3] == "d")
            {
                pad.OnPointerDown(finger, at);
            }
            else
            {
                pad.OnDrag(finger, at);
            }
        }
        Assert.Equal(horizontal, InputTouchpad.horizontalDelta);
        Assert.Equal(vertical, InputTouchpad.verticalDelta);
    }

    [Fact]
    public void Getting_out_of_a_car_heading_45_degrees_points_the_view_the_same_way()
    {
        var car = new GameObject(game.World, "car");
        car.Transform.Rotation = MathUtil.FromEulerDegrees(0f, 45f, 0f);
        car.AddComponent<VehicleEnterExit>().OnExitClicked();
        // Leaving the car writes the pad's horizontal offset, here 400 for 45 degrees, and the
        // camera's own conversion must turn that back into the car's heading.
        Assert.Equal(400f, InputTouchpad.horizontalDelta, 3);
        Assert.Equal(45f, ThirdPersonCamera.YawOf(InputTouchpad.horizontalDelta), 3);
    }

    [Fact]
    public void The_mouse_dragging_over_the_pad_turns_the_view_as_a_finger_does()
    {
        var canvas = UiBuilder.CreateCanvas(game.World, "canvasTPS");
        UiBuilder.CreatePanel(canvas, "LookPad", UiLayout.Fill, Color.Clear).GameObject.AddComponent<InputTouchpad>();
        var input = game.World.Input;
        input.SetPointer(0, new Vector2(600f, 300f), true);
        // The press gets a frame of its own, so the drag has its start at (600, 300) before the
        // pointer moves.
        game.Frames(1);
        // Ten steps of 10 bring the pointer to x 700 and y 350, hence 100 across. The 50 downwards
        // comes out as -50, since window Y and pad Y run opposite ways.
        for (var x = 610f; x <= 700f; x += 10f)
        {
            // Down the window is down the pad: the view rises over the person.
            input.SetPointer(0, new Vector2(x, 300f + (x - 600f) * 0.5f), true);
            game.Frames(1);
        }
        input.SetPointer(0, new Vector2(700f, 350f), false);
        game.Frames(1);

        Assert.Equal(100f, InputTouchpad.horizontalDelta, 3);
        Assert.Equal(-50f, InputTouchpad.verticalDelta, 3);
    }
}
