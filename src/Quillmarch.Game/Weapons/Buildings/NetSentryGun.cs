namespace Quillmarch.Game.Weapons;

/// <summary>
/// A player's automatic turret. It wakes after a delay, stands still under an EMP, and destroys itself when the match
/// starts or its player changes sides.
/// </summary>
public sealed class NetSentryGun : NetGnomeBuilding
{
    public float delayBeforeActivation;

    /// <summary>The markers that allies see.</summary>
    public SceneObject? uiLayout;
    public Picture? isMineIcon;

    private readonly ModificableBoolModifier _isActive = new(true);
    private NetTurret turret = null!;
    private NetObjectOwnedByPlayer? ownership;
    private Routine? activation;

    /// <summary>Whether it turns and fires. Kept on the owner only.</summary>
    public bool IsActive
    {
        get => _isActive.Value;
        private set => _isActive.Value = value;
    }

    protected override void OnWake()
    {
        base.OnWake();
        turret = Require<NetTurret>();
        ownership = Get<NetObjectOwnedByPlayer>();
        Get<Gun>()?.CanShoot.AddModifier(_isActive);
    }

    protected override void OnEnable()
    {
        if (!IsMine)
            return;

        WhileEnabled(OnAllyGroupChangedEvent, OnAllyGroupChanged);
        WhileEnabled(NetMatchManager.OnMatchStateChangedEvent, OnMatchStateChanged);
        WhileEnabled(NetEMPTarget.OnIsAffectedByEmpStateChangedEvent, OnEmpStateChanged);
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (!IsMine)
            return;

        IsActive = false;
        if (Get<NetEMPTarget>() is not { IsAffectedByEMP: true })
            activation = After(delayBeforeActivation, () => IsActive = true);
    }

    protected override void OnLateUpdate()
    {
        if (IsMine)
            turret.updateTurretRotation = IsActive;

        // Not just once, since a late joiner has neither a character nor the building's group at first.
        uiLayout?.SetActive(IsLocalPlayersAlly);
        isMineIcon?.Object.SetActive(ownership?.Owner is { IsLocalPlayer: true });
    }

    private void OnMatchStateChanged(NetMatchManager.MatchState state)
    {
        if (state == NetMatchManager.MatchState.Playing)
            InstaKill();
    }

    private void OnAllyGroupChanged(NetDamagable changed, int allyGroup)
    {
        if (changed == Owner?.Damagable && allyGroup != AllyGroup)
            InstaKill();
    }

    private void OnEmpStateChanged(NetEMPTarget target, bool isAffected)
    {
        if (!this.IsMyComponent(target))
            return;

        activation?.Stop();
        IsActive = !isAffected;
    }
}
