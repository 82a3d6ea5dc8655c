namespace Quillmarch.Game.Modes;

/// <summary>Measures how its object moves, so that whatever stands on it or sticks to it can move along.</summary>
public sealed class MovablePlatform : Component
{
    private Vector3 lastFramePosition;

    public Vector3 Velocity { get; private set; }

    protected override void OnStart() => lastFramePosition = Transform.Position;

    protected override void OnUpdate()
    {
        if (Time.Delta > 0)
            Velocity = (Transform.Position - lastFramePosition) / Time.Delta;
        lastFramePosition = Transform.Position;
    }
}
