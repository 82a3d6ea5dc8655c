namespace Quillmarch.Game.Weapons;

/// <summary>A networked bomb that stays where it was shot.</summary>
public sealed class NetStickyBomb : NetDamagable
{
    public NetDamagable? owner;
    public bool isOwnerClient;
    public MovablePlatform? movablePlatform;
}
