namespace Quillmarch.Game.Vehicle;

/// <summary>Gives its camera a background colour, and keeps it at the value of a shared variable.</summary>
public sealed class SetCameraBackgroundColor : Component
{
    [Shorthand]
    private ColorReference _color = new(Color.Black);

    private Camera _camera = null!;

    protected override void OnWake()
    {
        _camera = Require<Camera>();
        if (_color.Variable is { } variable)
            WhileAlive(variable.OnValueChanged, _ => Paint());
        Paint();
    }

    private void Paint() => _camera.BackgroundColor = _color;
}
