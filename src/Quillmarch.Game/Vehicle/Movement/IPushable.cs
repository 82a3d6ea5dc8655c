namespace Quillmarch.Game.Vehicle;

/// <summary>Something that shots, blasts and abilities can push.</summary>
public interface IPushable
{
    void Push(Vector3 force, int senderViewID);
}
