namespace Quillmarch.Engine.Physics;

/// <summary>Collides as the solid shapes of a model, without their bevels and without its decoration.</summary>
public sealed class ModelCollider : Collider
{
    /// <summary>The model to collide as; the one that the object draws when left out. Read when the collider wakes.</summary>
    public Model? Model;

    private Hull[] hulls = [];

    private protected override int PieceCount => hulls.Length;

    internal override Convex ShapeOf(int piece) =>
        new(hulls[piece], Transform.Position, Transform.Rotation, WithThickness(Transform.Scale), 0);

    protected override void OnWake()
    {
        base.OnWake();
        if ((Model ?? Object.Get<ModelRenderer>()?.Model) is { } model)
            hulls = [.. model.Solids.SelectMany(HullsOf).Where(hull => hull.HasFaces)];
        else
            Engine.Log.Error($"{Object.Path}: a ModelCollider needs a model of its own or a ModelRenderer beside it.");
    }

    private static IEnumerable<Hull> HullsOf(ModelSolid solid) =>
        solid.IsConvex && new Hull(solid.Vertices, solid.Triangles) is { HasInside: true } whole
            ? [whole]
            : solid
                .Triangles.Chunk(3)
                .Select(corners => new Hull([.. corners.Select(i => solid.Vertices[i])], [0, 1, 2]));
}
