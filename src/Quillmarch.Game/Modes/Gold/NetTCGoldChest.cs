/*
 * Registers each chest in chestsInScene from OnWake until OnDestroy, so that NetTCManager can
 * point the player at them, and aims the pointer again in OnStart, when a new chest has joined the
 * list.
 */
namespace Quillmarch.Game.Modes;

/// <summary>A carriable object that scores in a gold storage.</summary>
public sealed class NetTCGoldChest : NetBehaviour
{
    public static readonly List<NetTCGoldChest> chestsInScene = [];

    public NetDamagable NetDamagable { get; private set; } = null!;
    public NetDraggable NetDraggable { get; private set; } = null!;

    protected override void OnWake()
    {
        base.OnWake();
        NetDamagable = Require<NetDamagable>();
        NetDraggable = Require<NetDraggable>();
        chestsInScene.Add(this);
    }

    protected override void OnStart() => NetTCManager.AimPointer();

    protected override void OnDestroy() => chestsInScene.Remove(this);
}
