/*
 * The owning client alone runs the timer and rolls the directions, then sends each shot to all
 * clients, where RPC_SpawnAmmoProjectile creates the projectile and its effect locally. After the
 * last shot's pause the owner destroys the object over the network.
 */
namespace Quillmarch.Game.Weapons;

/// <summary>Burning ammunition: it fires its rounds off at random, sparing nobody, and is gone.</summary>
public sealed class NetAmmoCartridgeExplosion : NetBehaviour
{
    private const float LeastRise = 0.15f;
    private const float GreatestRise = 0.6f;

    /// <summary>The shots carry no damage, so it has to explode.</summary>
    public Template? projectilePrefab;
    public Template? shotFXPrefab;
    public int shotsCount = 15;
    public float minTimeBetweenShots = 0.2f;
    public float maxTimeBetweenShots = 0.5f;

    protected override void OnStart()
    {
        if (IsMine)
            StartRoutine(CookOff());
    }

    private IEnumerator<Wait> CookOff()
    {
        var spawnPosition = Transform.Position + Vector3.Up;
        for (int i = 0; i < shotsCount; i++)
        {
            var direction = Random.InsideUnitSphere;
            // Shots never go downwards or level: a height of -0.9 becomes 0.6, and 0.05 becomes
            // 0.15.
            direction.Y = Math.Clamp(MathF.Abs(direction.Y), LeastRise, GreatestRise);
            Send(
                RpcTarget.All,
                RPC_SpawnAmmoProjectile,
                spawnPosition,
                Quaternion.LookRotation(direction),
                NetDamagable.NoGroup,
                1f
            );
            // With the defaults, 15 pauses of 0.2 to 0.5 seconds make the whole volley last about
            // 3 to 7.5 seconds.
            yield return Wait.Seconds(Random.Range(minTimeBetweenShots, maxTimeBetweenShots));
        }

        Network.Destroy(this);
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SpawnAmmoProjectile(
        Vector3 spawnPosition,
        Quaternion rotation,
        int senderAllyGroup,
        float rangeDamageMultiplier
    )
    {
        // Without a projectile the shot effect is left out too.
        if (projectilePrefab is null)
            return;

        var shot = new ShotRecord(spawnPosition, rotation, CurrentCall.SentTime, IsMine)
        {
            SenderAllyGroup = senderAllyGroup,
            AffectedPlayers = WeaponPreset.AffectedPlayers.all,
        };
        NetProjectile.SpawnNewProjectile(projectilePrefab, shot);
        if (shotFXPrefab is not null)
            Pool.Spawn(shotFXPrefab, spawnPosition, rotation);
    }
}
