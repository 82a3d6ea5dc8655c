namespace Quillmarch.Engine.UI;

/// <summary>The mouse or a finger, in pixels from the bottom left.</summary>
/// <param name="Origin">Where it went down.</param>
/// <param name="Motion">How far it moved this frame.</param>
public readonly record struct Pointer(Vector2 Position, Vector2 Origin, Vector2 Motion);

/// <summary>A component that hears presses on its widget, and on children that have no handler of their own.</summary>
public interface IPointerHandler
{
    void OnPointerDown(Pointer pointer) { }

    /// <summary>The press ended, wherever the pointer is, or a drag took it over.</summary>
    void OnPointerUp(Pointer pointer) { }

    /// <summary>The pointer went down and came up on the widget.</summary>
    void OnPointerClick(Pointer pointer) { }
}

/// <summary>A component that follows a pointer which went down on its widget or on a child.</summary>
public interface IDragHandler
{
    /// <summary>Called every frame from the start of the drag until the pointer is let go.</summary>
    void OnDrag(Pointer pointer);
}
