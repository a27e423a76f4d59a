using System.Numerics;

namespace Roadwise.Engine;

/// <summary>
/// Soft round sprites that always face the camera (smoke, dust, steam), in world space. A behaviour
/// moves them itself and lists the live ones here each frame; the host draws the sprites of every
/// such component together, after the transparent objects, without writing depth. The buffer is
/// made once, so a frame allocates nothing.
/// </summary>
public sealed class ParticleSprites : Component
{
    private Sprite[] _sprites = new Sprite[64];

    public bool Enabled { get; set; } = true;

    /// <summary>The most sprites it lists; set it before play, it resizes the buffer.</summary>
    public int Capacity
    {
        get => _sprites.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            Array.Resize(ref _sprites, value);
            Count = Math.Min(Count, value);
        }
    }

    public int Count { get; private set; }

    public ReadOnlySpan<Sprite> Sprites => _sprites.AsSpan(0, Count);

    public void Clear() => Count = 0;

    /// <summary>Lists one sprite for this frame; false when the buffer is full.</summary>
    public bool Add(Vector3 position, float size, float rotation, Color color)
    {
        if (Count == _sprites.Length)
        {
            return false;
        }
        _sprites[Count++] = new Sprite(position, size, rotation, color);
        return true;
    }

    /// <param name="Position">World position of the sprite's centre.</param>
    /// <param name="Size">Edge of the square, world units.</param>
    /// <param name="Rotation">Turn in the view plane, radians (puffs look less alike turned).</param>
    /// <param name="Color">Tint; its alpha fades the sprite.</param>
    public readonly record struct Sprite(Vector3 Position, float Size, float Rotation, Color Color);
}
