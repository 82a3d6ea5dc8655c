/*
 * Feeds a held pointer to two virtual axes: each drag passes the subclass's ValueFor to Push.
 * Release and disabling both go through LetGo, which returns the axes to zero.
 */
namespace Quillmarch.Engine.UI;

/// <summary>Drives two named axes while a pointer that went down on its widget is held.</summary>
public abstract class AxisControl : WidgetPart, IPointerHandler, IDragHandler
{
    private bool _isHeld;

    [Authored]
    public string AxisX { get; set; } = "";

    [Authored]
    public string AxisY { get; set; } = "";

    void IPointerHandler.OnPointerDown(Pointer pointer) => _isHeld = true;

    void IPointerHandler.OnPointerUp(Pointer pointer) => LetGo();

    void IDragHandler.OnDrag(Pointer pointer)
    {
        if (_isHeld)
            Push(ValueFor(pointer));
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        LetGo();
    }

    private protected abstract Vector2 ValueFor(Pointer pointer);

    private protected virtual void Push(Vector2 value)
    {
        Input.SetVirtualAxis(AxisX, value.X);
        Input.SetVirtualAxis(AxisY, value.Y);
    }

    private void LetGo()
    {
        // Disabling a control that is not held must not zero axes that something else drives.
        if (_isHeld)
            Push(Vector2.Zero);
        _isHeld = false;
    }
}
