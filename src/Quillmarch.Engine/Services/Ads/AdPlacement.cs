namespace Quillmarch.Engine.Services;

/// <summary>A place for ads. Its name is the ID that it is loaded and shown by.</summary>
public sealed class AdPlacement : DataAsset
{
    /// <summary>Templates with an <see cref="AdCard"/>, shown in turn.</summary>
    public List<Template> Cards = [];
}
