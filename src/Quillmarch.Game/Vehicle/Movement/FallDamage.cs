/*
 * Turns a hard landing into damage, a passing slowdown and an effect. NetMovable raises its
 * landing signal on the authority, and OnLanding reads the damage from a curve, starts Recover and
 * tells every client to show the effect. The slowdown is a single multiplier object that stays
 * registered with the character's top speed, so Recover only changes its value. OnSpawn has to
 * register it again after each spawn.
 */
namespace Quillmarch.Game.Vehicle;

/// <summary>Hurts a character that lands hard, and slows it for a moment. The curves go by the speed of the landing.</summary>
public sealed class FallDamage : NetBehaviour, IOnSpawn
{
    public Curve damagePerSpeed = new(new(0, 0), new(15, 0), new(30, 100));
    /// <summary>
    /// With these defaults a landing at 50 halves the top speed at first.
    /// </summary>
    public Curve speedMultiplierPerFallSpeed = new(new(0, 1), new(50, 0.5f));
    public Curve speedLimitDurationPerFallSpeed = new(new(0, 0.5f), new(70, 2));
    public Template? damageAppliedFXPrefab;
    public bool ignoreFallDamage;

    private readonly ModificableFloatModifier _speedMultiplier = new(1);
    private NetDamagable _netDamagable = null!;
    private NetMovable _netMovable = null!;
    private Routine? slowdown;

    /// <summary>
    /// NetMovable has 1 and clears the modifiers of maxMoveSpeed in its OnSpawn, so the multiplier
    /// has to be added after that.
    /// </summary>
    public int SpawnOrder => 2;

    public void OnSpawn()
    {
        slowdown?.Stop();
        _speedMultiplier.Value = 1;
        _netMovable.maxMoveSpeed.AddMultiplier(_speedMultiplier);
    }

    protected override void OnWake()
    {
        base.OnWake();
        _netDamagable = Require<NetDamagable>();
        _netMovable = Require<NetMovable>();

        // A late joiner has not seen the spawn of a bot that it may yet inherit.
        OnSpawn();
    }

    protected override void OnEnable() => WhileEnabled(NetMovable.OnLandingEvent, OnLanding);

    private void OnLanding(NetMovable landed, float verticalSpeed)
    {
        if (landed != _netMovable || !IsMine || ignoreFallDamage)
            return;

        float speed = MathF.Abs(verticalSpeed);
        float damage = damagePerSpeed.Evaluate(speed);
        // A landing too soft to hurt also causes no slowdown, effect or shake; with the default
        // curve that includes a speed of 15.
        if (damage <= 0)
            return;

        RestartRoutine(ref slowdown, Recover(speed));
        _netDamagable.TakeDamage(damage, NetDamagable.NoGroup, NoView);
        Send(RpcTarget.All, RPC_OnLandingDamageApplied, Transform.Position);
        if (this.IsLocalPlayerGameObject())
            CameraController.Instance?.AddShake(1);
    }

    private IEnumerator<Wait> Recover(float landingSpeed)
    {
        float duration = speedLimitDurationPerFallSpeed.Evaluate(landingSpeed);
        float slowest = speedMultiplierPerFallSpeed.Evaluate(landingSpeed);
        for (float elapsed = 0; elapsed < duration; elapsed += Time.Delta)
        {
            // The speed climbs back evenly: from a slowest share of 0.5, half the duration gives
            // 0.75.
            _speedMultiplier.Value = Mix.Lerp(slowest, 1, elapsed / duration);
            yield return Wait.Frame;
        }

        // The loop ends without reaching a share of exactly 1, so the full speed is set here.
        _speedMultiplier.Value = 1;
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_OnLandingDamageApplied(Vector3 landingPosition)
    {
        if (damageAppliedFXPrefab is not null)
            Pool.Spawn(damageAppliedFXPrefab, landingPosition);
    }
}
