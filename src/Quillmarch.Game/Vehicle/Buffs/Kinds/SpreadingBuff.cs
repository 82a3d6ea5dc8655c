namespace Quillmarch.Game.Vehicle;

/// <summary>A damaging effect that jumps to neighbours. It keeps its first sender, so it never reaches that sender's team.</summary>
public abstract class SpreadingBuff : DamageOverTimeBuff
{
    public FloatReference checkNeighboursRadius = new(20);
    public LayerMask neighboursLayers = LayerMask.Of(Layers.damagableObjects, Layers.player, Layers.npc);

    private readonly List<Collider> colliders = [];
    private readonly List<NetBuffable> neighbours = [];
    private int senderAllyGroup = NetDamagable.NoGroup;

    protected override void OnBuffStart(NetBuffable victim)
    {
        senderAllyGroup = FindByViewID<NetDamagable>(senderViewID)?.AllyGroup ?? NetDamagable.NoGroup;
        base.OnBuffStart(victim);
    }

    /// <summary>Gives some seconds to each neighbour that, as far as this client knows, has fewer than the victim.</summary>
    protected void Spread(NetBuffable victim, float seconds)
    {
        FindNeighbours(victim);
        foreach (var neighbour in neighbours)
        {
            if (SecondsLeft <= (neighbour.GetBuff(ID)?.SecondsLeft ?? 0) + seconds)
                continue;
            neighbour.AddBuff(ID, seconds, senderViewID);
            OnSpread(victim, neighbour);
        }
    }

    protected virtual void OnSpread(NetBuffable victim, NetBuffable neighbour) { }

    private void FindNeighbours(NetBuffable victim)
    {
        neighbours.Clear();
        if (IsSelfBuff)
            return;

        Physics.OverlapSphere(victim.Transform.Position, checkNeighboursRadius, neighboursLayers, colliders);
        foreach (var collider in colliders)
        {
            if (collider.GetInParent<NetBuffable>() is not { } found || found == victim || neighbours.Contains(found))
                continue;
            if (found.HasTag(requiredTargetTag) && found.Get<NetDamagable>()?.AllyGroup != senderAllyGroup)
                neighbours.Add(found);
        }
    }
}
