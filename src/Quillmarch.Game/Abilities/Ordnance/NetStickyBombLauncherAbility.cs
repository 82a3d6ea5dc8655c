namespace Quillmarch.Game.Abilities;

/// <summary>A mortar whose shots leave sticky bombs. A long press sets them off, newest first.</summary>
public sealed class NetStickyBombLauncherAbility : NetMortarAbility
{
    /// <summary>One more than this sets off the oldest.</summary>
    public int maxBombsCount = 6;
    public float delayBetweenExplosions = 0.1f;

    /// <summary>The chance that a bot sets its bombs off, each time it thinks.</summary>
    public float botExplodeBombsChance = 0.2f;
    public bool proximitySensor;
    public float proximitySensorRange = 1;
    public float explosionRange = 5;
    public float explosionDamage = 5;
    public float explosionPush = 5;
    public float explosionSelfDamageMultiplier = 0.5f;

    private readonly List<NetStickyBomb> spawnedBombs = [];

    protected override void OnEnable()
    {
        WhileEnabled(NetStickyBomb.OnStickyBombSpawnedEvent, OnBombSpawned);
        WhileEnabled(NetStickyBomb.OnStickyBombDespawnedEvent, bomb => spawnedBombs.Remove(bomb));
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        FollowOwner();
    }

    protected override bool PreAltUseConditionCheck() => base.PreAltUseConditionCheck() && spawnedBombs.Count > 0;

    protected override void OnUsingStarted()
    {
        if (IsOnAlternativeActionMode)
            StartRoutine(Detonate());
        else
            base.OnUsingStarted();
    }

    /// <summary>A respawn without a death would otherwise leave bombs that nothing counts or can set off.</summary>
    protected override void OnRemoved()
    {
        foreach (var bomb in spawnedBombs.FindAll(bomb => bomb.Exists()))
            Network.Destroy(bomb);
    }

    protected override void UpdateBotLogic()
    {
        base.UpdateBotLogic();
        if (IsReady && spawnedBombs.Count > 0 && Chance.IsProbabilitySucceeded(botExplodeBombsChance))
            Use(setAlternativeActionMode: true);
    }

    private void OnBombSpawned(NetStickyBomb bomb)
    {
        if (!IsMine || !Owner.Exists() || bomb.owner != Owner.Damagable)
            return;

        spawnedBombs.Add(bomb);
        bomb.proximitySensor = proximitySensor;
        bomb.ProximitySensorTrigger.Radius = proximitySensorRange;
        bomb.ExplosionRange = explosionRange;
        bomb.ExplosionDamage = explosionDamage;
        bomb.ExplosionPush = explosionPush;
        bomb.ExplosionSelfDamageMultiplier = explosionSelfDamageMultiplier;
        if (spawnedBombs.Count > maxBombsCount)
            Explode(spawnedBombs[0]);
    }

    /// <summary>Works on a copy of the list: a bomb that sticks meanwhile stays for the next time.</summary>
    private IEnumerator<Wait> Detonate()
    {
        Get<SoundSource>()?.Play();
        foreach (var bomb in Enumerable.Reverse(spawnedBombs).ToList())
        {
            if (Explode(bomb))
                yield return Wait.Seconds(delayBetweenExplosions);
        }
    }

    private bool Explode(NetStickyBomb bomb)
    {
        bool isLive = spawnedBombs.Remove(bomb);
        if (isLive)
            bomb.Explode();
        return isLive;
    }
}
