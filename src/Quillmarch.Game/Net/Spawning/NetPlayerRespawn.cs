/*
 * Takes part in two moments of NetSpawnable's cycle. When a respawn begins, it writes the game
 * mode's delay; when the spawn steps run, it resets the scale on every client and, on the
 * authority, moves the character to a respawn point. Spectating holds the respawn back through
 * IsReadyToSpawn.
 */
namespace Quillmarch.Game.Net;

/// <summary>Gives a character the mode's respawn time, and puts it on a respawn point of its team.</summary>
public sealed class NetPlayerRespawn : NetBehaviour, IOnSpawn
{
    private const float ScatterRadius = 2;

    private NetSpawnable spawnable = null!;
    private NetDamagable damagable = null!;

    /// <summary>Set it to false to stay in place for the next spawn only.</summary>
    public bool ChangePositionOnSpawn { get; set; } = true;

    public int SpawnOrder => -4;

    public void OnSpawn()
    {
        Transform.LocalScale = Vector3.One;
        if (!IsMine)
            return;

        if (ChangePositionOnSpawn)
            MoveToRespawnPoint();
        ChangePositionOnSpawn = true;
    }

    public void MoveToRespawnPoint()
    {
        if (NetRespawnPoint.GetRandomRespawnTransform(damagable.AllyGroup) is not { } point)
            return;

        // The offset is flattened, so characters spread up to 2 units around the point without
        // leaving its height.
        Transform.SetPose(point.Position + Random.InsideUnitSphere.YFlat() * ScatterRadius, point.Rotation);
        if (this.IsLocalPlayerGameObject())
            CameraController.Instance.OrNull()?.SetLookDirection(point.Forward);
    }

    protected override void OnWake()
    {
        base.OnWake();
        spawnable = Require<NetSpawnable>();
        damagable = Require<NetDamagable>();
        WhileAlive(NetSpawnable.OnBeforeRespawnEvent, OnBeforeRespawn);
        WhileAlive(NetPlayerRespawnUI.OnSpectatorModeChangedEvent, OnSpectatorModeChanged);
    }

    /// <summary>
    /// The signal is raised for any spawnable, hence the comparison. It comes before RPC_Respawn
    /// reads the delay, so the new time holds for this very respawn.
    /// </summary>
    private void OnBeforeRespawn(NetSpawnable respawning, bool respawnDelay)
    {
        if (respawning == spawnable && IsMine && NetGameModeManager.baseInstance.Exists())
            spawnable.SetTimeToRespawn(NetGameModeManager.baseInstance.GetRespawnTime());
    }

    private void OnSpectatorModeChanged(bool isSpectating)
    {
        if (this.IsLocalPlayerGameObject())
            spawnable.IsReadyToSpawn = !isSpectating;
    }
}
