namespace Quillmarch.Game.Vehicle;

/// <summary>Something that shots, blasts and abilities can push.</summary>
public interface IPushable
{
    /// <summary>Null once the thing has gone.</summary>
    SceneObject? SceneObject { get; }

    /// <summary>Asks the thing's authority to add a force. The sender is a view id, or -1 for nobody.</summary>
    void Push(Vector3 pushForce, int senderViewID);
}
