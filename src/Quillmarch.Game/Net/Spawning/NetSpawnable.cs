namespace Quillmarch.Game.Net;

/// <summary>An object that appears, dies and comes back. Its authority decides when; every client runs the steps.</summary>
public class NetSpawnable : NetBehaviour
{
    public static readonly Signal<NetSpawnable> OnSpawnEvent = new();

    /// <summary>Raised on every client when a respawn begins, with whether it is delayed.</summary>
    public static readonly Signal<NetSpawnable, bool> OnBeforeRespawnEvent = new();

    [Authored]
    private float _timeToRespawn = 5;

    private NetActivator? activator;
    private Routine? respawn;
    private bool isAwaitingSpawn;
    private bool isRunningSteps;
    private readonly List<IOnSpawn> spawnSteps = [];
    private readonly List<IOnAfterSpawn> afterSpawnSteps = [];

    /// <summary>How much of the respawn delay has passed, 0 to 1. Kept on the authority only.</summary>
    public float RespawnTimeFactor { get; private set; }

    /// <summary>A respawn waits while this is false.</summary>
    public virtual bool IsReadyToSpawn { get; set; } = true;

    public bool IsRespawnInProgress => respawn is { IsRunning: true };

    /// <summary>Runs the spawn steps on every client. Does nothing but on the authority.</summary>
    public void Spawn()
    {
        if (IsMine)
            Send(RpcTarget.All, RPC_Spawn);
    }

    /// <summary>Starts a respawn, or starts it over. Does nothing but on the authority.</summary>
    public void Respawn(bool respawnDelay) => Publish(RPC_Respawn, respawnDelay, RpcTarget.All);

    public void SetTimeToRespawn(float seconds) => _timeToRespawn = seconds;

    public void StopRespawnProcess() => respawn?.Stop();

    protected override void OnWake()
    {
        base.OnWake();
        activator = Get<NetActivator>();
        WhileAlive(NetDamagable.OnDeathEvent, OnDeath);
    }

    protected override void OnStart() => Spawn();

    protected override void OnDestroy() => StopRespawnProcess();

    /// <summary>The countdown ran on the old master, so a bot that was dead would otherwise stay dead.</summary>
    protected override void OnOwnershipChanged()
    {
        StopRespawnProcess();
        if (isAwaitingSpawn || activator is { IsGameObjectActive: false })
            Respawn(respawnDelay: true);
    }

    private void OnDeath(NetDamagable dead)
    {
        if (this.IsMyComponent(dead))
            Respawn(respawnDelay: true);
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_Spawn()
    {
        isAwaitingSpawn = false;
        activator?.ActivateGameObject(true);
        RunSteps(spawnSteps, step => step.SpawnOrder, step => step.OnSpawn());
        RunSteps(afterSpawnSteps, step => step.SpawnOrder, step => step.OnAfterSpawn());
        OnSpawnEvent.Raise(this);
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_Respawn(bool respawnDelay)
    {
        isAwaitingSpawn = true;
        OnBeforeRespawnEvent.Raise(this, respawnDelay);

        // A dead object is inactive and cannot run routines, so the match manager runs this one.
        if (IsMine)
            NetMatchManager.Instance?.RestartRoutine(ref respawn, SpawnAfter(respawnDelay ? _timeToRespawn : 0));
    }

    private IEnumerator<Wait> SpawnAfter(float delay)
    {
        RespawnTimeFactor = 0;
        for (float left = delay; left > 0; )
        {
            left -= Time.UnscaledDelta;
            RespawnTimeFactor = 1 - Mix.Clamp01(left / delay);
            yield return Wait.Frame;
        }

        while (!IsReadyToSpawn)
            yield return Wait.Frame;
        Spawn();
    }

    private void RunSteps<T>(List<T> kept, Func<T, int> order, Action<T> run)
        where T : class
    {
        // Listed afresh at each spawn, into a list kept for it; a step that spawns this object again gets its own.
        bool isNested = isRunningSteps;
        if (!isNested)
            kept.Clear();
        var steps = isNested ? GetAll<T>() : GetAll(kept);
        isRunningSteps = true;
        try
        {
            // In component order where two have the same place.
            for (int i = 1; i < steps.Count; i++)
            {
                for (int j = i; j > 0 && order(steps[j - 1]) > order(steps[j]); j--)
                    (steps[j - 1], steps[j]) = (steps[j], steps[j - 1]);
            }
            foreach (var step in steps)
            {
                try
                {
                    run(step);
                }
                catch (Exception exception)
                {
                    LogFailure($"the spawn step of {step.GetType().Name}", exception);
                }
            }
        }
        finally
        {
            isRunningSteps = isNested;
        }
    }
}
