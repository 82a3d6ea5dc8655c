namespace Quillmarch.Engine.Navigation;

/// <summary>Which points a search for the nearest one may give, and how it weighs differences in height.</summary>
/// <param name="Islands">By island, whether it counts; all do when there is none.</param>
internal readonly record struct SpotFilter(
    int AreaMask,
    float UpWeight = 1,
    float DownWeight = 1,
    bool[]? Islands = null
)
{
    /// <summary>For the place of a character or a target, which may be well above its ground but hardly below it.</summary>
    public static SpotFilter Ground(int areaMask) => new(areaMask, UpWeight: 2, DownWeight: 0.4f);

    public bool Accepts(Patch patch) => patch.IsIn(AreaMask) && (Islands is null || Islands[patch.Island]);

    public float DistanceSquared(Vector3 offset) =>
        (offset with { Y = offset.Y * (offset.Y > 0 ? UpWeight : DownWeight) }).LengthSquared();
}
