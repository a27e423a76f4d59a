using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Game.Level;

/// <summary>The blob shadow of a vehicle: a soft dark rectangle on a child of a child of its root.</summary>
public static class ShadowBuilder
{
    public const string Name = "Shadow";

    private const int Size = 64;

    /// <summary>Dark in the middle, fading out over its outer third.</summary>
    public static readonly Material Material = new("blob shadow", new Color(0f, 0f, 0f, 0.55f))
    {
        Unlit = true,
        Texture = SoftRectangle(),
    };

    /// <summary>
    /// Adds the shadow under <paramref name="holder"/> (a direct child of the vehicle's root, such
    /// as its body), a little bigger than the vehicle's footprint, lying at <paramref name="y"/>.
    /// </summary>
    public static ShadowController Add(GameObject holder, Vector2 footprint, float y)
    {
        var shadow = new GameObject(holder.World, Name);
        shadow.Transform.SetParent(holder.Transform, false);
        var renderer = shadow.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshFactory.Plane(footprint.X * 1.25f, footprint.Y * 1.12f, name: "blob shadow");
        renderer.Material = Material;
        return shadow.AddComponent(new ShadowController { y = y });
    }

    private static Texture SoftRectangle()
    {
        var pixels = new byte[Size * Size * 4];
        for (var row = 0; row < Size; row++)
        {
            for (var col = 0; col < Size; col++)
            {
                // Distance from the edge, 0 at the rim to 1 a third of the way in.
                var u = MathF.Min(col + 0.5f, Size - col - 0.5f) / (Size / 3f);
                var v = MathF.Min(row + 0.5f, Size - row - 0.5f) / (Size / 3f);
                var a = MathUtil.Clamp01(MathF.Min(u, 1f) * MathF.Min(v, 1f));
                var i = (row * Size + col) * 4;
                pixels[i + 3] = (byte)(a * a * (3f - 2f * a) * 255f);
            }
        }
        var texture = Texture.FromPixels("blob shadow", Size, Size, pixels);
        texture.Repeat = false;
        return texture;
    }
}
