namespace Quillmarch.Engine.Scenes;

/// <summary>
/// A component that can be handed out again as if it were new, by <see cref="ObjectPool.Renew"/>. By the time it is
/// asked, its authored members are the template's again and its object is inactive. It clears whatever else the last
/// use left, so that nothing of it shows; what it found as it woke or started stays, since the object keeps its place.
/// </summary>
public interface IRenewable
{
    void Renew();
}
