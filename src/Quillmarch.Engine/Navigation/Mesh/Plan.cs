namespace Quillmarch.Engine.Navigation;

/// <summary>The map seen from above, where a vector's two parts are the world's x and z.</summary>
internal static class Plan
{
    public static Vector2 Of(Vector3 point) => new(point.X, point.Z);

    /// <summary>Positive when <paramref name="b"/> points to the left of <paramref name="a"/>.</summary>
    public static float Turn(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
