namespace Quillmarch.Engine.Scenes;

/// <summary>A set of layers. In content it is a layer's name, a list of names, or <c>all</c>.</summary>
public readonly record struct LayerMask(int Bits)
{
    public static LayerMask None => default;
    public static LayerMask All => new(-1);

    public bool IsEmpty => Bits == 0;

    public static LayerMask Of(params ReadOnlySpan<int> layers)
    {
        int bits = 0;
        foreach (int layer in layers)
            bits |= 1 << layer;
        return new LayerMask(bits);
    }

    public static LayerMask operator |(LayerMask a, LayerMask b) => new(a.Bits | b.Bits);

    public static LayerMask operator &(LayerMask a, LayerMask b) => new(a.Bits & b.Bits);

    public static LayerMask operator ~(LayerMask mask) => new(~mask.Bits);

    public bool Contains(int layer) => (Bits & (1 << layer)) != 0;
}

/// <summary>The names by which content refers to the 32 layers.</summary>
public sealed class LayerNames : DataAsset
{
    public Dictionary<string, int> Names = new() { ["default"] = 0 };

    public int this[string name] => Names[name];
}
