/*
 * Describes a rectangle by corner and size. Contains leaves out the far edges, so neighbours
 * sharing an edge do not both claim a point on it; Between needs min below max to contain
 * anything.
 */
namespace Quillmarch.Engine.Maths;

/// <summary>A rectangle from its corner of least x and y.</summary>
public record struct Rect(float X, float Y, float Width, float Height)
{
    public readonly Vector2 Min => new(X, Y);
    public readonly Vector2 Max => new(X + Width, Y + Height);
    public readonly Vector2 Size => new(Width, Height);
    public readonly Vector2 Center => Min + Size / 2;

    public static Rect Between(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public readonly bool Contains(Vector2 point) =>
        point.X >= X && point.Y >= Y && point.X < X + Width && point.Y < Y + Height;
}
