namespace Quillmarch.Game.Modes;

/// <summary>A bot's aim and trigger finger. Guns read it as they read a player's controls.</summary>
public sealed class NPCShooter : NetBehaviour, IAimPointInput, IShootInput, IEnabled, IPlayerControlListener
{
    private const float IdleAimDistance = 100;

    /// <summary>Seconds for which a target must be held before the first shot.</summary>
    public FloatReference targetChangeLag = new(0.5f);

    /// <summary>Seconds for which it must have been in sight.</summary>
    public FloatReference targetSeeLag = new(0.5f);

    private NetNPCTargeting targeting = null!;
    private NetMovable? movable;
    private bool hasPlayerControl;

    public Vector3 AimPoint { get; private set; }
    public bool IsShotDemanded { get; private set; }
    public bool IsEnabled => this.Exists() && Enabled;

    public void OnControlStateChanged(bool hasPlayerControl)
    {
        this.hasPlayerControl = hasPlayerControl;
        UpdateEnabledState();
    }

    public void UpdateEnabledState() => Enabled = !hasPlayerControl;

    protected override void OnWake()
    {
        base.OnWake();
        targeting = Require<NetNPCTargeting>();
        movable = Get<NetMovable>();
        AimPoint = Transform.Position + Transform.Forward * IdleAimDistance;
    }

    protected override void OnUpdate()
    {
        if (!IsMine)
            return;

        var target = targeting.Target;
        if (target is not null)
            AimPoint = target.Center;
        else if (movable?.velocity.Flat is { } travel && travel.LengthSquared() > 0.1f)
            AimPoint = Transform.Position + travel.Normalized * 5 + Vector3.Up;

        IsShotDemanded =
            target is { IsDead: false }
            && targeting is { IsTargetInAttackRange: true, IsTargetVisibleByRay: true }
            && targeting.TimeSinceLastTargetChange > targetChangeLag
            && targeting.TimeSinceLastVisibilityChange > targetSeeLag;
    }
}
