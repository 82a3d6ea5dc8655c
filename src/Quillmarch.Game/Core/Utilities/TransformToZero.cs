namespace Quillmarch.Game.Core;

/// <summary>Pins its object to the world's origin, whatever its parent does.</summary>
public sealed class TransformToZero : Component
{
    protected override void OnUpdate() => Transform.SetPose(Vector3.Zero, Quaternion.Identity);
}
