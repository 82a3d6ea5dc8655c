/*
 * Presses a virtual button on pointer down and releases it on pointer up or when disabled.
 */
namespace Quillmarch.Engine.UI;

/// <summary>Holds a named input button down while its widget is pressed.</summary>
public sealed class VirtualButton : WidgetPart, IPointerHandler
{
    /// <summary>
    /// The name that was pressed, kept so that the release matches even if ButtonName changes
    /// meanwhile; null when nothing is held.
    /// </summary>
    private string? _holding;

    [Authored]
    public string ButtonName { get; set; } = "";

    void IPointerHandler.OnPointerDown(Pointer pointer) => Input.SetVirtualButton(_holding = ButtonName, true);

    void IPointerHandler.OnPointerUp(Pointer pointer) => LetGo();

    protected override void OnDisable()
    {
        base.OnDisable();
        LetGo();
    }

    private void LetGo()
    {
        if (_holding is not null)
            Input.SetVirtualButton(_holding, false);
        _holding = null;
    }
}
