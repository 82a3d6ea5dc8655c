namespace Playtest;

/// <summary>An autopilot's keyboard and mouse. Each frame it says anew which keys it holds.</summary>
internal sealed class Hands(GameEngine engine)
{
    private const float DegreesPerPixel = 0.12f;
    private const float MaxTurnSpeed = 400;

    /// <summary>The share of the aim's error that is corrected in a second; less than all at once, as the camera lags.</summary>
    private const float TurnGain = 12;

    /// <summary>The sine of half the angle between two of the eight ways that the keys can walk.</summary>
    private const float KeyThreshold = 0.38f;

    private readonly List<Key> wanted = [];
    private readonly List<Key> down = [];
    private (Key Key, float Until) timed;

    public void LetGo() => wanted.Clear();

    public void Hold(Key key) => wanted.Add(key);

    public void HoldFor(Key key, float seconds) => timed = (key, engine.Time.Now + seconds);

    public void Walk(Vector3 direction, CameraController camera)
    {
        float ahead = Vector3.Dot(direction, camera.Transform.Forward.Flat.Normalized);
        float right = Vector3.Dot(direction, camera.Transform.Right.Flat.Normalized);
        if (MathF.Abs(ahead) > KeyThreshold)
            Hold(ahead > 0 ? Key.W : Key.S);
        if (MathF.Abs(right) > KeyThreshold)
            Hold(right > 0 ? Key.D : Key.A);
    }

    /// <summary>Moves the crosshair toward a direction, and returns the degrees by which it is still off.</summary>
    public float Aim(Vector3 direction, CameraController camera)
    {
        var from = Quaternion.LookRotation(camera.AimVector).EulerAngles;
        var to = Quaternion.LookRotation(direction).EulerAngles;
        var error = new Vector2(Mix.DeltaAngle(from.Y, to.Y), -Mix.DeltaAngle(from.X, to.X));
        var turn = (error * TurnGain).ClampLength(MaxTurnSpeed) * engine.Time.Delta;
        engine.Input.Devices.MoveMouse(turn / DegreesPerPixel);
        return error.Length();
    }

    public void Apply()
    {
        if (engine.Time.Now < timed.Until)
            Hold(timed.Key);

        foreach (var key in down)
            engine.Input.Devices.Set(key, wanted.Contains(key));
        foreach (var key in wanted)
            engine.Input.Devices.Set(key, true);
        down.Clear();
        down.AddRange(wanted);
    }
}
