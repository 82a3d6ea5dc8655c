namespace Quillmarch.Game.Vehicle;

/// <summary>A trigger volume that hands status effects to everything inside it.</summary>
public sealed class BuffArea : Component
{
    public List<BuffSeconds> buffsToAdd = [];
    public float timeBetweenUpdates = 1;

    // Every client keeps the list, so that whoever becomes master can carry on. It is of colliders, because a
    // character whose head has left may still be standing inside.
    private readonly List<Collider> inside = [];

    protected override void OnEnable() => Every(timeBetweenUpdates, HandOut);

    protected override void OnDisable()
    {
        StopAllRoutines();
        inside.Clear();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetInParent<NetBuffable>() is not null && !inside.Contains(other))
            inside.Add(other);
    }

    protected override void OnTriggerExit(Collider other) => inside.Remove(other);

    private void HandOut()
    {
        inside.RemoveAll(static collider => !collider.IsActiveAndEnabled);
        if (!Network.IsMaster || inside is [])
            return;

        foreach (var buffable in inside.Select(collider => collider.GetInParent<NetBuffable>()).Distinct().ToList())
            buffable?.AddBuffs(buffsToAdd, NetBehaviour.NoView);
    }
}
