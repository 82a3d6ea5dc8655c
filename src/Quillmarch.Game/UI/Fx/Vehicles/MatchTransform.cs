namespace Quillmarch.Game.UI;

/// <summary>Takes another transform's position and rotation every frame, without its scale.</summary>
public sealed class MatchTransform : Component
{
    public Transform? targetTransform;

    protected override void OnUpdate()
    {
        if (targetTransform.Exists())
            Transform.SetPose(targetTransform.Position, targetTransform.Rotation);
    }
}
