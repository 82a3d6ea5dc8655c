namespace Quillmarch.Rendering;

/// <summary>All that the passes need to know of the picture being drawn.</summary>
internal readonly record struct SceneView(
    Viewpoint Eye,
    Atmosphere Air,
    LayerMask Layers,
    QualityLevel Quality,
    float Seconds,
    bool Culling = true
)
{
    private readonly Frustum _frustum = new(Eye.View * Eye.Projection);

    /// <summary>Glowing surfaces are marked for post-processing by a lowered alpha. Off, alpha is plain coverage.</summary>
    public bool MarksGlow { get; init; }

    public bool Sees(int layer, in Bounds bounds) => Layers.Contains(layer) && (!Culling || _frustum.MaySee(bounds));

    /// <summary>
    /// Whether a box can throw a shadow on what this view sees: whether it may be seen anywhere along the sweep, which
    /// runs from it away from the sun for as far as its shadow can fall.
    /// </summary>
    public bool MayShadow(in Bounds bounds, Vector3 sweep) => !Culling || _frustum.MaySee(bounds, sweep);

    public float DistanceTo(in Bounds bounds) => Vector3.Distance(Eye.Position, bounds.ClosestPoint(Eye.Position));
}
