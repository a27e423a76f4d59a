namespace Roadwise.Engine;

/// <summary>The scene's directional light: it shines along its object's +Z.</summary>
public sealed class Light : Behaviour
{
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);

    public float Intensity { get; set; } = 1f;
}
