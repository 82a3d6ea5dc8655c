namespace Quillmarch.Engine.UI;

/// <summary>A control that holds a value and reports each change of it, whether the player or a script made it.</summary>
public abstract class ValueControl<T> : Control
{
    [Authored]
    public BoundCalls<T> OnChanged { get; set; } = new();

    private protected abstract T Stored { get; set; }

    /// <summary>Sets the value without telling anyone.</summary>
    public void SetSilently(T value)
    {
        Stored = Constrain(value);
        Show();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Show();
    }

    private protected void Set(T value)
    {
        var previous = Stored;
        SetSilently(value);
        if (!EqualityComparer<T>.Default.Equals(previous, Stored))
            OnChanged.Invoke(Stored);
    }

    private protected virtual T Constrain(T value) => value;

    /// <summary>Makes the control's parts show the value.</summary>
    private protected virtual void Show() { }
}
