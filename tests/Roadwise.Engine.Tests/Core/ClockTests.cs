/*
 * Checks everything the world runs by time: delayed and repeating calls, coroutine waits, fixed
 * steps, time scale and work posted from other threads. Nothing moves until a test steps the
 * world, either directly with chosen frame lengths or through a HeadlessHost. Timed records the
 * game time of each firing and counts fixed steps, and the tests compare those with times worked
 * out by hand. The test framework makes a new instance, and so a new world, for each case.
 */
using System.Collections;
using Roadwise.Engine;

namespace Roadwise.Engine.Tests.Core;

public sealed class ClockTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    private sealed class Timed : Behaviour
    {
        public readonly List<double> Fired = new();
        public int FixedSteps;

        /// <summary>
        /// Game time is the same for a whole frame, so a firing is recorded at its frame's time,
        /// not at the exact moment it was due.
        /// </summary>
        public void Tick() => Fired.Add(World.Time.TimeAsDouble);

        protected internal override void FixedUpdate() => FixedSteps++;
    }

    private Timed MakeTimed() => new GameObject(_world, "timed").AddComponent<Timed>();

    [Fact]
    public void RepeatingTimerFiresAtExactMultiplesWithoutDrift()
    {
        var t = MakeTimed();
        t.InvokeRepeating(t.Tick, 1f, 2f);
        var host = new HeadlessHost(_world);
        host.RunSeconds(201f);
        // Firings are due at 1, 3, 5 up to 201, which is (201 - 1) / 2 + 1 = 101, the last one
        // right at the end of the run.
        Assert.Equal(101, t.Fired.Count);
        for (var k = 0; k < t.Fired.Count; k++)
        {
            // Each firing lands on the first frame at or after 1 + 2k, never later.
            var due = 1 + 2.0 * k;
            Assert.InRange(t.Fired[k], due - 1e-6, due + 1 / 60.0 + 1e-6);
        }
    }

    [Theory]
    // Periods that no number of frames fills exactly, and frames that change length: a timer
    // that counted on from the frame it fired in would fall a little later every time.
    [InlineData(0.35f, new[] { 1 / 64f })]
    [InlineData(0.123f, new[] { 1 / 60f })]
    [InlineData(1f, new[] { 1 / 30f, 1 / 70f, 1 / 45f })]
    [InlineData(3f, new[] { 0.07f })]
    public void RepeatingTimerKeepsToItsPeriodWhateverTheFrames(float period, float[] frames)
    {
        var t = MakeTimed();
        t.InvokeRepeating(t.Tick, 0.5f, period);
        var longest = frames.Max();
        for (var i = 0; _world.Time.TimeAsDouble < 120.0; i++)
        {
            // Frame lengths are taken in rotation, so with three of them frame 3 uses the first
            // again.
            _world.Step(frames[i % frames.Length]);
        }
        var elapsed = _world.Time.TimeAsDouble;
        // One firing at 0.5 plus one for each full period since. With period 3 and frames of 0.07
        // the loop ends near 120.05, and 119.55 / 3 = 39.85 gives 39 + 1 = 40. The 1e-9 keeps a
        // quotient that rounding left just under a whole number from losing a firing.
        Assert.Equal((int)Math.Floor((elapsed - 0.5) / period + 1e-9) + 1, t.Fired.Count);
        for (var k = 0; k < t.Fired.Count; k++)
        {
            var due = 0.5 + k * (double)period;
            // Due times are counted from the first one, so lateness may reach one frame but must
            // not add up over the run.
            Assert.InRange(t.Fired[k], due - 1e-6, due + longest + 1e-6);
        }
    }

    [Fact]
    public void ATimerArmedByAFiringTimerRunsInALaterFrameNeverTheSameOne()
    {
        var t = MakeTimed();
        var firedInFrame = new List<int>();
        void Again()
        {
            firedInFrame.Add(_world.Time.FrameCount);
            // Armed with no delay from inside a firing: due at once, yet not in this frame. Ten
            // at most, so a scheduler that runs it at once still ends its frame.
            if (firedInFrame.Count < 10)
            {
                t.Invoke(Again, 0f);
            }
        }
        t.Invoke(Again, 0f);
        var host = new HeadlessHost(_world);
        // Ten firings need ten frames; the two extra would show an eleventh.
        host.Run(12);
        Assert.Equal(10, firedInFrame.Count);
        for (var i = 1; i < firedInFrame.Count; i++)
        {
            Assert.Equal(firedInFrame[i - 1] + 1, firedInFrame[i]);
        }
    }

    [Fact]
    public void TimeScaleZeroFreezesGameTimeButNotUnscaledTime()
    {
        var t = MakeTimed();
        t.Invoke(t.Tick, 0.5f);
        var waiter = new GameObject(_world, "w").AddComponent<Waiter>();
        waiter.StartCoroutine(waiter.Run());
        var host = new HeadlessHost(_world);
        // Stops halfway to the timer's 0.5 seconds, so both the timer and the game-time wait are
        // pending when time freezes.
        host.RunSeconds(0.25f);
        var fixedBefore = t.FixedSteps;
        _world.Time.TimeScale = 0f;
        // 600 frames are about 10 seconds of unscaled time, ample for the one-second realtime
        // wait, while game time stays at 0.25.
        host.Run(600);
        Assert.Empty(t.Fired);
        Assert.Equal(fixedBefore, t.FixedSteps);
        Assert.False(waiter.GameWaitDone);
        Assert.True(waiter.RealWaitDone);
        Assert.Equal(0.25, _world.Time.TimeAsDouble, 3);
        Assert.True(_world.Time.UnscaledTimeAsDouble > 10);

        _world.Time.TimeScale = 1f;
        // Brings game time to about 0.75, past the timer at 0.5 and past the coroutine's wait,
        // which began slightly later because Nested gave up a frame first.
        host.RunSeconds(0.5f);
        Assert.Single(t.Fired);
        Assert.True(waiter.GameWaitDone);
    }

    private sealed class Waiter : Behaviour
    {
        public bool GameWaitDone;
        public bool RealWaitDone;

        public IEnumerator Run()
        {
            // Run goes on only when Nested has ended. Real is started as a coroutine of its own,
            // so its realtime wait does not hold Run back.
            yield return Nested();
            yield return new WaitForSeconds(0.5f);
            GameWaitDone = true;
        }

        private IEnumerator Nested()
        {
            yield return null;
            StartCoroutine(Real());
        }

        private IEnumerator Real()
        {
            yield return new WaitForSecondsRealtime(1f);
            RealWaitDone = true;
        }
    }

    /// <summary>
    /// One second at 50 steps means a fixed step of 0.02. A 0.1 frame holds 5 steps, under the cap;
    /// a 0.5 frame holds 25 and is cut to 8, so two frames give 16.
    /// </summary>
    [Theory]
    [InlineData(1 / 60f, 60, 50)]
    [InlineData(0.1f, 10, 50)]
    [InlineData(0.5f, 2, 16)]
    public void FixedStepsFollowGameTimeAndAreCappedPerFrame(float frame, int frames, int expectedSteps)
    {
        var t = MakeTimed();
        _world.Time.MaxFixedStepsPerFrame = 8;
        for (var i = 0; i < frames; i++)
        {
            _world.Step(frame);
        }
        Assert.Equal(expectedSteps, t.FixedSteps);
    }

    [Fact]
    public void TimedWorkEndsWithItsBehaviour()
    {
        var t = MakeTimed();
        t.InvokeRepeating(t.Tick, 0.1f, 0.1f);
        var host = new HeadlessHost(_world);
        host.RunSeconds(0.35f);
        var count = t.Fired.Count;
        // The object lives to the end of the next frame, but the next firing is due only at 0.4,
        // so the count taken at 0.35 still holds.
        _world.Destroy(t.GameObject);
        host.RunSeconds(1f);
        Assert.Equal(count, t.Fired.Count);
    }

    [Fact]
    public void CancelInvokeStopsOnlyThatAction()
    {
        var t = MakeTimed();
        var other = 0;
        void Other() => other++;
        t.InvokeRepeating(t.Tick, 0.1f, 0.1f);
        t.InvokeRepeating(Other, 0.1f, 0.1f);
        // Each use of t.Tick makes a new delegate, so the timer has to be matched by target and
        // method, not by reference.
        t.CancelInvoke(t.Tick);
        new HeadlessHost(_world).RunSeconds(0.5f);
        Assert.Empty(t.Fired);
        Assert.True(other >= 4);
        Assert.True(t.IsInvoking());
    }

    [Fact]
    public void A_timer_set_again_every_frame_allocates_nothing_and_a_reused_one_fires_as_a_new_one()
    {
        // As a detector does that gives each sighting its own few seconds.
        var t = MakeTimed();
        var churn = new Churn { Timed = t };
        t.GameObject.AddComponent(churn);
        var host = new HeadlessHost(_world);
        // Warm-up: first-time allocations, such as Churn's delegate, must be over before the
        // measurement starts.
        host.Run(60);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Run(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Each frame pushes the deadline another 0.5 seconds away, so it is never reached.
        Assert.Empty(t.Fired);

        churn.Enabled = false;
        // Removes the timer left by Churn's last update, which would otherwise fire as well.
        t.CancelInvoke(t.Tick);
        host.Run(2);
        var start = _world.Time.TimeAsDouble;
        t.Invoke(t.Tick, 0.25f);
        host.RunSeconds(1f);
        // A single firing at the new 0.25 delay shows that nothing of the old 0.5 deadline was
        // carried over.
        Assert.Equal(start + 0.25, Assert.Single(t.Fired), 3);
    }

    private sealed class Churn : Behaviour
    {
        public Timed Timed = null!;

        private Action? tick;

        protected internal override void Update()
        {
            // The delegate made once, as such a detector keeps it.
            tick ??= Timed.Tick;
            Timed.CancelInvoke(tick);
            Timed.Invoke(tick, 0.5f);
        }
    }

    [Fact]
    public void MainThreadQueueRunsPostedWorkBetweenFrames()
    {
        var ran = 0;
        var thread = new Thread(() => _world.MainThread.Post(() => ran++));
        thread.Start();
        // Once the thread has ended the post has been made, so the zero below means it was queued,
        // not that it was late.
        thread.Join();
        Assert.Equal(0, ran);
        _world.Step(1 / 60f);
        Assert.Equal(1, ran);
    }
}
