/*
 * Collects the props whose triggers the character has entered, from the signals of
 * NetInteractable, and on each update makes the nearest usable one current. The
 * CurrentInteractable setter announces each change, which NetInteractableUIManager uses to rebuild
 * the buttons. A lock suspends the choice for as long as the current prop stays usable. OnStart
 * decides which instance is the local player's.
 */
namespace Quillmarch.Game.Modes;

/// <summary>Chooses the prop that the local player can use now. Removes itself from every other character.</summary>
public sealed class NetInteractableUser : NetBehaviour, IOnSpawn
{
    /// <summary>
    /// Compared with squared distances, which spares a square root: props about 31.6 units away or
    /// farther are not chosen.
    /// </summary>
    private const float FarthestSquared = 1000;

    public static readonly Signal<NetInteractableUser, NetInteractable?> OnCurrentInteractableChangedEvent = new();

    private readonly List<NetInteractable> interactablesNearby = [];
    private NetInteractable? _currentInteractable;

    public static NetInteractableUser? localPlayer
    {
        get => field.OrNull();
        private set;
    }

    public int SpawnOrder => 0;

    /// <summary>Keeps the current prop however near another is. Ends when the current prop changes.</summary>
    public bool LockCurrentInteractable { get; set; }

    public NetInteractable? CurrentInteractable
    {
        get => _currentInteractable.OrNull();
        set
        {
            if (!Change(ref _currentInteractable, value))
                return;

            // Cleared on every change, so a caller has to set the prop first and the lock after
            // it. Listeners are told last and see the new prop unlocked.
            LockCurrentInteractable = false;
            OnCurrentInteractableChangedEvent.Raise(this, value);
        }
    }

    public void OnSpawn()
    {
        LockCurrentInteractable = false;
        CurrentInteractable = null;
        interactablesNearby.Clear();
    }

    protected override void OnWake()
    {
        base.OnWake();
        WhileAlive(NetInteractable.OnUserEnteredTriggerEvent, OnUserEntered);
        WhileAlive(NetInteractable.OnUserExitedTriggerEvent, OnUserExited);
    }

    protected override void OnStart()
    {
        if (this.IsLocalPlayerGameObject())
            localPlayer = this;
        else
            Remove();
    }

    protected override void OnUpdate()
    {
        // A lock on a destroyed or inactive prop is ignored, and the search takes over. It yields
        // null when nothing usable is in range, which clears the current prop.
        if (this == localPlayer && !(LockCurrentInteractable && IsUsable(_currentInteractable)))
            CurrentInteractable = FindNearest();
    }

    private static bool IsUsable(NetInteractable? prop) => prop.Exists() && prop.Object.ActiveInHierarchy;

    private NetInteractable? FindNearest()
    {
        NetInteractable? nearest = null;
        float least = FarthestSquared;
        foreach (var prop in interactablesNearby)
        {
            if (!IsUsable(prop))
                continue;

            float squared = Vector3.DistanceSquared(prop.Transform.Position, Transform.Position);
            if (squared < least)
                (nearest, least) = (prop, squared);
        }

        return nearest;
    }

    private void OnUserEntered(NetInteractableUser user, NetInteractable prop)
    {
        if (user == this && !interactablesNearby.Contains(prop))
            interactablesNearby.Add(prop);
    }

    private void OnUserExited(NetInteractableUser user, NetInteractable prop)
    {
        if (user == this)
            interactablesNearby.Remove(prop);
    }
}
