using System.Numerics;

namespace Roadwise.Engine;

/// <summary>
/// How a surface looks: a colour, an optional texture with offset and tiling (read every frame,
/// so scrolling a texture is changing the offset), and whether light and fog apply. Shared
/// between renderers; merged static geometry keeps one draw per material.
/// </summary>
public sealed class Material
{
    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; set; }

    public Color Color { get; set; }

    public Texture? Texture { get; set; }

    public Vector2 TextureOffset { get; set; }

    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Unlit surfaces (lamps, bulbs, signs' faces) show their colour at full strength.</summary>
    public bool Unlit { get; set; }

    /// <summary>Light emitted on top of the lit colour (a glowing lamp).</summary>
    public Color Emission { get; set; } = Color.Black;

    public bool Transparent => Color.A < 0.999f;

    public override string ToString() => Name;
}
