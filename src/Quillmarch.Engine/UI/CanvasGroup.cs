namespace Quillmarch.Engine.UI;

/// <summary>Fades a widget and everything under it, or puts its controls out of use.</summary>
public sealed class CanvasGroup : WidgetPart
{
    [Authored]
    public float Alpha { get; set; } = 1;

    [Authored]
    public bool Interactable { get; set; } = true;

    /// <summary>When false the pointer passes through the whole group.</summary>
    [Authored]
    public bool BlocksPointer { get; set; } = true;

    internal Placement Apply(in Placement placement) =>
        placement with
        {
            Alpha = placement.Alpha * Mix.Clamp01(Alpha),
            Interactable = placement.Interactable && Interactable,
            Solid = placement.Solid && BlocksPointer,
        };
}
