namespace Quillmarch.Game.Modes;

/// <summary>Decides where a bot goes; this one decides nothing. Each bot has a copy of its own.</summary>
public class NPCBrain : DataAsset
{
    public enum BehaviourType
    {
        /// <summary>Chases its target.</summary>
        fighter,

        /// <summary>Keeps patrolling.</summary>
        scout,
    }

    public BehaviourType behaviourType;

    private readonly List<Action> unsubscriptions = [];

    public float LastRespawnTime { get; private set; }
    public float TimeSinceLastRespawn => Engine.Time.Now - LastRespawnTime;

    protected NPCBrainController BrainController { get; private set; } = null!;
    protected NetDamagable Damagable { get; private set; } = null!;

    public static NPCBrain CloneBrain(NPCBrain brain, NPCBrainController brainController)
    {
        var copy = brainController.Engine.Content.Clone(brain);
        copy.Initialize(brainController);
        return copy;
    }

    public static T CreateBrain<T>(NPCBrainController brainController)
        where T : NPCBrain, new() => (T)CloneBrain(new T(), brainController);

    public void Initialize(NPCBrainController brainController)
    {
        BrainController = brainController;
        OnInitialize();
        Spawn();
    }

    /// <summary>Begins a life. It may run several times in one, so what it listened to before is let go first.</summary>
    public void Spawn()
    {
        StopListening();
        OnSpawn();
    }

    public void Die()
    {
        StopListening();
        OnDeath();
    }

    public void StopListening()
    {
        unsubscriptions.ForEach(unsubscribe => unsubscribe());
        unsubscriptions.Clear();
    }

    /// <summary>Runs a few times a second, on every client; only the master's decisions move the bot.</summary>
    public virtual void OnUpdate() { }

    public virtual void OnMasterClientSwitched(NetworkPlayer newMaster)
    {
        if (newMaster.IsLocal)
            Spawn();
    }

    protected virtual void OnInitialize() => Damagable = BrainController.Require<NetDamagable>();

    protected virtual void OnSpawn() => LastRespawnTime = Engine.Time.Now;

    protected virtual void OnDeath() { }

    /// <summary>For <see cref="OnSpawn"/>: listens until the bot dies or this brain is replaced or destroyed.</summary>
    protected void WhileAlive<THandler>(SignalBase<THandler> signal, THandler handler)
        where THandler : Delegate
    {
        if (Damagable.IsDead)
            return;

        signal.Add(handler);
        unsubscriptions.Add(() => signal.Remove(handler));
    }
}
