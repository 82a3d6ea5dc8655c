namespace Quillmarch.Game.Modes;

/// <summary>Keeps one room object at its place, and brings it back some time after it has gone.</summary>
public sealed class NetSpawner : NetBehaviour
{
    public float spawnInterval = 30;
    public Template? prefabToSpawn;

    private Routine? watch;

    // Held for its life only: a pickup that has gone may be renewed as another spawner's.
    private LifeRef<NetBehaviour> spawned;

    public NetBehaviour? SpawnedGameObject
    {
        get => spawned.Target;
        set
        {
            if (value == SpawnedGameObject)
                return;
            spawned = value;
            Publish(RPC_SyncSpawnedGameObject, SpawnedViewID);
        }
    }

    public bool IsSpawnableNullOrDisabled => SpawnedGameObject is not { IsActiveAndEnabled: true };

    private int SpawnedViewID => SpawnedGameObject?.ViewID ?? NoView;

    public void Spawn()
    {
        if (!IsMine || prefabToSpawn is null)
            return;

        if (SpawnedGameObject is null)
            SpawnedGameObject = Network
                .InstantiateRoomObject(prefabToSpawn, Transform.Position, Quaternion.Identity)
                ?.Get<NetBehaviour>();
        else if (IsSpawnableNullOrDisabled)
            SpawnedGameObject.Get<IOnSpawn>()?.OnSpawn();
    }

    protected override void OnEnable() => RestartRoutine(ref watch, KeepStocked());

    protected override void OnPlayerConnectedReliable(NetworkPlayer player) =>
        Publish(RPC_SyncSpawnedGameObject, SpawnedViewID, player);

    private IEnumerator<Wait> KeepStocked()
    {
        yield return Wait.Frame;
        Spawn();

        // Every client counts, so that a new master does not start the wait over.
        for (float goneFor = 0; ; )
        {
            yield return Wait.Frame;
            goneFor = IsSpawnableNullOrDisabled ? goneFor + Time.Delta : 0;
            if (IsMine && goneFor >= spawnInterval)
            {
                goneFor = 0;
                Spawn();
            }
        }
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SyncSpawnedGameObject(int spawnedViewID) =>
        SpawnedGameObject =
            spawnedViewID == NoView ? null : FindByViewID<NetBehaviour>(spawnedViewID) ?? SpawnedGameObject;
}
