namespace Quillmarch.Game.Modes;

/// <summary>Has the master scatter currency where its object dies, for anyone but the object's own side.</summary>
public class NetLootSpawner : NetBehaviour
{
    public List<CurrencyLootItem> currencyLootItems = [];

    [Authored]
    private Template? _collectiblePrefab = null;

    private NetDamagable _netDamagable = null!;

    public void SpawnLoot()
    {
        foreach (var item in currencyLootItems)
        {
            if (!Chance.IsProbabilitySucceeded(item.chance))
                continue;

            for (int left = Random.Range(item.minCount, item.maxCount + 1); left > 0; left--)
                SpawnItem(item);
        }
    }

    public void SpawnItem(CurrencyLootItem itemToSpawn)
    {
        if (_collectiblePrefab is not null && itemToSpawn.currency is { } currency)
            Network.InstantiateRoomObject(
                _collectiblePrefab,
                Transform.Position,
                Quaternion.Identity,
                currency.ID,
                _netDamagable.AllyGroup
            );
    }

    protected override void OnWake()
    {
        base.OnWake();
        _netDamagable = Require<NetDamagable>();
        WhileAlive(NetDamagable.OnDeathEvent, OnDeath);
    }

    private void OnDeath(NetDamagable dead)
    {
        if (dead == _netDamagable && Network.IsMaster)
            SpawnLoot();
    }
}
