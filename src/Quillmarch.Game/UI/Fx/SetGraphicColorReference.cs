namespace Quillmarch.Game.UI;

/// <summary>Gives a graphic a constant colour, or keeps it at the value of a shared colour variable.</summary>
public sealed class SetGraphicColorReference : Component
{
    [Authored]
    private Graphic? _graphic;

    [Shorthand]
    private ColorReference _colorReference = new(1, 1, 1, 1);

    protected override void OnWake()
    {
        _graphic = _graphic.OrNull() ?? Get<Graphic>();
        if (_colorReference.Variable is { } variable)
            WhileAlive(variable.OnValueChanged, _ => Paint());
    }

    protected override void OnStart() => Paint();

    private void Paint()
    {
        if (_graphic.Exists())
            _graphic.Color = _colorReference.Value;
    }
}
