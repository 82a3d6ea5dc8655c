namespace Quillmarch.Game.Net;

/// <summary>A place where characters of one team appear, facing the way it faces.</summary>
public sealed class NetRespawnPoint : Component
{
    public static readonly Dictionary<int, List<Transform>> respawnPoints = [];
    public static readonly List<Transform> allRespawnPointsList = [];

    public int allyGroup;

    /// <summary>A point of the group or, when the group has none, any point. Null in a scene without points.</summary>
    public static Transform? GetRandomRespawnTransform(int allyGroup) =>
        respawnPoints.GetValueOrDefault(allyGroup, allRespawnPointsList).Random();

    protected override void OnWake()
    {
        respawnPoints.TryAdd(allyGroup, []);
        respawnPoints[allyGroup].Add(Transform);
        allRespawnPointsList.Add(Transform);
    }

    protected override void OnDestroy()
    {
        allRespawnPointsList.Remove(Transform);
        if (respawnPoints.TryGetValue(allyGroup, out var group) && group.Remove(Transform) && group.Count == 0)
            respawnPoints.Remove(allyGroup);
    }
}
