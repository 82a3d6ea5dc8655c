/*
 * Derives what a shape list means in space: placed copies through ShapeLayout, then solids and
 * bounds from those copies. Each result is worked out on first read and kept, so later edits to
 * Shapes do not reach it. OnLoaded checks the list, down through groups and used models, and
 * throws on the first bad shape.
 */
namespace Quillmarch.Engine.Graphics;

/// <summary>Rigid geometry made of painted shapes.</summary>
public sealed class Model : DataAsset
{
    [Shorthand]
    public List<Shape> Shapes = [];

    private List<PlacedShape>? _placed;
    private ModelSolid[]? _solids;
    private Bounds? _bounds;

    /// <summary>Every copy of every form, in the model's space.</summary>
    public IReadOnlyList<PlacedShape> Placed => _placed ??= ShapeLayout.Place(Shapes);

    /// <summary>The shapes that block movement and shots.</summary>
    public IReadOnlyList<ModelSolid> Solids => _solids ??= [.. Placed.Where(p => p.IsSolid).Select(ModelSolid.Of)];

    public Bounds Bounds => _bounds ??= Measure();

    protected internal override void OnLoaded() => Check(Shapes, [this]);

    private Bounds Measure() =>
        Placed.Count == 0 ? default : Placed.Select(shape => shape.Bounds).Aggregate((a, b) => a.Including(b));

    private static void Check(List<Shape> shapes, Model[] users)
    {
        foreach ((int index, Shape shape) in shapes.Index())
        {
            if (shape.Problem() is { } problem)
                throw new FormatException($"shape {index + 1} {problem}");
            if (shape.Group is { } group)
                Check(group, users);
            if (shape.Use is not { } used)
                continue;
            if (users.Contains(used))
                throw new FormatException($"shape {index + 1} uses a model that contains it");
            // Each branch extends its own chain of models, so A using B using A throws, while two
            // uses of B side by side pass.
            Check(used.Shapes, [.. users, used]);
        }
    }
}
