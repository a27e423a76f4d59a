/*
 * Records one request to load a scene; SceneManager later completes it, with an error text if the
 * load failed.
 */
namespace Roadwise.Engine;

public sealed class SceneLoadOperation : AsyncOperation
{
    internal SceneLoadOperation(string sceneName, int buildIndex, SceneLoadMode mode, int requestFrame)
    {
        SceneName = sceneName;
        BuildIndex = buildIndex;
        Mode = mode;
        RequestFrame = requestFrame;
    }

    public string SceneName { get; }

    public int BuildIndex { get; }

    public SceneLoadMode Mode { get; }

    /// <summary>The scene once loaded.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>
    /// ProcessLoads performs the load only once the frame count has passed this.
    /// </summary>
    internal int RequestFrame { get; }
}
