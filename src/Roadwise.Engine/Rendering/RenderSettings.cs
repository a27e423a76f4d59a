namespace Roadwise.Engine;

/// <summary>Per-world look: ambient light and distance fog.</summary>
public sealed class RenderSettings
{
    public Color Ambient { get; set; } = new(0.42f, 0.45f, 0.50f);

    public bool Fog { get; set; } = true;

    public Color FogColor { get; set; } = new(0.78f, 0.86f, 0.95f);

    public float FogStart { get; set; } = 120f;

    public float FogEnd { get; set; } = 600f;

    /// <summary>The sky's material (a level can tint or swap it).</summary>
    public Material? Skybox { get; set; }
}
