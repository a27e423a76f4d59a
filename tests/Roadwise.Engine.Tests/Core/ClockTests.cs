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
        Assert.Equal(101, t.Fired.Count);
        for (var k = 0; k < t.Fired.Count; k++)
        {
            // Each firing lands on the first frame at or after 1 + 2k, never later.
            var due = 1 + 2.0 * k;
            Assert.InRange(t.Fired[k], due - 1e-6, due + 1 / 60.0 + 1e-6);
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
        host.RunSeconds(0.25f);
        var fixedBefore = t.FixedSteps;
        _world.Time.TimeScale = 0f;
        host.Run(600);
        Assert.Empty(t.Fired);
        Assert.Equal(fixedBefore, t.FixedSteps);
        Assert.False(waiter.GameWaitDone);
        Assert.True(waiter.RealWaitDone);
        Assert.Equal(0.25, _world.Time.TimeAsDouble, 3);
        Assert.True(_world.Time.UnscaledTimeAsDouble > 10);

        _world.Time.TimeScale = 1f;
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
        t.CancelInvoke(t.Tick);
        new HeadlessHost(_world).RunSeconds(0.5f);
        Assert.Empty(t.Fired);
        Assert.True(other >= 4);
        Assert.True(t.IsInvoking());
    }

    [Fact]
    public void MainThreadQueueRunsPostedWorkBetweenFrames()
    {
        var ran = 0;
        var thread = new Thread(() => _world.MainThread.Post(() => ran++));
        thread.Start();
        thread.Join();
        Assert.Equal(0, ran);
        _world.Step(1 / 60f);
        Assert.Equal(1, ran);
    }
}
