namespace Quillmarch.Game.Vehicle;

/// <summary>A trigger volume that hands status effects to everything inside it.</summary>
public sealed class BuffArea : Component
{
    public List<BuffSeconds> buffsToAdd = [];
    public float timeBetweenUpdates = 1;

    // Every client keeps the list, so that whoever becomes master can carry on. It is made anew in each physics step,
    // because somebody who dies inside and respawns at once never raises an exit.
    private readonly List<NetBuffable> inside = [];

    protected override void OnEnable() => Every(timeBetweenUpdates, HandOut);

    protected override void OnDisable()
    {
        StopAllRoutines();
        inside.Clear();
    }

    protected override void OnFixedUpdate() => inside.Clear();

    protected override void OnTriggerStay(Collider other)
    {
        if (other.GetInParent<NetBuffable>() is { } buffable && !inside.Contains(buffable))
            inside.Add(buffable);
    }

    private void HandOut()
    {
        if (!Network.IsMaster)
            return;

        for (int i = 0; i < inside.Count; i++)
        {
            if (inside[i].IsActiveAndEnabled)
                inside[i].AddBuffs(buffsToAdd, NetBehaviour.NoView);
        }
    }
}
