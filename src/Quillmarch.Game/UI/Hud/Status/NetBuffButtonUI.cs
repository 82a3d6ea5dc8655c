namespace Quillmarch.Game.UI;

/// <summary>The icon and remaining time of one status effect. It goes when the effect does.</summary>
public sealed class NetBuffButtonUI : Component
{
    public Picture buffIcon = null!;
    public Picture fillBar = null!;

    [NotAuthored]
    public NetBuff? buff;

    protected override void OnLateUpdate()
    {
        if (buff.OrNull() is { isActive: true } running)
            (buffIcon.Sprite, fillBar.Fill) = (running.sprite, running.DurationFactor);
        else
            Object.Destroy();
    }
}
