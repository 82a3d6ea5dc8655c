namespace Quillmarch.Game.Modes;

/// <summary>Has the master scatter currency where its object dies, for anyone but the object's own side.</summary>
public class NetLootSpawner : NetBehaviour
{
    public List<CurrencyLootItem> currencyLootItems = [];

    [Authored]
    private Template? _collectiblePrefab = null;

    private NetDamagable _netDamagable = null!;
    private float lastDropTime = float.NegativeInfinity;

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

    /// <summary>
    /// A character is spared for a while after each spawn, so two deaths closer than that are one announced twice: its
    /// owner may say so as often as it likes, but the loot falls once.
    /// </summary>
    private void OnDeath(NetDamagable dead)
    {
        if (
            dead != _netDamagable
            || !Network.IsMaster
            || Time.Now - lastDropTime < NetPlayer.invulnerabilityOnRespawnSeconds
        )
            return;

        lastDropTime = Time.Now;
        SpawnLoot();
    }
}
