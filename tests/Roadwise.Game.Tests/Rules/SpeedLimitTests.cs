using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Level;
using Roadwise.Game.Platform;
using Roadwise.Game.Rules;
using Roadwise.Game.Tests.Level;

namespace Roadwise.Game.Tests.Rules;

/// <summary>Signs passed on a straight road, then the car's speed as its speedometer reads it.</summary>
[Collection(GameStateCollection.Name)]
public sealed class SpeedLimitTests : IDisposable
{
    private const string Speeding = "-50 XP 速度极限：你太快了!";

    private readonly RulesRun run = new();

    public void Dispose() => run.Dispose();

    public static TheoryData<int[], float, bool, string?> Readings => new()
    {
        // Without a sign the car's own limit, 30, stands.
        { [], 40f, false, "30" },
        { [], 40.1f, true, "30" },
        { [50], 60f, false, "50" },
        { [50], 60.1f, true, "50" },
        // No limit: the HUD hides its sign, and anything up to 260 goes.
        { [50, 250], 260f, false, null },
        { [50, 250], 260.1f, true, null },
        // The second sign replaces the first at once, and the sign comes back.
        { [250, 50], 60.1f, true, "50" },
        { [80, 30], 40.1f, true, "30" },
    };

    [Theory]
    [MemberData(nameof(Readings))]
    public void Speeding_is_charged_every_3_seconds_while_the_car_is_more_than_10_over_the_last_signs_limit(int[] signs, float kmh, bool charged, string? hudSign)
    {
        for (var i = 0; i < signs.Length; i++)
        {
            SpeedLimitSignBuilder.Create(run.World, "Limit" + signs[i], new Vector3(0f, 0f, 15f + 12f * i), 0f, signs[i], 7f);
        }
        var driver = new PathDriver([new(0, 0, 0), new(0, 0, 200)]) { TargetKmh = 20f, StopAt = 45f };
        Assert.True(run.Drive(driver, () => run.Car.speedKmh < 0.05f && run.Position.Z > 40f, 60f));
        Assert.Empty(run.Events);

        // No car holds 60.1 km/h to a tenth, so the speedometer is held at the reading instead;
        // the car stands at the roadside meanwhile.
        var reading = run.Car.GameObject.AddComponent(new SpeedReading { kmh = kmh });
        var charges = new List<float>();
        for (var frame = 0; frame < 10 * 60; frame++)
        {
            var before = run.Events.Count;
            run.Run.Frames(1);
            if (run.Events.Count > before)
            {
                charges.Add(run.World.Time.Time);
            }
        }
        reading.Enabled = false;
        Assert.True(run.Run.RunUntil(() => run.Run.Score.events.Count == 0 && run.Run.EventLine.state == UIEventMessage.State.STOPPED, 30f));

        if (charged)
        {
            Assert.InRange(charges.Count, 3, 4);
            for (var i = 1; i < charges.Count; i++)
            {
                Assert.InRange(charges[i] - charges[i - 1], 3f - LevelRun.Frame * 1.5f, 3f + LevelRun.Frame * 1.5f);
            }
            Assert.All(run.Events, e => Assert.Equal(Speeding, e));
        }
        else
        {
            Assert.Empty(run.Events);
        }
        // Each charge is a violation of its own.
        Assert.Equal(charges.Count, run.Run.Score.violationCount);
        Assert.Equal(charges.Count * -50, run.Run.Score.xp);

        var label = run.Run.Game.speedLimit!;
        Assert.Equal(hudSign is not null, label.Transform.Parent!.GameObject.ActiveInHierarchy);
        if (hudSign is not null)
        {
            Assert.Equal(hudSign, label.Text);
        }
    }

    /// <summary>Holds the car's speed reading where a test wants it, after the car has measured itself.</summary>
    private sealed class SpeedReading : Behaviour
    {
        public float kmh;

        protected override void Update() => GetComponent<VehicleController>()!.speedKmh = kmh;
    }
}
