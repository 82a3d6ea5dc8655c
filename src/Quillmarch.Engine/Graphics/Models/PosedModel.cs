namespace Quillmarch.Engine.Graphics;

/// <summary>A model as some object shows it.</summary>
public readonly record struct PosedModel(Model Model, Matrix4x4 Pose, Material Material)
{
    /// <summary>What a tree shows, leaving out its inactive branches. The tree need not be awake.</summary>
    public static IEnumerable<PosedModel> AllIn(SceneObject root)
    {
        Matrix4x4 pose = root.Transform.LocalToWorld;
        if (root.Get<ModelRenderer>() is { Enabled: true, Model: { } model } renderer)
            yield return new PosedModel(model, pose, renderer.Material);
        if (root.Get<BodyPart>() is { Enabled: true, Model: { } part })
            yield return new PosedModel(part, pose, root.Engine.Graphics.DefaultMaterial);
        foreach (Transform child in root.Transform.Children.Where(child => child.Object.ActiveSelf))
        {
            foreach (PosedModel below in AllIn(child.Object))
                yield return below;
        }
    }

    /// <summary>The corners of all its visible shapes.</summary>
    public IEnumerable<Vector3> Corners()
    {
        foreach (PlacedShape shape in Model.Placed.Where(shape => !shape.Paint.Hidden))
        {
            foreach (Vector3 point in shape.Shape.Facets(bevelled: false).Points.ToArray())
                yield return Vector3.Transform(point, shape.Placement * Pose);
        }
    }
}
