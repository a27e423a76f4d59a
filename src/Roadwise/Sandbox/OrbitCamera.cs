using System.Numerics;
using Roadwise.Engine;

namespace Roadwise;

/// <summary>Circles a point at a fixed height and distance, always looking at it.</summary>
public sealed class OrbitCamera : Behaviour
{
    public Vector3 Centre { get; set; }

    public float Radius { get; set; } = 20f;

    public float Height { get; set; } = 8f;

    public float DegreesPerSecond { get; set; } = 6f;

    /// <summary>Where on the circle it starts, in degrees (0 is behind the centre, at -Z).</summary>
    public float Angle { get; set; }

    /// <summary>Shows how far round the circle it is.</summary>
    public FillBar? Progress { get; set; }

    protected override void Start() => Place();

    protected override void Update()
    {
        Angle = MathUtil.Wrap360(Angle + DegreesPerSecond * World.Time.DeltaTime);
        Place();
    }

    private void Place()
    {
        var a = Angle * MathUtil.Deg2Rad;
        var offset = new Vector3(-MathF.Sin(a) * Radius, Height, -MathF.Cos(a) * Radius);
        Transform.Position = Centre + offset;
        Transform.LookAt(Centre);
        if (Progress is not null)
        {
            Progress.Value = Angle / 360f;
        }
    }
}
