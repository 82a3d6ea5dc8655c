namespace Quillmarch.Engine.UI;

/// <summary>Chooses a number by dragging along a track, or with the left and right keys.</summary>
public sealed class Slider : ValueControl<float>, IDragHandler
{
    private const int KeySteps = 20;

    [Authored]
    private float _value;

    [Authored]
    public float Min { get; set; }

    [Authored]
    public float Max { get; set; } = 1;

    /// <summary>Values are whole multiples of this above the minimum; 0 allows any.</summary>
    [Authored]
    public float Step { get; set; }

    /// <summary>Filled up to the value. Its rectangle is the track.</summary>
    [Authored]
    public Picture? Bar { get; set; }

    /// <summary>Moved across its parent by the value.</summary>
    [Authored]
    public Widget? Handle { get; set; }

    public float Value
    {
        get => _value;
        set => Set(value);
    }

    private protected override float Stored
    {
        get => _value;
        set => _value = value;
    }

    void IDragHandler.OnDrag(Pointer pointer)
    {
        if (IsPressed)
            Follow(pointer);
    }

    internal override bool Move(Vector2 direction)
    {
        if (direction.X == 0)
            return false;

        Value += direction.X * (Step > 0 ? Step : (Max - Min) / KeySteps);
        PlayHoverSound();
        return true;
    }

    private protected override void PointerDown(Pointer pointer)
    {
        Play(ClickSound);
        Follow(pointer);
    }

    private protected override float Constrain(float value)
    {
        if (Step > 0)
            value = Min + MathF.Round((value - Min) / Step) * Step;
        return value > Min ? MathF.Min(value, Max) : Min;
    }

    private protected override void Show()
    {
        var share = Mix.InverseLerp(Min, Max, _value);
        Bar?.Fill = share;
        Handle?.RelativeOffset = new Vector2(share, 0);
    }

    private void Follow(Pointer pointer)
    {
        ref readonly var track = ref (Bar?.Widget ?? Widget).Placement;
        Value = Mix.Lerp(Min, Max, track.ToLocal(pointer.Position).X / track.Size.X);
    }
}
