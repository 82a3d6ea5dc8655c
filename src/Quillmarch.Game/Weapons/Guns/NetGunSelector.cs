namespace Quillmarch.Game.Weapons;

/// <summary>The guns of a character.</summary>
public sealed class NetGunSelector : NetBehaviour
{
    public Transform? shotSlot;
}
