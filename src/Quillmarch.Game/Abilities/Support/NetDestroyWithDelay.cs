namespace Quillmarch.Game.Abilities;

/// <summary>Takes a networked object out of the room some seconds after it started.</summary>
public sealed class NetDestroyWithDelay : NetBehaviour
{
    [Shorthand]
    public float delay = 5;

    protected override void OnStart()
    {
        if (IsMine)
            After(delay, () => Network.Destroy(this));
    }
}
