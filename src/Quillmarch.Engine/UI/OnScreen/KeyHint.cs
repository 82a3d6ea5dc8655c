namespace Quillmarch.Engine.UI;

/// <summary>Writes the key of a named input button into the label on its object, for the device in use.</summary>
public sealed class KeyHint : WidgetPart
{
    private Key? _shown;
    private VirtualButton? _source;

    /// <summary>When empty, the button is that of the <see cref="VirtualButton"/> that the hint sits in.</summary>
    [Authored]
    public string ButtonName { get; set; } = "";

    protected override void OnStart() => _source = ButtonName.Length == 0 ? Object.GetInParent<VirtualButton>() : null;

    protected override void OnLateUpdate()
    {
        var key = Input.KeyOf(_source?.ButtonName ?? ButtonName);
        if (key == _shown)
            return;

        _shown = key;
        Object.Get<Label>()?.Text = key.Caption;
        Object.Get<Picture>()?.Enabled = key != Key.None;
    }
}
