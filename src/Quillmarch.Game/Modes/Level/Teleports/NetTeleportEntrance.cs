/*
 * Moves a player who touches the trigger to the exit, and mirrors the exit's enabled state in an
 * effect and a navigation link. The exit's authority alone teleports; it then raises an event,
 * which the exit passes on to the clients.
 */
namespace Quillmarch.Game.Modes;

/// <summary>The fixed end of a team's teleporter. The authority of the exit decides who goes through.</summary>
public sealed class NetTeleportEntrance : Component
{
    private const float minTimeBetweenTeleports = 0.2f;

    /// <summary>On the exit's authority.</summary>
    public static readonly Signal<NetTeleportEntrance, NetPlayer> OnPlayerTeleportedEvent = new();

    public NetTeleportExit teleporterExit = null!;

    /// <summary>Shown while the teleporter works.</summary>
    public SceneObject? teleporterFX;

    private NavigationLink? offMeshLink;
    private float _lastTeleportTime = float.MinValue;

    public bool IsEnabled
    {
        get;
        private set
        {
            field = value;
            teleporterFX?.SetActive(value);
            offMeshLink?.IsActivated = value;
        }
    }

    protected override void OnWake() => offMeshLink = Get<NavigationLink>();

    protected override void OnEnable()
    {
        // The signal reports changes only, so the current state has to be read first.
        IsEnabled = teleporterExit.IsEnabled;
        WhileEnabled(NetTeleportExit.OnIsEnabledStateChangedEvent, OnExitStateChanged);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsEnabled || teleporterExit.OrNull() is not { IsMine: true } exit)
            return;
        // The wait belongs to the entrance, not to a player: after a teleport at 10.0 seconds,
        // anyone entering at 10.1 is passed over.
        if (Time.Now - _lastTeleportTime < minTimeBetweenTeleports)
            return;
        if (other.FindTouchingPlayer() is not { } player || exit.IsEnemy(player.Damagable))
            return;
        // The crown's carrier has to walk. The player is not null here, so a crown without a
        // carrier bars nobody.
        if (NetHTKCrown.Instance?.Carrier == player)
            return;

        _lastTeleportTime = Time.Now;
        player.Movable.Teleport(exit.Transform.Position, exit.Transform.Rotation);
        OnPlayerTeleportedEvent.Raise(this, player);
    }

    private void OnExitStateChanged(NetTeleportExit exit, bool isEnabled)
    {
        if (exit == teleporterExit)
            IsEnabled = isEnabled;
    }
}
