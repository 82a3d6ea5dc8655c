namespace Quillmarch.Game.Weapons;

/// <summary>A networked grenade or mine.</summary>
public sealed class NetGrenade : NetBehaviour
{
    public int AllyGroup { get; set; } = NetDamagable.NoGroup;
    public int SenderViewID { get; set; } = NoView;
    public NetDamagable? Owner { get; set; }
}
