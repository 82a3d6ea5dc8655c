namespace Quillmarch.Game.Weapons;

/// <summary>Refills the gun beside it when that runs empty, or when the local player asks. Without one, fire is endless.</summary>
public sealed class GunReloadHandler : NetBehaviour
{
    /// <summary>Raised on every client.</summary>
    public static readonly Signal<Gun, bool> OnIsReloadingStateChanged = new();

    private readonly ModificableBoolModifier _canShootModifier = new(true);

    [Authored]
    private StringReference _reloadButtonName = new("Reload");

    private Routine? _reloadCoroutine;
    private SoundSource? _reloadSoundSource;

    public Gun Gun { get; private set; } = null!;
    public bool BelongsToLocalPlayer => Gun.BelongsToLocalPlayer;

    /// <summary>The progress of the timed reload, 0 to 1; known on the authority.</summary>
    public float ReloadingFactor { get; private set; } = 1;

    public bool IsReloading
    {
        get;
        set
        {
            if (!Change(ref field, value))
                return;

            Publish(RPC_SyncIsReloading, value, RpcTarget.All);
            StopSound();
            if (value)
                StartSound();
            OnIsReloadingStateChanged.Raise(Gun, value);
        }
    }

    /// <param name="instant">Refills at once, without the delay and the timed reload.</param>
    public void Reload(bool instant)
    {
        if (!IsReloading)
            RestartRoutine(ref _reloadCoroutine, Refill(instant));
    }

    protected override void OnWake()
    {
        base.OnWake();
        Gun = Require<Gun>();
        Gun.CanShoot.AddModifier(_canShootModifier);
        WhileAlive(Gun.OnCurrentAmmoChangedEvent, OnCurrentAmmoChanged);
    }

    protected override void OnUpdate()
    {
        if (BelongsToLocalPlayer && IsMine && Input.Pressed(_reloadButtonName))
            Reload(instant: false);
    }

    protected override void OnDestroy()
    {
        Gun.CanShoot.RemoveModifier(_canShootModifier);
        StopSound();
    }

    /// <summary>A new master inherits a bot's reloading state but not the routine that would end it.</summary>
    protected override void OnOwnershipChanged()
    {
        if (IsMine && _reloadCoroutine is not { IsRunning: true })
            IsReloading = false;
    }

    private void OnCurrentAmmoChanged(Gun gun, int ammo)
    {
        if (gun == Gun && IsMine && ammo <= 0)
            Reload(instant: false);
    }

    private IEnumerator<Wait> Refill(bool instant)
    {
        if (Gun.WeaponPreset is not { } preset || Gun.CurrentAmmo == preset.maxAmmo)
            yield break;

        if (!instant)
        {
            yield return Wait.Seconds(preset.delayBeforeReload);
            IsReloading = true;
            _canShootModifier.Value = false;
            ReloadingFactor = 0;
            for (float elapsed = 0; elapsed < Gun.WeaponPreset?.reloadTime; )
            {
                elapsed += Time.Delta;
                ReloadingFactor = Mix.Clamp01(elapsed / Gun.WeaponPreset.reloadTime);
                yield return Wait.Frame;
            }

            _canShootModifier.Value = true;
            IsReloading = false;
        }

        if (Gun.WeaponPreset is not null)
            Gun.CurrentAmmo = Gun.WeaponPreset.maxAmmo;
    }

    private void StartSound()
    {
        _reloadSoundSource = AudioManager.Instance?.PlaySFX(
            Gun.WeaponPreset?.reloadingSound,
            AudioManager.SoundType.Sound3D,
            Gun.OwnerObject.Transform
        );
        _reloadSoundSource?.Loop = true;
    }

    private void StopSound()
    {
        // The source is pooled: once it has left the character it is playing somebody else's sound.
        if (_reloadSoundSource.OrNull() is { } source && source.Transform.Parent == Gun.OwnerObject.Transform)
        {
            source.Loop = false;
            Pool.Despawn(source.Object);
        }

        _reloadSoundSource = null;
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SyncIsReloading(bool isReloading) => IsReloading = isReloading;
}
