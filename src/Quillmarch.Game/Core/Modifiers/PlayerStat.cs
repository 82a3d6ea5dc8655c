namespace Quillmarch.Game.Core;

/// <summary>Names one statistic of characters, such as the speed at which burning wears off.</summary>
public sealed class PlayerStatType : DataAsset
{
    public FloatReference baseValue = new(100);

    [TextKey]
    public string nameKey = "";

    [TextKey]
    public string descriptionKey = "";
    public Sprite? icon;
}

/// <summary>One character's value of a statistic.</summary>
public sealed class PlayerStat : ModificableFloat
{
    public PlayerStatType? statType;

    /// <summary>True for a statistic created on demand, which lasts until the character changes.</summary>
    public bool ToBeDeletedOnSpawn { get; init; }
}

/// <summary>A multiplier or incrementor that names the statistic it acts on.</summary>
public sealed class PlayerStatModifier : ModificableFloatModifier
{
    public PlayerStatType? statType;
}
