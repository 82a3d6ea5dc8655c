namespace Quillmarch.Engine.UI;

/// <summary>Something drawn in a widget's rectangle, in a colour that can follow the control it is part of.</summary>
public abstract class Graphic : WidgetPart
{
    [Authored]
    public Color Color { get; set; } = Color.White;

    /// <summary>The colour while the control is under the pointer, or has the keyboard's focus.</summary>
    [Authored]
    public Color? Hover { get; set; }

    [Authored]
    public Color? Pressed { get; set; }

    /// <summary>The colour while the control is on: a set toggle, a selected button, a field being edited.</summary>
    [Authored]
    public Color? On { get; set; }

    /// <summary>The colour to draw with now.</summary>
    public Color Shown
    {
        get
        {
            if (Widget.Control is not { } control)
                return Color;

            var color = Mix.Lerp(Color, Hover ?? Color, control.HoverAmount);
            color = Mix.Lerp(color, On ?? color, control.OnAmount);
            return control.IsPressed ? Pressed ?? color : color;
        }
    }
}
