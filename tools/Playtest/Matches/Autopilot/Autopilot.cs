/*
 * Turns what the game shows into key presses and mouse moves, frame by frame. OnUpdate clears the
 * wanted keys, picks one branch (leave the garage, play, or tap while dead), and ends with Apply,
 * which sends the result to the devices. Decide refreshes the order and the enemy only every
 * quarter second, while Play acts on them each frame through Legs for the way and Hands for the
 * input. A key must therefore be asked for after LetGo and before Apply, or it is not held in that
 * frame.
 */
namespace Playtest;

/// <summary>Plays a client's character as a person would: it reads the game, and touches only the keyboard and the mouse.</summary>
public sealed class Autopilot : Component
{
    private const float DecisionInterval = 0.25f;
    private const float GaragePatience = 10;
    private const float SightRange = 70;

    /// <summary>It fires while the crosshair is within this many degrees of its mark.</summary>
    private const float FiringError = 4;

    private static readonly Key[] AbilityKeys = [Key.Space, Key.Q, Key.E];

    /// <summary>Its own, so that its whims do not shift the game's draws.</summary>
    private RandomSource whim = null!;
    private Hands hands = null!;
    private Legs legs = null!;
    private NetGameModeManager? mode;
    private Objective? objective;
    private Order order;
    /// <summary>
    /// Chosen at the last decision, so it may have died or gone since; IsFighting checks that again
    /// at each use.
    /// </summary>
    private NetPlayer? enemy;
    private float secondsInGarage;
    private float nextDecision;
    private float nextTap;
    private float nextAbility;

    /// <summary>Whether it has a living enemy in sight and in range.</summary>
    private bool IsFighting => enemy.OrNull() is { Damagable.IsDead: false };

    /// <summary>
    /// Distance is strict, so an enemy at exactly 70 is out of sight range and the first of two
    /// equally near wins. The line of sight is tested last, only for a candidate nearer than the
    /// best so far.
    /// </summary>
    public static NetPlayer? NearestEnemy(NetPlayer me, bool mustBeInSight = false)
    {
        NetPlayer? nearest = null;
        float nearestDistance = mustBeInSight ? SightRange : float.MaxValue;
        foreach (var other in NetPlayer.playersInScene)
        {
            float distance = Vector3.Distance(other.Transform.Position, me.Transform.Position);
            if (other.Damagable.IsDead || other.Damagable.IsFriend(me.Damagable) || distance >= nearestDistance)
                continue;
            if (!mustBeInSight || IsInSight(me, other))
                (nearest, nearestDistance) = (other, distance);
        }
        return nearest;
    }

    protected override void OnWake()
    {
        // Legs draws from the same source, so an extra draw in either class shifts the later whims
        // of both.
        whim = new RandomSource(Engine.Options.Seed ?? 0);
        hands = new Hands(Engine);
        legs = new Legs(Object.Add<NavigationAgent>(), whim);
    }

    protected override void OnUpdate()
    {
        hands.LetGo();
        bool isInGarage = GarageManager.Instance is { Object.ActiveInHierarchy: true };
        secondsInGarage = isInGarage ? secondsInGarage + Time.UnscaledDelta : 0;
        if (isInGarage)
            LeaveGarage();
        else if (NetPlayer.LocalPlayer is { Damagable.IsDead: false } me && CameraController.Instance is { } camera)
            Play(me, camera);
        else if (NetPlayer.LocalPlayer is { Spawnable.IsReadyToSpawn: false })
            TapNowAndThen(Key.Space); // A jump at the moment of death has switched to spectating.
        hands.Apply();
    }

    protected override void OnDisable()
    {
        hands.LetGo();
        hands.Apply();
    }

    private static bool IsInSight(NetPlayer me, NetPlayer other) =>
        other.Get<NetInvisibilityHandler>() is not { IsInvisible: true }
        && !me.Engine.Physics.Linecast(
            me.Damagable.Center,
            other.Damagable.Center,
            LayerMask.Of(Layers.obstacles),
            out _
        );

    private void LeaveGarage()
    {
        TapNowAndThen(Key.Escape);
        if (secondsInGarage < GaragePatience)
            return;

        // Starting again from zero repeats the error every ten seconds while it is stuck, not
        // every frame.
        secondsInGarage = 0;
        Log.Error("The autopilot cannot leave the garage.");
    }

    private void Play(NetPlayer me, CameraController camera)
    {
        if (Time.Now >= nextDecision)
            Decide(me);

        var heading = legs.Heading(me, order, IsFighting ? enemy!.Transform.Position : null);
        hands.Walk(heading, camera);
        // A point from the order comes before any enemy, and is fired at only if the order says
        // so; an enemy is always fired at once the aim is within 4 degrees.
        if ((order.AimAt ?? (IsFighting ? enemy!.Damagable.Center : null)) is { } mark)
        {
            float error = hands.Aim(mark - camera.Transform.Position, camera);
            if (error < FiringError && (order.AimAt is null || order.Fires))
                hands.Hold(Key.MouseLeft);
        }
        else if (heading != Vector3.Zero)
        {
            hands.Aim(heading, camera);
        }

        if (order.Taps is { } key)
            TapNowAndThen(key);
        if (legs.IsBlocked)
            TapNowAndThen(Key.Space);
        if (IsFighting && !order.SparesAbilities && Time.Now >= nextAbility)
        {
            nextAbility = Time.Now + whim.Range(1.5f, 4f);
            hands.HoldFor(whim.Pick(AbilityKeys), whim.Value < 0.25f ? 0.7f : 0.1f);
        }
    }

    private void Decide(NetPlayer me)
    {
        nextDecision = Time.Now + DecisionInterval;
        // Without a mode the objective is null too, and the order below falls back to hunting.
        if (mode != NetGameModeManager.baseInstance)
        {
            mode = NetGameModeManager.baseInstance;
            objective = mode is null ? null : Objective.For(mode);
        }

        order = objective?.Decide(me) ?? Order.Hunt(me);
        enemy = NearestEnemy(me, mustBeInSight: true);
    }

    private void TapNowAndThen(Key key)
    {
        // One timer serves all keys: when two are asked for in a frame, the first takes the turn
        // and the other is dropped.
        if (Time.Now < nextTap)
            return;

        nextTap = Time.Now + 0.5f;
        hands.HoldFor(key, 0.1f);
    }
}
