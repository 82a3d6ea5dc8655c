namespace Quillmarch.Game.Core;

/// <summary>Draws the models below it as one jointed body, which leaves them free to move.</summary>
public sealed class MeshMerger : Component
{
    /// <summary>Every active renderer below, when empty.</summary>
    public List<ModelRenderer> meshFilters = [];

    /// <summary>That of the first renderer, when unset.</summary>
    public Material? material;

    protected override void OnStart()
    {
        var sources = meshFilters is [] ? GetAllInChildren<ModelRenderer>() : meshFilters;
        if (sources is [])
            return;

        foreach (var source in sources)
        {
            source.Enabled = false;
            source.Object.Add<BodyPart>(part => part.Model = source.Model);
        }
        Object.Add<BodyRenderer>(body => body.Material = material ?? sources[0].Material);
    }
}
