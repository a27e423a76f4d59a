/*
 * Runs the 16 s light cycle on an intersection that lacks one light or the bulb materials,
 * checking that the may-cross flags keep their timetable and that a warning names what is missing.
 */
using Roadwise.Engine.Tests;
using Roadwise.Engine;
using Roadwise.Game.Rules;
using static Roadwise.Game.Rules.Semaphore.State;

namespace Roadwise.Game.Tests.Rules;

/// <summary>Scene data with gaps: the cycle and its flags go on, and the log says what is missing.</summary>
[Collection(GameStateCollection.Name)]
public sealed class MissingLightTests
{
    [Fact]
    public void AGateWithoutALightIsReportedAndTheOthersKeepCycling()
    {
        using var log = new LogCapture();
        using var w = new LightsWorld();
        // Switched off before RunTo steps the first frame, because the controller starts and
        // collects its lights there.
        w.Light(1).GameObject.SetActive(false);
        w.RunTo(7.5);
        Assert.Null(w.Controller.semaphores[1]);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("'Crossing'") && m.Contains("gate 1"));
        Assert.Equal([RED, YELLOW, RED], [w.Shown(0), w.Shown(3), w.Shown(2)]);
        Assert.Equal([false, true, false, true], w.MayCross());
        // Seconds count from the start of the cycle, not from the previous call, so 16.5 is 0.5 s
        // into the second round.
        w.RunTo(16.5);
        Assert.Equal([GREEN, RED, GREEN], [w.Shown(0), w.Shown(3), w.Shown(2)]);
        Assert.Equal([true, false, true, false], w.MayCross());
    }

    [Fact]
    public void WithoutBulbMaterialsTheFlagsStillCycle()
    {
        var warnings = new List<string>();
        void Listen(LogLevel level, string tag, string message) => warnings.Add(message);
        EngineLog.Written += Listen;
        try
        {
            using var w = new LightsWorld(withMaterials: false);
            w.RunTo(8.5);
            Assert.Equal([false, true, false, true], w.MayCross());
            // Shown needs the materials to read bulbs, so the light's own flag is checked instead.
            Assert.True(w.Light(1).isGreen);
            Assert.Single(warnings, m => m.Contains("'Semaphore0'") && m.Contains("bulb materials"));
        }
        finally
        {
            // The event is static and would keep calling this listener in later tests.
            EngineLog.Written -= Listen;
        }
    }
}
