namespace Quillmarch.Game.Vehicle;

/// <summary>A button, by the name that the bindings give it.</summary>
public sealed class InputButton : DataAsset
{
    [Shorthand]
    public string _defaultBinding = "";

    public string GetCurrentBinding() => _defaultBinding;
}
