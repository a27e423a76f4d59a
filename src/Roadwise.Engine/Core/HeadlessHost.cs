namespace Roadwise.Engine;

/// <summary>Steps a world with a fixed frame time as fast as it can: tests, benchmarks and --headless.</summary>
public sealed class HeadlessHost
{
    public HeadlessHost(World world, float frameTime = 1f / 60f)
    {
        World = world;
        FrameTime = frameTime;
    }

    public World World { get; }

    public float FrameTime { get; set; }

    public void Run(int frames)
    {
        for (var i = 0; i < frames && !World.QuitRequested; i++)
        {
            World.Step(FrameTime);
        }
    }

    /// <summary>Steps until the condition holds (checked after each frame). Returns false if it never did within maxFrames.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames && !World.QuitRequested; i++)
        {
            World.Step(FrameTime);
            if (condition())
            {
                return true;
            }
        }
        return condition();
    }

    /// <summary>Steps for a span of game time at the current time scale.</summary>
    public void RunSeconds(float seconds) => Run((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));
}
