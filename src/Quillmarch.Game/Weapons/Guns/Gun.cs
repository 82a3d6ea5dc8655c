namespace Quillmarch.Game.Weapons;

/// <summary>
/// An equipped weapon. Its authority reads the shot inputs and sends one message per projectile; every client turns
/// that message into a projectile, a flash and a beam of its own.
/// </summary>
public sealed class Gun : ItemBehaviour, ICanShoot
{
    public static readonly Signal<Gun, int> OnCurrentAmmoChangedEvent = new();

    /// <summary>On every client, for every projectile; the flag marks the first of each shot.</summary>
    public static readonly Signal<Gun, bool> OnShot = new();

    // What upgrades change. They are applied before the gun starts, when it takes a scaled copy of its preset.
    public float damageScale = 1;
    public float fireRateScale = 1;
    public float magazineScale = 1;
    public float reloadTimeScale = 1;
    public float spreadScale = 1;

    /// <summary>Shown with each shot, beside the preset's own flash.</summary>
    public Template? extraShotFXPrefab;

    private readonly List<IShootInput> _shootInputs = [];
    private readonly Action<short, short, short, short, short, short, short, bool, short> spawnProjectileCall;

    /// <summary>By default the item that the gun was created for.</summary>
    [Authored]
    private WeaponPreset? _weaponPreset;

    /// <summary>By default the character's.</summary>
    [Authored]
    private Transform? _shotSlot;

    /// <summary>Gets the shoot trigger; by default that of the item's model.</summary>
    [Authored]
    private Animator? _animator;

    private NetAimer? _aimer;
    private NetDamagable? _damagable;
    private Laser? _laser;
    private Vector3 _overrideShotPosition;
    private Vector3 _overrideAimDirection = Vector3.Forward;
    private int shotsLeftInBurst;

    /// <summary>The delegate is kept, since making one for every projectile would allocate.</summary>
    public Gun() => spawnProjectileCall = RPC_SpawnProjectile;

    public WeaponPreset? WeaponPreset => _weaponPreset;

    /// <summary>The character that carries the gun, or the gun's own object when it is not an item.</summary>
    public SceneObject OwnerObject { get; private set; } = null!;

    public bool BelongsToLocalPlayer => NetPlayer.LocalPlayer?.Object == OwnerObject;
    public ModificableBool CanShoot { get; } = new(true);
    public ModificableFloat DamageMultiplier { get; } = new(1);

    /// <summary>Shots leave as <see cref="SetOverridePositionAndDirection"/> says, not from the shot slot.</summary>
    public bool OverridePositionAndDirection { get; set; }

    public float LastShotTime { get; private set; }

    /// <summary>Advances on the authority only.</summary>
    public float TimeSinceLastShot { get; private set; }

    public Vector3 ShotSlotPosition => _shotSlot.OrNull()?.Position ?? Vector3.Zero;

    /// <summary>Counted on the authority. Running out stops nothing by itself: the reload closes the gate.</summary>
    public int CurrentAmmo
    {
        get;
        set
        {
            if (Change(ref field, Math.Max(value, 0)))
                OnCurrentAmmoChangedEvent.Raise(this, field);
        }
    } = -1;

    public Vector3 GetShotPosition() =>
        OverridePositionAndDirection ? _overrideShotPosition : (_shotSlot.OrNull() ?? Transform).Position;

    public Vector3 GetAimDirection()
    {
        if (OverridePositionAndDirection)
            return _overrideAimDirection;

        return _aimer.Exists() ? (_aimer.AimPoint - GetShotPosition()).Normalized : Transform.Forward;
    }

    public void SetOverridePositionAndDirection(Vector3 shotPosition, Vector3 direction) =>
        (_overrideShotPosition, _overrideAimDirection) = (shotPosition, direction);

    public void SetWeaponPreset(WeaponPreset? weaponPreset) =>
        Publish(RPC_SyncWeaponPreset, weaponPreset?.ID ?? "", RpcTarget.All);

    public void SpawnProjectile(Vector3 spawnPosition, Quaternion rotation, bool isFirstShotInBurst)
    {
        var position = NetPackHelper.Pack(spawnPosition);
        var angles = NetPackHelper.Pack(rotation);
        Send(
            RpcTarget.All,
            spawnProjectileCall,
            position.X,
            position.Y,
            position.Z,
            angles.X,
            angles.Y,
            angles.Z,
            (short)(_damagable.OrNull()?.AllyGroup ?? NetDamagable.NoGroup),
            isFirstShotInBurst,
            NetPackHelper.Pack(DamageMultiplier.Value)
        );
    }

    protected override void OnWake()
    {
        base.OnWake();
        ResolveDependencies();
    }

    protected override void OnStart()
    {
        base.OnStart();
        _weaponPreset = Upgrade(_weaponPreset);
        if (_weaponPreset is not null)
            CurrentAmmo = _weaponPreset.maxAmmo;
    }

    protected override void OnUpdate()
    {
        if (!IsMine)
            return;

        if (_weaponPreset is { projectile: not null } preset)
            RunFireCycle(preset);
        TimeSinceLastShot = Time.Now - LastShotTime;
    }

    protected override void OnDisable()
    {
        shotsLeftInBurst = 0;

        // A beam whose owner has gone returns to the pool by itself, and may be another gun's by now.
        if (_laser.Exists() && _laser.ownerObject == OwnerObject)
            Pool.Despawn(_laser.Object);
        _laser = null;
    }

    protected override void OnPlayerConnectedReliable(NetworkPlayer player) =>
        Publish(RPC_SyncWeaponPreset, _weaponPreset?.ID ?? "", player);

    private void ResolveDependencies()
    {
        OwnerObject = Owner.OrNull()?.Object ?? Object;
        _aimer = OwnerObject.Get<NetAimer>();
        _damagable = OwnerObject.Get<NetDamagable>();
        _weaponPreset ??= InstantiatedItem?.itemPreset as WeaponPreset;
        _shotSlot ??= OwnerObject.Get<NetCharacterChanger>()?.ShotSlot;
        _animator ??= InstantiatedItem?.mesh.OrNull()?.GetInChildren<Animator>(includeInactive: true);
        OwnerObject.GetAll(_shootInputs);
    }

    /// <summary>The preset is shared by every gun of its kind, so an upgraded gun fires from a copy.</summary>
    private WeaponPreset? Upgrade(WeaponPreset? preset)
    {
        if (
            preset is null
            || (damageScale, fireRateScale, magazineScale, reloadTimeScale, spreadScale) == (1, 1, 1, 1, 1)
        )
            return preset;

        var copy = Engine.Content.Clone(preset);
        copy.damagePerSecond *= damageScale * fireRateScale;
        copy.pushPerSecond *= fireRateScale;
        copy.timeBetweenShots /= fireRateScale;
        copy.maxAmmo = (int)MathF.Round(copy.maxAmmo * magazineScale);
        copy.reloadTime *= reloadTimeScale;
        copy.horizontalSpread *= spreadScale;
        copy.verticalSpread *= spreadScale;
        copy.CalculateDamageAndPushPerProjectile();
        return copy;
    }

    private bool IsShotDemanded()
    {
        foreach (var input in _shootInputs)
        {
            if (input.IsEnabled && input.IsShotDemanded)
                return true;
        }

        return false;
    }

    /// <summary>A burst that has begun is fired to its end, whatever becomes of the trigger and the gate.</summary>
    private void RunFireCycle(WeaponPreset preset)
    {
        if (TimeSinceLastShot >= preset.timeBetweenShots && CanShoot.Value && IsShotDemanded())
            shotsLeftInBurst = preset.BurstShotsCount;
        else if (Time.Now - LastShotTime < preset.TimeBetweenBurstShots)
            return;

        if (shotsLeftInBurst <= 0)
            return;

        shotsLeftInBurst--;
        LastShotTime = Time.Now;
        Shoot(preset);
    }

    private void Shoot(WeaponPreset preset)
    {
        if (!preset.isAmmoInfinite)
            CurrentAmmo--;

        var aim = Quaternion.LookRotation(GetAimDirection());
        int fractions = Math.Max(preset.ShotFractionsCount, 1);
        for (int i = 0; i < fractions; i++)
        {
            float yaw = fractions > 1 ? (0.5f - i / (fractions - 1f)) * preset.ShotScatterAngle : 0;
            var rotation = aim * Quaternion.Euler(0, yaw, 0) * preset.GetRandomBulletRotation();
            SpawnProjectile(GetShotPosition(), rotation, isFirstShotInBurst: i == 0);
        }
    }

    private void ShowShot(WeaponPreset preset, in ShotRecord shot, bool isFirstShotInBurst)
    {
        if (preset.laserPrefab is { } laserPrefab)
        {
            _laser = _laser.OrNull() ?? Laser.CreateNew(laserPrefab, OwnerObject);
            _laser.Shot(_shotSlot, shot.Rotation * Vector3.Forward);
        }

        if (!isFirstShotInBurst)
            return;

        if (preset.shotFXPrefab is { } flash)
            Pool.Spawn(flash, shot.Position, shot.Rotation);
        if (extraShotFXPrefab is not null)
            Pool.Spawn(extraShotFXPrefab, shot.Position, shot.Rotation);
        _animator.OrNull()?.SetTrigger(AnimatorHash.shoot);
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SpawnProjectile(
        short spawnPositionX,
        short spawnPositionY,
        short spawnPositionZ,
        short spawnRotationX,
        short spawnRotationY,
        short spawnRotationZ,
        short senderAllyGroup,
        bool isFirstShotInBurst,
        short damageMultiplier
    )
    {
        if (_weaponPreset is not { projectile: { } projectile } preset)
            return;

        var shot = new ShotRecord(
            NetPackHelper.UnpackVector3(spawnPositionX, spawnPositionY, spawnPositionZ),
            NetPackHelper.UnpackQuaternion(spawnRotationX, spawnRotationY, spawnRotationZ),
            CurrentCall.SentTime,
            IsOwnerClient: IsMine
        )
        {
            SenderAllyGroup = senderAllyGroup,
            SenderViewID = Owner.OrNull()?.ViewID ?? ViewID,
            Damage = NetPackHelper.Unpack(damageMultiplier) * preset.damagePerSingleProjectile,
            Push = preset.pushPerSingleProjectile,
            AffectedPlayers = preset.affectedPlayers,
            Owner = IsMine ? _damagable : null,
            Gun = this,
        };
        NetProjectile.SpawnNewProjectile(projectile, shot);
        ShowShot(preset, shot, isFirstShotInBurst);
        OnShot.Raise(this, isFirstShotInBurst);
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SyncWeaponPreset(string presetID)
    {
        if (presetID != _weaponPreset?.ID)
            _weaponPreset = presetID == "" ? null : PresetsManager.Weapons.GetByID(presetID);
    }
}
