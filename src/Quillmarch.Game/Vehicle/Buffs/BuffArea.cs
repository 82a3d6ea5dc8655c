namespace Quillmarch.Game.Vehicle;

/// <summary>A trigger volume that hands status effects to everything inside it.</summary>
public sealed class BuffArea : Component
{
    public List<BuffSeconds> buffsToAdd = [];
    public float timeBetweenUpdates = 1;

    // Every client keeps the list, so that whoever becomes master can carry on.
    private readonly List<NetBuffable> inside = [];

    protected override void OnEnable() => Every(timeBetweenUpdates, HandOut);

    protected override void OnDisable()
    {
        StopAllRoutines();
        inside.Clear();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetInParent<NetBuffable>() is { } buffable && !inside.Contains(buffable))
            inside.Add(buffable);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetInParent<NetBuffable>() is { } buffable)
            inside.Remove(buffable);
    }

    private void HandOut()
    {
        inside.RemoveAll(static buffable => !buffable.Object.ActiveInHierarchy);
        if (!Network.IsMaster)
            return;

        foreach (var buffable in inside)
            buffable.AddBuffs(buffsToAdd, NetBehaviour.NoView);
    }
}
