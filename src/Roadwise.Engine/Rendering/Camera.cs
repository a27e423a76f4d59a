namespace Roadwise.Engine;

public enum CameraClear
{
    /// <summary>A solid clear colour.</summary>
    Color = 0,

    /// <summary>A vertical gradient from <see cref="Camera.SkyHorizon"/> to <see cref="Camera.SkyTop"/>.</summary>
    Sky = 1,

    /// <summary>Only the depth is cleared: draws over the camera before it.</summary>
    DepthOnly = 2,
}

/// <summary>
/// A view of the scene. Cameras draw in <see cref="Depth"/> order, into the window or into a
/// render target. Looks along its object's +Z.
/// </summary>
public sealed class Camera : Behaviour
{
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public bool Orthographic { get; set; }

    /// <summary>Half the vertical view height in world units when orthographic.</summary>
    public float OrthographicSize { get; set; } = 10f;

    public float Depth { get; set; }

    public CameraClear ClearMode { get; set; } = CameraClear.Sky;

    public Color ClearColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    public Color SkyTop { get; set; } = new(0.33f, 0.55f, 0.85f);

    public Color SkyHorizon { get; set; } = new(0.78f, 0.86f, 0.95f);

    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Layers this camera draws.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Whether the scene's fog applies to this camera (a map seen from high above has none).</summary>
    public bool Fog { get; set; } = true;
}
