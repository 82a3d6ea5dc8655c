namespace Quillmarch.Engine.Input;

/// <summary>Gives names to keys and sticks. Every asset of this type in the content applies.</summary>
public sealed class InputBindings : DataAsset
{
    /// <summary>The keys of each named button; the first of each device is the one that hints show.</summary>
    public Dictionary<string, List<Key>> Buttons = [];

    public Dictionary<string, AxisBinding> Axes = [];
}

/// <summary>What moves one named axis.</summary>
public sealed class AxisBinding
{
    public List<Key> Negative = [];
    public List<Key> Positive = [];
    public AnalogSource Analog;

    /// <summary>Multiplies the analog source.</summary>
    public float Scale = 1;
}
