using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Level;
using Roadwise.Game.Platform;

namespace Roadwise.Game.Tests.Level;

/// <summary>Parking in the finish box: inside it and slower than 5 km/h, and nothing else, completes.</summary>
[Collection(GameStateCollection.Name)]
public sealed class FinishTests : IDisposable
{
    // The box spans z 27..33; the car's nose starts a little over 2 m ahead of "Start".
    private readonly LevelRun run = new(new TestLevel { FinishZ = 30f, FinishLength = 6f, Blocks = [(80f, "ground")] });

    public void Dispose() => run.Dispose();

    private LevelFinish Finish => run.World.FindObjectOfType<LevelFinish>()!;

    /// <summary>Sends the car rolling towards the box at that speed, from a few metres short of it.</summary>
    private void Launch(float kmh)
    {
        run.Start().Go();
        run.Hud.OnSeatBeltClicked();
        run.Seconds(1f);
        var body = run.Car.Body;
        body.Position = new Vector3(0f, body.Position.Y, 20f);
        body.Velocity = new Vector3(0f, 0f, kmh / 3.6f);
        run.Car.ScriptedInput = default(DriverInput);
    }

    [Theory]
    [InlineData(4.9f, false, true)]
    [InlineData(30f, true, true)]
    [InlineData(30f, false, false)]
    [InlineData(12f, false, false)]
    public void The_level_completes_the_first_step_the_car_is_inside_below_5_kmh(float entryKmh, bool brakeInside, bool completes)
    {
        Launch(entryKmh);
        var completedAt = -1f;
        var positionAtCompletion = Vector3.Zero;
        var speedOnEntry = -1f;
        run.Game.LevelEnded += _ =>
        {
            completedAt = run.Car.speedKmh;
            positionAtCompletion = run.Car.Transform.Position;
        };
        var marker = Finish.colliderStart!;
        for (var i = 0; i < 8 * 60 && completedAt < 0f; i++)
        {
            run.Frames(1);
            if (marker.isActive && speedOnEntry < 0f)
            {
                speedOnEntry = run.Car.speedKmh;
                if (brakeInside)
                {
                    run.Car.ScriptedInput = new DriverInput { Brake = 1f };
                }
            }
        }

        Assert.True(speedOnEntry > 0f, "the car never reached the box");
        Assert.Equal(completes, completedAt >= 0f);
        if (!completes)
        {
            Assert.False(Finish.IsCompleted);
            Assert.True(run.Car.Transform.Position.Z > 36f, "the car was meant to roll through the box");
            return;
        }
        Assert.True(completedAt < LevelFinish.FINISH_SPEED);
        Assert.InRange(positionAtCompletion.Z, 27f - 2.5f, 33f + 2.5f);
        if (entryKmh < LevelFinish.FINISH_SPEED)
        {
            // At once: with its nose just past the box's edge.
            Assert.True(positionAtCompletion.Z < 27f);
        }
        else
        {
            Assert.True(speedOnEntry > 20f);
        }

        // Parked and braked, several colliders of the car stay inside: still one completion.
        run.Seconds(2f);
        Assert.Single(run.Results);
        Assert.True(run.Results[0].Completed);
        Assert.True(run.Car.speedKmh < 0.5f);
    }

    [Fact]
    public void Another_collider_entering_after_the_car_hides_the_car_until_the_car_enters_again()
    {
        Launch(30f);
        Assert.True(run.RunUntil(() => Finish.colliderStart!.isActive, 3f));
        // Until every collider of the car is in.
        run.Seconds(0.3f);
        var passer = new GameObject(run.World, "Passer");
        passer.Transform.Position = new Vector3(0f, 1f, 40f);
        passer.AddComponent<Rigidbody>().IsKinematic = true;
        passer.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 1.8f, 0.5f);
        run.Frames(1);
        passer.GetComponent<Rigidbody>()!.MovePosition(new Vector3(1.2f, 1f, 31f));
        run.Car.ScriptedInput = new DriverInput { Brake = 1f };

        var slowest = float.MaxValue;
        for (var i = 0; i < 90; i++)
        {
            run.Frames(1);
            slowest = MathF.Min(slowest, run.Car.speedKmh);
        }

        Assert.True(slowest < 1f);
        Assert.True(Finish.colliderStart!.isActive || Finish.colliderEnd!.isActive);
        Assert.Empty(run.Results);
        Assert.False(Finish.IsCompleted);
    }
}
