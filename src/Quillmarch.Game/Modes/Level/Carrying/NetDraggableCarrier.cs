/*
 * Holds the carrier's end of the link to a NetDraggable, which sets Draggable here whenever its
 * own Carrier changes. It also keeps the weight limit and the components that the load acts upon.
 */
namespace Quillmarch.Game.Modes;

/// <summary>Lets a character carry objects.</summary>
public sealed class NetDraggableCarrier : NetBehaviour, IOnSpawn
{
    private const float DefaultMaxWeight = 1;

    /// <summary>The carrier, what it carried, and what it carries now.</summary>
    public static readonly Signal<NetDraggableCarrier, NetDraggable?, NetDraggable?> OnDraggableChangedEvent = new();

    private NetDraggable? _draggable;

    public int SpawnOrder => 0;
    public NetMovable NetMovable { get; private set; } = null!;
    public NetDamagable NetDamagable { get; private set; } = null!;
    public NetGunSelector? NetWeaponSelector { get; private set; }

    /// <summary>Goes back to 1 at each spawn. Only the character's own client consults it.</summary>
    public float MaxDraggableWeight { get; set; } = DefaultMaxWeight;

    public NetDraggable? Draggable
    {
        get => _draggable.OrNull();
        // Changes only this client's record and raises the event; the object's Carrier is what
        // travels over the network.
        set
        {
            var old = _draggable;
            if (Change(ref _draggable, value))
                OnDraggableChangedEvent.Raise(this, old, value);
        }
    }

    public void OnSpawn()
    {
        // A respawned character must start with empty hands. ForceDrop merely asks the object's
        // authority, so the local link is cut at once instead of waiting for the answer; it comes
        // second because the request concerns the object still held.
        if (IsMine && Draggable is { } draggable && draggable.Carrier == this)
        {
            draggable.ForceDrop();
            Draggable = null;
        }

        MaxDraggableWeight = DefaultMaxWeight;
    }

    protected override void OnWake()
    {
        base.OnWake();
        NetMovable = Require<NetMovable>();
        NetDamagable = Require<NetDamagable>();
        NetWeaponSelector = Get<NetGunSelector>();
    }
}
