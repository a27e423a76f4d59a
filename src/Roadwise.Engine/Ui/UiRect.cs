using System.Numerics;

namespace Roadwise.Engine;

/// <summary>
/// An axis-aligned rectangle in the interface's y-down space: (X, Y) is the top-left corner,
/// so <see cref="YMax"/> is the bottom edge.
/// </summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public UiRect(Vector2 position, Vector2 size)
        : this(position.X, position.Y, size.X, size.Y)
    {
    }

    public Vector2 Position => new(X, Y);

    public Vector2 Size => new(Width, Height);

    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public float XMax => X + Width;

    public float YMax => Y + Height;

    /// <summary>Half-open on the right and bottom, so two widgets sharing an edge never both claim a point on it.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.Y >= Y && point.X < X + Width && point.Y < Y + Height;

    public UiRect Scaled(float factor) => new(X * factor, Y * factor, Width * factor, Height * factor);

    /// <summary>Shrinks every side by <paramref name="amount"/> (grows with a negative amount).</summary>
    public override string ToString() => FormattableString.Invariant($"({X}, {Y}, {Width} x {Height})");

    public UiRect Inset(float amount) => new(X + amount, Y + amount, Width - 2f * amount, Height - 2f * amount);
}
