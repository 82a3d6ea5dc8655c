/*
 * Creates a draggable object on the spawner's authority and checks once a second whether it is
 * gone. The spawned object's view id is published on change and to joiners, so that a client which
 * later becomes the authority knows of the existing object and does not make a second one.
 */
namespace Quillmarch.Game.Modes;

/// <summary>Keeps one carriable object in the match, making a new one within a second of the last one's end.</summary>
public sealed class NetDraggableSpawner : NetBehaviour
{
    private const float CheckSeconds = 1;

    public Template? draggablePrefab;

    public SceneObject? SpawnedDraggable
    {
        get => field.OrNull();
        set
        {
            if (Change(ref field, value))
                Publish(RPC_SyncSpawnedDraggable, SpawnedViewID);
        }
    }

    private int SpawnedViewID => SpawnedDraggable?.Get<NetworkView>()?.Id ?? NoView;

    public void SpawnDraggable()
    {
        // Does nothing while the last object exists, which is why the timer can call it blindly.
        if (IsMine && SpawnedDraggable is null && draggablePrefab is not null)
            SpawnedDraggable = Network.Instantiate(draggablePrefab, Transform.Position, Quaternion.Identity);
    }

    protected override void OnStart()
    {
        SpawnDraggable();
        Every(CheckSeconds, SpawnDraggable);
    }

    protected override void OnPlayerConnectedReliable(NetworkPlayer player) =>
        Publish(RPC_SyncSpawnedDraggable, SpawnedViewID, player);

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SyncSpawnedDraggable(int viewID) =>
        SpawnedDraggable = viewID == NoView ? null : Network.FindView(viewID)?.Object ?? SpawnedDraggable;
}
