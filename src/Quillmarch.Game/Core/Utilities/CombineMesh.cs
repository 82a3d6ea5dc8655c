namespace Quillmarch.Game.Core;

/// <summary>Bakes the models below it into its own renderer, for a rigid thing that is assembled from several.</summary>
public sealed class CombineMesh : Component
{
    protected override void OnStart()
    {
        var own = Require<ModelRenderer>();
        var combined = new Model();
        foreach (var source in GetAllInChildren<ModelRenderer>().Where(source => source.Model is not null))
        {
            combined.Shapes.Add(
                new Shape
                {
                    Use = source.Model,
                    At = Transform.InverseTransformPoint(source.Transform.Position),
                    Rot = (Transform.Rotation.Inverted * source.Transform.Rotation).EulerAngles,
                    Scale = source.Transform.Scale / Transform.Scale,
                }
            );
            source.Object.SetActive(source == own);
        }
        own.Model = combined;
    }
}
