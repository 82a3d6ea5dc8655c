/*
 * Shares a door's open state between clients. Open, Close and Toggle send the wanted state to all,
 * the sender included, and RPC_SyncIsOpened sets IsOpened, whose setter moves the animation,
 * collider and sound.
 */
namespace Quillmarch.Game.Modes;

/// <summary>A door that any client may open or close. It must be authored closed.</summary>
public abstract class NetDoor : NetBehaviour
{
    public SoundClip? soundOnOpen;
    public SoundClip? soundOnClose;

    private Collider? _collider;
    private Animator? _animator;

    /// <summary>
    /// Starts false and reacts only to a change, so a closed door gets no initial call.
    /// </summary>
    public bool IsOpened
    {
        get;
        set
        {
            if (Change(ref field, value))
                OnIsOpenedStateChanged(value);
        }
    }

    public void Open() => Request(true);

    public void Close() => Request(false);

    public void Toggle() => Request(!IsOpened);

    protected override void OnWake()
    {
        base.OnWake();
        _collider = this.FindSolidCollider();
        _animator = GetInChildren<Animator>();
    }

    protected override void OnPlayerConnectedReliable(NetworkPlayer player) =>
        Publish(RPC_SyncIsOpened, IsOpened, player);

    protected virtual void OnIsOpenedStateChanged(bool isOpened)
    {
        _animator?.SetBool(AnimatorHash.isOpened, isOpened);
        // The solid collider is off while the door is open, so that it no longer blocks the way.
        _collider?.Enabled = !isOpened;
        AudioManager.Instance?.PlaySFX(
            isOpened ? soundOnOpen : soundOnClose,
            AudioManager.SoundType.Sound3D,
            Transform.Position
        );
    }

    private void Request(bool isOpened)
    {
        // The local state does not change here but when the call arrives, and asking for the
        // present state sends nothing.
        if (isOpened != IsOpened)
            Send(RpcTarget.All, RPC_SyncIsOpened, isOpened);
    }

    [RemoteCall(From = Sender.Anyone)]
    private void RPC_SyncIsOpened(bool isOpened) => IsOpened = isOpened;
}
