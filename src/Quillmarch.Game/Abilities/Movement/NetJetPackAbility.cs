namespace Quillmarch.Game.Abilities;

/// <summary>Lifts its owner for a while and sets it down gently. Its exhaust may set fire to enemies below.</summary>
public sealed class NetJetPackAbility : NetPlayerAbility
{
    private const float SoftLandingHeight = 3;
    private const float MaxControlledSpeed = 100;
    private const float GroundRayLength = 300;

    /// <summary>The free sky that a bot wants above it.</summary>
    private const float BotHeadroom = 30;

    private static readonly LayerMask _obstaclesLayers = LayerMask.Of(Layers.obstacles, Layers.water);

    /// <summary>The share of the use after which the owner is brought down to just above the ground.</summary>
    public float softLandingFactor = 1;

    /// <summary>Turns the error in height into a vertical speed.</summary>
    public PID pid = new();

    /// <summary>Whether it hovers at a height, instead of climbing at <see cref="verticalSpeed"/>.</summary>
    public bool usePID;

    public float verticalSpeed = 15;
    public bool canBeUsedInWater;

    /// <summary>The flame: a node of the character's model.</summary>
    public string fxName = "JetPackFX";

    public float botUseProbability = 0.05f;

    /// <summary>Kept on the ground below. It is also the centre of the burning.</summary>
    public SceneObject? dustFX;

    public NetBuff? burnBuff;
    public bool burnEnemies;
    public float burnRange = 3;
    public float burnInterval = 0.5f;

    /// <summary>Divided by <see cref="burnInterval"/>, the seconds of fire that each interval adds.</summary>
    public float burnPerSecond = 2;

    public LayerMask burnTargets = LayerMask.Of(Layers.damagableObjects);

    [Authored]
    private float _desiredHeightAboveGround = 10;

    /// <summary>Seconds in which the climb reaches its speed.</summary>
    [Authored]
    private float _speedLerpTime = 0.5f;

    [Authored]
    private float _maxDistanceToGroundToShowDust = 30;

    private bool _isJetPackActive;
    private float _currentHeightAboveGround;
    private Vector3 _poinOnGroundBelowUs;

    /// <summary>Where the dust was last shown. It stays there while the owner flies too high for it.</summary>
    private Vector3? dustPoint;
    private float _verticalSpeedOnAbilityStarted;
    private Routine? _burnEnemiesCoroutine;

    private Vector3 Ankles => Owner!.Transform.Position + Vector3.Up * 0.5f;

    protected override bool PreUseConditionCheck() =>
        base.PreUseConditionCheck() && (canBeUsedInWater || !Owner!.Movable.IsInWater);

    protected override void OnUsingStarted()
    {
        Owner!.LetGo();
        _verticalSpeedOnAbilityStarted = Owner.Movable.velocity.Y;
        Send(RpcTarget.All, RPC_SetJetPackFXState, true);
        if (burnEnemies)
            RestartRoutine(ref _burnEnemiesCoroutine, BurnEnemies());
    }

    protected override void OnUsing()
    {
        var movable = Owner!.Movable;
        if (Owner.IsOnLadder)
            Interrupt(recalculateChargingFactor: true);
        else if (UsingFactor >= softLandingFactor)
            HoldHeight(SoftLandingHeight);
        else if (usePID && !movable.IsInWater)
            HoldHeight(_desiredHeightAboveGround);
        else
            movable.velocity.Y = Mix.Lerp(
                _verticalSpeedOnAbilityStarted,
                verticalSpeed,
                _speedLerpTime > 0 ? timeSinceStartedUsing / _speedLerpTime : 1
            );
    }

    protected override void OnUsingEnded() => Send(RpcTarget.All, RPC_SetJetPackFXState, false);

    protected override void UpdateBotLogic()
    {
        if (IsReady && !Physics.Raycast(Ankles, Vector3.Up, BotHeadroom, _obstaclesLayers, out _))
            UseByChance(botUseProbability);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        TrackGround();
    }

    private void HoldHeight(float height)
    {
        if (Time.Delta > 0)
            Owner!.Movable.velocity.Y = Math.Clamp(
                pid.Update(height, _currentHeightAboveGround, Time.Delta),
                -MaxControlledSpeed,
                MaxControlledSpeed
            );
    }

    private void TrackGround()
    {
        bool isWorking = _isJetPackActive && Owner.OrNull() is { IsDead: false };
        if (isWorking)
        {
            FollowOwner();
            if (Physics.Raycast(Ankles, Vector3.Down, GroundRayLength, _obstaclesLayers, out var hit))
            {
                _currentHeightAboveGround = Vector3.Distance(Transform.Position, hit.Point);
                _poinOnGroundBelowUs = hit.Point;
            }
        }

        bool isShown = isWorking && _currentHeightAboveGround < _maxDistanceToGroundToShowDust;
        if (isShown)
            dustPoint = _poinOnGroundBelowUs;
        if (dustPoint is { } point)
            dustFX?.Transform.Position = point;
        dustFX?.SetActive(isShown);
    }

    private IEnumerator<Wait> BurnEnemies()
    {
        while (IsUsing && dustFX.Exists() && Owner.Exists())
        {
            BurnAround(dustFX.Transform.Position, Owner.Damagable);
            yield return Wait.Seconds(burnInterval);
        }
    }

    private void BurnAround(Vector3 centre, NetDamagable sender)
    {
        foreach (var target in FindDamagables(burnRange, burnTargets, centre))
        {
            if (target.IsEnemy(sender))
                target.Get<NetBuffable>()?.AddBuff(burnBuff, burnPerSecond / burnInterval, sender.ViewID);
        }
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SetJetPackFXState(bool newState)
    {
        _isJetPackActive = newState;
        Owner.OrNull()?.Transform.FindDeep(fxName)?.Object.SetActive(newState);
        TrackGround();
        if (newState)
            Get<SoundSource>()?.Play();
        else
            Get<SoundSource>()?.Stop();
    }
}
