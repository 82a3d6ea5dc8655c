namespace Quillmarch.Engine.UI;

/// <summary>A component that gives the widget on its object a look, a layout or a behaviour.</summary>
public abstract class WidgetPart : Component
{
    private Widget? _widget;

    public Widget Widget => _widget ??= Widget.Of(Object);

    protected override void OnEnable() => Widget.PartsChanged();

    protected override void OnDisable() => _widget?.PartsChanged();

    /// <summary>Stores a value that the layout depends on.</summary>
    private protected void Change<T>(ref T stored, T value)
    {
        if (EqualityComparer<T>.Default.Equals(stored, value))
            return;

        stored = value;
        OnLayoutChanged();
    }

    private protected virtual void OnLayoutChanged() => _widget?.Invalidate();
}
