namespace Quillmarch.Game.Modes;

/// <summary>Measures how its object moves, so that whatever stands on it or sticks to it can move along.</summary>
public sealed class MovablePlatform : Component
{
    private Vector3 lastFramePosition;

    public Vector3 Velocity { get; private set; }

    protected override void OnStart() => lastFramePosition = Transform.Position;

    protected override void OnUpdate()
    {
        Velocity = Time.Delta > 0 ? (Transform.Position - lastFramePosition) / Time.Delta : Vector3.Zero;
        lastFramePosition = Transform.Position;
    }
}
