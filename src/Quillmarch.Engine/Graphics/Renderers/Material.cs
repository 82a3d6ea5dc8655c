namespace Quillmarch.Engine.Graphics;

/// <summary>How a renderer is shaded and blended, with named colours and numbers that scripts can change.</summary>
public sealed class Material : DataAsset
{
    /// <summary>The colour of shapes marked <c>team</c>.</summary>
    public const string TeamColor = "_TeamColor";

    /// <summary>Each of these three multiplies the whole renderer's colour and opacity.</summary>
    public const string MainColor = "_Color",
        TintColor = "_TintColor",
        TintColorA = "_TintColorA";

    /// <summary>What <see cref="TintColorA"/> blinks to when the material has a <see cref="Pulse"/>.</summary>
    public const string TintColorB = "_TintColorB";

    /// <summary>How far the treads pattern has run, in tiles.</summary>
    public const string TreadOffset = "_TrucksOffset";

    public Shading Shading;
    public Blending Blend;

    /// <summary>The picture on particles, lines, trails and ribbons.</summary>
    public EffectTexture Texture;
    public Vector2 TextureOffset;
    public Vector2 TextureScale = Vector2.One;

    /// <summary>Makes the whole model shine by itself, 0..1.</summary>
    public float Glow;

    /// <summary>Blinks per second between the two tint colours.</summary>
    public float Pulse;
    public bool DoubleSided;
    public Dictionary<string, Color> Colors = [];
    public Dictionary<string, float> Floats = [];

    /// <summary>The renderer that this copy was made for; null for a shared material.</summary>
    internal Renderer? Owner { get; private set; }

    /// <summary>The shared material that this copy was made from.</summary>
    internal Material? Source { get; private set; }

    /// <summary>True once a renderer other than its owner has been given this copy.</summary>
    internal bool IsHeldElsewhere { get; set; }

    public bool Has(string property) => Colors.ContainsKey(property) || Floats.ContainsKey(property);

    /// <summary>White for a colour that the material lacks.</summary>
    public Color GetColor(string property) => Colors.GetValueOrDefault(property, Color.White);

    public void SetColor(string property, Color color) => Colors[property] = color;

    public float GetFloat(string property) => Floats.GetValueOrDefault(property);

    public void SetFloat(string property, float value) => Floats[property] = value;

    /// <summary>All the tints together at a moment in time.</summary>
    public Color TintAt(float seconds)
    {
        Color blinking = GetColor(TintColorA);
        if (Pulse > 0)
            blinking = Mix.Lerp(blinking, GetColor(TintColorB), 0.5f - 0.5f * MathF.Cos(seconds * Pulse * MathF.Tau));
        return GetColor(MainColor) * GetColor(TintColor) * blinking;
    }

    internal Material CopyFor(Renderer owner)
    {
        var copy = (Material)MemberwiseClone();
        copy.Colors = new(Colors);
        copy.Floats = new(Floats);
        copy.Owner = owner;
        copy.Source = this;
        copy.IsHeldElsewhere = false;
        return copy;
    }

    /// <summary>Makes this copy what a new copy of <paramref name="source"/> would be, in place.</summary>
    internal void SetBackTo(Material source)
    {
        Name = source.Name;
        Engine = source.Engine;
        Shading = source.Shading;
        Blend = source.Blend;
        Texture = source.Texture;
        TextureOffset = source.TextureOffset;
        TextureScale = source.TextureScale;
        Glow = source.Glow;
        Pulse = source.Pulse;
        DoubleSided = source.DoubleSided;
        Colors.Clear();
        foreach (var (name, color) in source.Colors)
            Colors[name] = color;
        Floats.Clear();
        foreach (var (name, value) in source.Floats)
            Floats[name] = value;
    }
}

public enum Shading
{
    Lit,
    Unlit,

    /// <summary>Unlit, and thickest where the surface turns away from the eye: shields and holograms.</summary>
    Rim,
    Water,
}

public enum Blending
{
    Opaque,
    Alpha,
    Additive,
}
