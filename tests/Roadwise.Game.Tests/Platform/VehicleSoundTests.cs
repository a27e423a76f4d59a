/*
 * Renders the car's sound into sample buffers and examines them by calculation. Render drives a
 * fixed twelve-second run and returns the mix with the revs and gear of every frame; the pitch
 * test and the click test both work on that. PowerAt measures one frequency and Clicks finds
 * sudden steps. The last two tests need no recording of that run: one compares the loudness of a
 * passing car at several distances, the other reads the state of the squeal and impact sounds.
 */
using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Platform;
using Roadwise.Game.Scenes;

namespace Roadwise.Game.Tests.Platform;

/// <summary>
/// The car's sounds as the player would hear them: the mix rendered frame by frame while the car
/// idles, pulls through its gears and lifts off, then listened to for its pitch and for clicks.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class VehicleSoundTests
{
    private const int Rate = 44100;
    /// <summary>
    /// 735 samples for one simulation step. This ties the audio to 60 steps a second, so sample s
    /// belongs to frame s / PerFrame.
    /// </summary>
    private const int PerFrame = Rate / 60;

    /// <summary>
    /// Mix holds PerFrame samples for each entry of Rpm and Gear.
    /// </summary>
    private sealed record Drive(float[] Mix, float[] Rpm, int[] Gear);

    // Idle, full throttle through the gears, lift off, idle again.
    private static Drive Render()
    {
        using var g = ProvingGround.Create(VehicleTemplates.Hatchback);
        var frames = (int)(12f / ProvingGround.Step);
        var mix = new float[frames * PerFrame];
        var rpm = new float[frames];
        var gear = new int[frames];
        for (var f = 0; f < frames; f++)
        {
            var t = f * ProvingGround.Step;
            // Full throttle between 1 and 8 s, which leaves a second of idling before it and four
            // seconds for lifting off and settling.
            g.Drive(throttle: t is > 1f and < 8f ? 1f : 0f);
            g.World.Step(ProvingGround.Step);
            // Mixed after the step, so the block carries the same state as the revs and gear
            // stored below. The blocks lie end to end, which puts a seam at every multiple of
            // PerFrame.
            g.World.Audio.Mix(mix.AsSpan(f * PerFrame, PerFrame), Rate);
            rpm[f] = g.Car.EngineRpm;
            gear[f] = g.Car.Gear;
        }
        return new Drive(mix, rpm, gear);
    }

    // Power at a frequency over a stretch, through a Hann window.
    private static double PowerAt(ReadOnlySpan<float> x, double hz)
    {
        double re = 0, im = 0;
        for (var i = 0; i < x.Length; i++)
        {
            var w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (x.Length - 1));
            var a = 2 * Math.PI * hz * i / Rate;
            re += x[i] * w * Math.Cos(a);
            im += x[i] * w * Math.Sin(a);
        }
        return re * re + im * im;
    }

    [Fact]
    public void The_engine_note_sits_on_the_firing_rate_of_the_revs_from_idle_through_the_gears()
    {
        var drive = Render();
        var checkedWindows = 0;
        var wrong = new List<string>();
        // Leaves out the first ten frames, a sixth of a second, while the sound starts up.
        var start = PerFrame * 10;
        while (true)
        {
            // Ten periods of the firing rate: long enough to tell a harmonic from its neighbours.
            var expected = drive.Rpm[start / PerFrame] / 30f;
            // At 30 Hz ten periods last 0.33 s. At 200 Hz they would last 0.05 s and are raised to
            // 0.08 s, so the stretch still spans several frames of revs.
            var window = (int)(Math.Clamp(10f / expected, 0.08f, 0.4f) * Rate);
            if (start + window >= drive.Mix.Length)
            {
                break;
            }
            var rpm = drive.Rpm[(start / PerFrame)..((start + window) / PerFrame)];
            var x = drive.Mix.AsSpan(start, window);
            // Moved on before the skip below, which would otherwise repeat the same stretch for
            // ever. A time in a failure message is therefore the stretch's end.
            start += window;
            // Skip the gear changes themselves; the glide is the next test's business.
            if (rpm.Max() - rpm.Min() > rpm.Average() * 0.08f)
            {
                continue;
            }
            var firing = rpm.Average() / 30.0;
            double on = 0, off = 0;
            for (var k = 1; k <= 4; k++)
            {
                on += PowerAt(x, firing * k);
                // The comparison points lie 0.35 of the firing rate above each harmonic. At 30 Hz
                // that is 40.5 against 30 and 70.5 against 60, outside the spread that the window
                // gives a tone over ten periods.
                off += PowerAt(x, firing * (k + 0.35));
            }
            checkedWindows++;
            if (on < off * 5)
            {
                wrong.Add($"{start / (float)Rate:F2} s, {rpm.Average():F0} rpm: {on / off:F1}x more power on the firing harmonics than between them");
            }
        }
        // Guards against an empty pass, in case nearly all stretches were skipped as unsteady. The
        // gear checks below likewise prove that the run really shifted.
        Assert.True(checkedWindows > 20, $"only {checkedWindows} steady stretches");
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
        Assert.Contains(2, drive.Gear);
        Assert.Contains(3, drive.Gear);
    }

    // A click is a step: it shows in the third difference, which all but removes the sound's own
    // tones and its softened noise, as a spike far above that difference's level around it.
    private static List<int> Clicks(float[] mix)
    {
        var d3 = new float[mix.Length];
        for (var i = 3; i < mix.Length; i++)
        {
            // A step of height h leaves h, -2h, h in three samples and then nothing. The first
            // three entries stay zero for lack of earlier samples.
            d3[i] = mix[i] - 3f * mix[i - 1] + 3f * mix[i - 2] - mix[i - 3];
        }
        var clicks = new List<int>();
        const int around = 512;
        // Keeps a full surrounding on both sides, so the first and last 512 samples are not
        // examined.
        for (var i = around; i < mix.Length - around; i++)
        {
            var spike = MathF.Abs(d3[i]);
            // Ignores differences too small to matter, which also spares the sum below for most
            // quiet samples and keeps near silence from yielding clicks.
            if (spike < 0.01f)
            {
                continue;
            }
            double sum = 0;
            for (var j = i - around; j < i + around; j++)
            {
                sum += d3[j] * d3[j];
            }
            var rms = MathF.Sqrt((float)(sum / (2 * around)));
            // The level includes the spike itself. A lone step of 0.1 gives an rms of about 0.0077
            // and a threshold of 0.061, so its first sample, 0.1, is already caught.
            if (spike > rms * 8f)
            {
                clicks.Add(i);
                // With the loop's own increment this jumps four samples, past the whole trace of a
                // step, so that one click is listed once.
                i += 3;
            }
        }
        return clicks;
    }

    [Fact]
    public void The_mix_has_no_clicks_at_block_seams_gear_changes_or_lifting_off_and_a_click_would_be_heard()
    {
        var drive = Render();
        var clicks = Clicks(drive.Mix);
        Assert.True(clicks.Count == 0, "clicks at " + string.Join(", ", clicks.Take(10).Select(i => $"{i / (float)Rate:F3} s")));

        // The same sound with a tenth-of-full step at one frame seam, as a restarted phase would make.
        var faulty = (float[])drive.Mix.Clone();
        // Frame 300 begins at sample 220500, five seconds in, under full throttle where the engine
        // could best mask a click.
        var seam = PerFrame * 300;
        for (var i = seam; i < faulty.Length; i++)
        {
            // Raised through to the end, so the mix has one edge and not a second one where the
            // offset would stop.
            faulty[i] += 0.1f;
        }
        Assert.Contains(Clicks(faulty), i => Math.Abs(i - seam) <= 3);
    }

    [Fact]
    public void A_traffic_car_revs_with_its_speed_and_is_heard_less_the_farther_it_is_from_the_camera()
    {
        using var game = new TestGame();
        var ear = new GameObject(game.World, "camera");
        game.World.Audio.Listener = ear.Transform;
        var car = new GameObject(game.World, "traffic car");
        var sound = car.AddComponent<MovingEngineSound>();
        var block = new float[PerFrame];
        // Root mean square over the second half of 120 frames; the first 60 let revs and volume
        // settle. The car's z carries over between calls: at 40 km/h it gains 0.185 m a frame,
        // about 22 m a call, so the order of the calls affects the distances measured.
        double Loudness(float distance, float kmh)
        {
            double sum = 0;
            var frames = 60;
            for (var f = 0; f < frames * 2; f++)
            {
                car.Transform.Position = new Vector3(distance, 0f, car.Transform.Position.Z + kmh / 3.6f / 60f);
                game.Frames(1);
                game.World.Audio.Mix(block, Rate);
                if (f >= frames)
                {
                    sum += block.Sum(v => (double)v * v);
                }
            }
            return Math.Sqrt(sum / (frames * PerFrame));
        }

        var idle = Loudness(8f, 0f);
        // Read before the next call, which changes the revs of the same sound.
        var idleRpm = sound.Note.Rpm;
        var near = Loudness(8f, 40f);
        var cruisingRpm = sound.Note.Rpm;
        var far = Loudness(60f, 40f);
        var gone = Loudness(120f, 40f);

        Assert.True(cruisingRpm > idleRpm + 800f, $"{idleRpm:F0} rpm at rest, {cruisingRpm:F0} at 40 km/h");
        Assert.True(idle > 0.005, $"idling at {idle:F4}");
        Assert.InRange(far / near, 0.08, 0.2);
        // Exactly zero: at this distance the car must be silent and not merely faint.
        Assert.Equal(0, gone);
    }

    [Fact]
    public void Tyres_squeal_while_they_slide_and_a_crash_knocks_once_as_loud_as_it_was_hard()
    {
        using var g = ProvingGround.Create(VehicleTemplates.Hatchback);
        var sounds = g.Car.GetComponent<VehicleSounds>()!;
        g.Drive(throttle: 1f);
        g.RunUntil(() => g.Car.speedKmh > 50f, 20f);
        // Pulling away hard in a straight line must not squeal, so the slide seen next comes from
        // the handbrake turn.
        Assert.Equal(0f, sounds.Squeal.Slide);
        g.Drive(handbrake: true, steer: 1f);
        g.Run(0.3f);
        Assert.True(sounds.Squeal.Slide > 0.3f, $"slide {sounds.Squeal.Slide:F2} in a handbrake turn");
        g.Drive(brake: 1f);
        g.RunUntil(() => g.Car.speedKmh < 0.5f, 10f);
        g.Run(0.5f);
        Assert.Equal(0f, sounds.Squeal.Slide);

        var wall = new GameObject(g.World, "wall") { Tag = "obstacle" };
        // Placed along the car's present heading and turned with it, because the handbrake turn
        // has left the car pointing elsewhere. That makes the hit square, after a run-up of
        // somewhat under 20 m.
        wall.Transform.Position = g.Car.Transform.Position + g.Car.Transform.Forward * 20f + Vector3.UnitY;
        wall.Transform.Rotation = g.Car.Transform.Rotation;
        wall.AddComponent<BoxCollider>().Size = new Vector3(8f, 2f, 1f);
        g.Drive(throttle: 1f);
        // Stops at the first knock, while it is still active and can be inspected; Single then
        // shows that the crash started just one.
        g.RunUntil(() => sounds.ImpactSource!.ActiveOneShots.Count > 0, 10f);
        var knock = Assert.Single(sounds.ImpactSource!.ActiveOneShots);
        Assert.Same(VehicleSounds.Thud, knock.Clip);
        Assert.InRange(knock.Volume, 0.3f, 1f);
    }
}
