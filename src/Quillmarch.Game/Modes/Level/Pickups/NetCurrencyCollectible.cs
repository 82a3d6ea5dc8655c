namespace Quillmarch.Game.Modes;

/// <summary>
/// One unit of a currency, lying in the world. Its creation data are the currency's id and the ally group that it is
/// hidden from. The master decides who gets it, and that player's client credits it. A piece that has gone is renewed
/// for the next one dropped.
/// </summary>
public sealed class NetCurrencyCollectible : NetBehaviour, IStreamed, IRenewable
{
    /// <summary>A character that has only just respawned may still be seen where it died.</summary>
    private const float SecondsAfterRespawn = 1;
    private const float ScreenEffectHeight = 3;
    private const float SpinDegreesPerSecond = 180;

    public static readonly Signal<NetCurrencyCollectible> OnCollectedByLocalPlayer = new();

    [Authored]
    private Template? _takeFXPrefab = null;

    /// <summary>Has a <see cref="NetCurrencyCollectibleUITakeFX"/>.</summary>
    [Authored]
    private Template? _takeFXUIPrefab = null;

    [Authored]
    private Transform _meshSlot = null!;

    [Authored]
    private int _notVisibleToAllyGroupID = NetDamagable.NoGroup;

    [Authored]
    private float _networkedPositionLerpSpeed = 5;

    [Authored]
    private float _lifeTime = 15;

    [Authored]
    private float _minLifeTimeToTake = 1;

    [Authored]
    private float _minPushForce = 10;

    [Authored]
    private float _maxPushForce = 10;

    [Authored]
    private string _currencyID = "";

    private bool _isTaken;
    private RigidBody _rigidBody = null!;
    private float _spawnTime = float.MinValue;
    private Vector3 _lastNetworkedPosition;
    private SceneObject? _mesh;

    private Currency? Currency => PresetsManager.Currencies.DictionaryByID.GetValueOrDefault(_currencyID);

    public float TimeSinceSpawn() => Time.Now - _spawnTime;

    void IRenewable.Renew()
    {
        _isTaken = false;
        _spawnTime = float.MinValue;
        _lastNetworkedPosition = default;
        _mesh = null;
    }

    public void OnSerializeState(NetworkStream stream)
    {
        if (stream.IsWriting)
            NetPackHelper.SendVector3(stream, Transform.Position);
        else
            _lastNetworkedPosition = NetPackHelper.RecieveVector3(stream);
    }

    protected override void OnWake()
    {
        base.OnWake();
        _rigidBody = Require<RigidBody>();
        if (View.CreationData.TryGet(0, out string? currencyID) && View.CreationData.TryGet(1, out int allyGroup))
            (_currencyID, _notVisibleToAllyGroupID) = (currencyID, allyGroup);
        OnOwnershipChanged();
    }

    protected override void OnStart()
    {
        _spawnTime = Time.Now;
        if (IsMine)
        {
            var direction = Random.InsideUnitSphere.Flat.Normalized + 2 * Vector3.Up;
            _rigidBody.AddForce(direction * Random.Range(_minPushForce, _maxPushForce));
        }

        if (Currency?.mesh is { } mesh)
            _mesh = Pool.Spawn(mesh, _meshSlot.Position, Quaternion.Identity, _meshSlot);
    }

    /// <summary>The piece goes back to the pool while it is whole, before its holder is destroyed with it.</summary>
    protected override void OnViewGone()
    {
        Pool.Despawn(_mesh);
        _mesh = null;
    }

    protected override void OnOwnershipChanged()
    {
        _rigidBody.IsKinematic = !IsMine;
        _lastNetworkedPosition = Transform.Position;
    }

    protected override void OnUpdate()
    {
        _meshSlot.Object.SetActive(NetPlayer.LocalPlayer is not { } local || IsMeantFor(local));
        _meshSlot.Rotate(Vector3.Up * (SpinDegreesPerSecond * Time.Delta));
        if (!IsMine)
            Transform.Position = Mix.Lerp(
                Transform.Position,
                _lastNetworkedPosition,
                _networkedPositionLerpSpeed * Time.Delta
            );
        else if (!_isTaken && TimeSinceSpawn() >= _lifeTime)
            TakeAway();
    }

    /// <summary>On every step, so that it goes to a character that was already there in its first second.</summary>
    protected override void OnTriggerStay(Collider other)
    {
        if (!IsMine || _isTaken || TimeSinceSpawn() < _minLifeTimeToTake)
            return;
        if (
            other.FindTouchingPlayer() is not { TimeSinceLastSpawn: > SecondsAfterRespawn } player
            || !IsMeantFor(player)
        )
            return;

        Send(player.View.Authority, RPC_Collect, player.ViewID);
        Send(RpcTarget.All, RPC_ShowCollectedFX);
        TakeAway();
    }

    private bool IsMeantFor(NetPlayer player) =>
        _notVisibleToAllyGroupID == NetDamagable.NoGroup || _notVisibleToAllyGroupID != player.Damagable.AllyGroup;

    private void TakeAway()
    {
        _isTaken = true;
        Network.Destroy(this);
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_Collect(int viewID)
    {
        if (NetPlayer.FindByViewID(viewID) is not { IsLocalPlayer: true } || Currency is not { } currency)
            return;

        SaveUtility.SetCurrencyAmount(currency, SaveUtility.GetCurrencyAmount(currency) + 1);
        if (_takeFXUIPrefab is not null)
            Pool.Spawn(_takeFXUIPrefab, Vector3.Zero)
                .Get<NetCurrencyCollectibleUITakeFX>()
                ?.Show(currency, Transform.Position + Vector3.Up * ScreenEffectHeight);
        OnCollectedByLocalPlayer.Raise(this);
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_ShowCollectedFX()
    {
        if (_takeFXPrefab is not null)
            Pool.Spawn(_takeFXPrefab, Transform.Position);
    }
}
