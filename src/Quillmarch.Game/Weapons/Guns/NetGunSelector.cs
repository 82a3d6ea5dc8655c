/*
 * Guns announce themselves through static signals, and those carried by this object are listed in
 * order of arrival. The authority takes the first as current and, when that one is removed, the
 * first still listed; other clients receive the choice as a view ID through RPC_SyncCurrentGun. A
 * single modifier moves from gun to gun and carries this gate's value into the current one.
 */
namespace Quillmarch.Game.Weapons;

/// <summary>
/// A character's guns and its firing gate. Whatever stops the character from shooting adds a modifier to
/// <see cref="CanShoot"/>, without knowing the gun.
/// </summary>
public sealed class NetGunSelector : NetBehaviour, IOnSpawn, ICanShoot
{
    /// <summary>On every client: the selector, its old gun and its new one.</summary>
    public static readonly Signal<NetGunSelector, Gun?, Gun?> OnCurrentGunChangedEvent = new();

    public Transform? shotSlot;

    private readonly ModificableBoolModifier CurrentGunCanShootModifier = new(true);
    private readonly List<Gun> _guns = [];
    private Gun? _currentGun;

    public int SpawnOrder => 0;
    public ModificableBool CanShoot { get; } = new(true);

    public Gun? CurrentGun
    {
        get => _currentGun.OrNull();
        set
        {
            // Read from the field, because the property turns a destroyed gun into null.
            var oldGun = _currentGun;
            // Assigning the gun already held stops here, so the modifier is not added twice and
            // nothing is published.
            if (!Change(ref _currentGun, value))
                return;

            oldGun?.CanShoot.RemoveModifier(CurrentGunCanShootModifier);
            value?.CanShoot.AddModifier(CurrentGunCanShootModifier);
            OnCurrentGunChangedEvent.Raise(this, oldGun, value);
            Publish(RPC_SyncCurrentGun, CurrentGunID);
        }
    }

    private int CurrentGunID => CurrentGun?.ViewID ?? NoView;

    public void OnSpawn()
    {
        // Spawning drops the modifiers that others still hold in the gate; they must add theirs
        // again to close it.
        if (IsMine)
            CanShoot.ClearModifiers();
    }

    protected override void OnWake()
    {
        base.OnWake();
        WhileAlive(ItemBehaviour.OnItemBehaviourAdded, OnItemBehaviourAdded);
        WhileAlive(ItemBehaviour.OnItemBehaviourRemoved, OnItemBehaviourRemoved);
        // Gate and modifier both start true, so forwarding changes is enough to keep them equal.
        WhileAlive(CanShoot.OnValueChangedEvent, canShoot => CurrentGunCanShootModifier.Value = canShoot);
    }

    protected override void OnPlayerConnectedReliable(NetworkPlayer player) =>
        Publish(RPC_SyncCurrentGun, CurrentGunID, player);

    private void OnItemBehaviourAdded(ItemBehaviour behaviour)
    {
        if (behaviour is not Gun gun || gun.OwnerObject != Object)
            return;

        _guns.Add(gun);
        if (IsMine)
            CurrentGun ??= gun;
    }

    private void OnItemBehaviourRemoved(ItemBehaviour behaviour)
    {
        // The gun leaves the list first, so it cannot be chosen as its own replacement; an empty
        // list gives null.
        if (behaviour is Gun gun && _guns.Remove(gun) && IsMine && gun == _currentGun)
            CurrentGun = _guns.FirstOrDefault();
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SyncCurrentGun(int currentGunID)
    {
        // An ID that matches no view on this client leaves the current gun as it was.
        if (currentGunID == NoView)
            CurrentGun = null;
        else if (Network.FindView(currentGunID) is { } view)
            CurrentGun = view.Get<Gun>();
    }
}
