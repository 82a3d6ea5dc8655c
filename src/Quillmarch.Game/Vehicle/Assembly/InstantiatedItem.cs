namespace Quillmarch.Game.Vehicle;

/// <summary>One item that a character carries.</summary>
public sealed class InstantiatedItem(CustomizationItemPreset preset, SceneObject? model, Transform slot)
{
    public readonly CustomizationItemPreset itemPreset = preset;
    public readonly SceneObject? mesh = model;
    public readonly Transform itemSlot = slot;
    public readonly List<ModelRenderer> meshRenderers = model?.GetAllInChildren<ModelRenderer>() ?? [];
    public readonly List<BodyRenderer> skinnedMeshRenderers = model?.GetAllInChildren<BodyRenderer>() ?? [];

    /// <summary>The item's gun or ability, once that has woken on this client.</summary>
    public ItemBehaviour? itemBehaviour;

    public IEnumerable<Renderer> Renderers => meshRenderers.Concat<Renderer>(skinnedMeshRenderers);
}
