namespace Quillmarch.Game.UI;

/// <summary>Takes another transform's position and rotation every frame, without its scale.</summary>
public sealed class MatchTransform : Component, IRenewable
{
    public Transform? targetTransform;

    void IRenewable.Renew() { }

    protected override void OnUpdate()
    {
        if (targetTransform.Exists())
            Transform.SetPose(targetTransform.Position, targetTransform.Rotation);
    }
}
