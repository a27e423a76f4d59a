namespace Roadwise.Engine;

/// <summary>A texture a camera draws into (the minimap); an interface Image can show it.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(string name, int width, int height)
        : base(name)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"render target {width}x{height}");
        }
        Width = width;
        Height = height;
    }
}
