namespace Roadwise.Desktop;

/// <summary>What the last frame drew, for the debug overlay and the render benchmark.</summary>
public sealed class RenderStats
{
    public int Cameras { get; internal set; }

    /// <summary>GPU draw calls of scene geometry (one per mesh piece drawn).</summary>
    public int DrawCalls { get; internal set; }

    public int Triangles { get; internal set; }

    public int RenderersDrawn { get; internal set; }

    /// <summary>Renderers left out because their bounds were outside a camera's view.</summary>
    public int RenderersCulled { get; internal set; }

    internal void Reset()
    {
        Cameras = 0;
        DrawCalls = 0;
        Triangles = 0;
        RenderersDrawn = 0;
        RenderersCulled = 0;
    }
}
