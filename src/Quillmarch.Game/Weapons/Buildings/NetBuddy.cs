/*
 * Keeps the local player's companions in a shared list and passes control between them and the
 * player's character. Setting ActiveBuddy is the switch: it raises a signal, and each registered
 * buddy answers in OnActiveBuddyChanged, the chosen one by taking the camera and the controls.
 * Owner is read in OnWake because OnEnable needs it to decide whether to register at all.
 */
namespace Quillmarch.Game.Weapons;

/// <summary>A companion that its player can take over: toggling it hands it the camera and the controls, or hands them back.</summary>
public class NetBuddy : NetBehaviour
{
    /// <summary>In their order of arrival.</summary>
    public static readonly List<NetBuddy> localPlayerBuddies = [];
    public static readonly Signal<NetBuddy> OnBuddyAddedToSceneEvent = new();
    public static readonly Signal<NetBuddy> OnBuddyRemovedFromSceneEvent = new();
    public static readonly Signal<NetBuddy?> OnActiveBuddyChangedEvent = new();

    /// <summary>The icon of its HUD button.</summary>
    public Sprite? sprite;

    private PlayerControllable? _controllable;

    /// <summary>Null while the player drives their own character.</summary>
    public static NetBuddy? ActiveBuddy
    {
        // A destroyed buddy reads as null, so the player then counts as driving their own
        // character.
        get => field.OrNull();
        set
        {
            if (Change(ref field, value))
                OnActiveBuddyChangedEvent.Raise(value);
        }
    }

    public NetPlayer? Owner { get; private set; }
    public NetDamagable? Damagable { get; private set; }

    private bool IsLocalCompanion => IsMine && Owner.IsLocalPlayerGameObject();

    public static void TransferActiveControlToLocalPlayerCharacter()
    {
        if (NetPlayer.LocalPlayer?.Get<PlayerControllable>() is { } controllable)
            PlayerControllable.SetActiveControllable(controllable);
    }

    public virtual void ToggleActive()
    {
        if (IsLocalCompanion)
            ActiveBuddy = ActiveBuddy == this ? null : this;
    }

    protected override void OnWake()
    {
        base.OnWake();
        if (View.CreationData.TryGet(0, out int ownerViewID))
            Owner = NetPlayer.FindByViewID(ownerViewID);
        _controllable = Get<PlayerControllable>();
        Damagable = Get<NetDamagable>();
    }

    protected override void OnEnable()
    {
        if (!IsLocalCompanion)
            return;

        // Raised before the list grows, while the removal signal comes after it has shrunk, so
        // listeners to either do not find this buddy in the list.
        OnBuddyAddedToSceneEvent.Raise(this);
        localPlayerBuddies.Add(this);
        WhileEnabled(OnActiveBuddyChangedEvent, OnActiveBuddyChanged);
        WhileEnabled(NetSpawnable.OnSpawnEvent, OnSpawn);
    }

    protected override void OnDisable()
    {
        // Buddies that never registered, such as those of other players, stop here.
        if (!localPlayerBuddies.Remove(this))
            return;

        if (ActiveBuddy == this)
            TransferActiveControlToLocalPlayerCharacter();
        OnBuddyRemovedFromSceneEvent.Raise(this);
    }

    protected virtual void OnActiveBuddyChanged(NetBuddy? newActiveBuddy)
    {
        if (CameraController.Instance is not { } camera)
            return;

        // When another buddy is chosen neither branch runs, since that buddy's own handler takes
        // over. Acting here could take the controls away from it again.
        if (newActiveBuddy == this)
        {
            camera.Target = Transform;
            PlayerControllable.SetActiveControllable(_controllable);
        }
        else if (newActiveBuddy is null)
        {
            camera.Target = null;
            TransferActiveControlToLocalPlayerCharacter();
        }
    }

    /// <summary>The camera goes to the player's new life, so the controls must not stay behind.</summary>
    private void OnSpawn(NetSpawnable spawned)
    {
        if (ActiveBuddy == this && spawned.IsLocalPlayerGameObject())
            ActiveBuddy = null;
    }
}
