namespace Quillmarch.Engine.UI;

/// <summary>A switch that is on or off.</summary>
public sealed class Toggle : ValueControl<bool>
{
    [Authored]
    private bool _isOn;

    /// <summary>Slides across its parent as the toggle turns on.</summary>
    [Authored]
    public Widget? Knob { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value);
    }

    private protected override bool Stored
    {
        get => _isOn;
        set => _isOn = value;
    }

    private protected override bool LooksOn => _isOn;

    internal override void Submit()
    {
        Play(ClickSound);
        IsOn = !IsOn;
    }

    internal override Placement Apply(in Placement placement)
    {
        Knob?.RelativeOffset = new Vector2(OnAmount, 0);
        return base.Apply(placement);
    }
}
