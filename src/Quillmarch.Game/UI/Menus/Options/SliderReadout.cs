using System.Globalization;

namespace Quillmarch.Game.UI;

/// <summary>Shows a slider's value in the label beside it.</summary>
public sealed class SliderReadout : Component
{
    public Slider slider = null!;

    /// <summary>A .NET number format.</summary>
    public string format = "0";

    /// <summary>Words for the values 0, 1, 2 and so on, in place of numbers.</summary>
    [TextKey]
    public List<string> valueKeys = [];

    private float shown = float.NaN;

    protected override void OnUpdate()
    {
        if (slider.Value == shown)
            return;

        shown = slider.Value;
        Require<Label>().Text =
            valueKeys.ElementAtOrDefault((int)shown)?.Localize()
            ?? shown.ToString(format, CultureInfo.InvariantCulture);
    }
}
