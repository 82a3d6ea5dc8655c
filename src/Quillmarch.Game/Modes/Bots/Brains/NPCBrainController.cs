/*
 * Ticks the brain at a fixed interval while enabled, and creates one on the first tick that finds
 * none. ChangeBrain and ResetToDefaultBrain both replace it with a clone that is already
 * initialised and spawned.
 */
namespace Quillmarch.Game.Modes;

/// <summary>Owns a bot's copy of its brain, ticks it, and tells it of spawns, deaths and new masters.</summary>
public sealed class NPCBrainController : NetBehaviour, IOnSpawn
{
    /// <summary>The brain when the mode names none.</summary>
    public NPCBrain? defaultBrain;
    public float timeBetweenLogicUpdates = 0.2f;

    public int SpawnOrder => 3;

    public NPCBrain? CurrentBrain
    {
        get;
        private set
        {
            // The old brain's handlers sit on signals outside it, so it would go on reacting after
            // being replaced or destroyed.
            field?.StopListening();
            field = value;
        }
    }

    public void ChangeBrain(NPCBrain? desiredBrain)
    {
        // A null request keeps the present brain.
        if (desiredBrain is not null)
            CurrentBrain = NPCBrain.CloneBrain(desiredBrain, this);
    }

    public void ResetToDefaultBrain() =>
        CurrentBrain = defaultBrain is null
            ? NPCBrain.CreateBrain<NPCBrain>(this)
            : NPCBrain.CloneBrain(defaultBrain, this);

    public void OnSpawn() => CurrentBrain?.Spawn();

    protected override void OnEnable() => Every(timeBetweenLogicUpdates, Think);

    /// <summary>
    /// May spawn a brain a second time, which Spawn allows by dropping its earlier handlers first.
    /// </summary>
    protected override void OnStart() => OnSpawn();

    protected override void OnDisable()
    {
        StopAllRoutines();
        CurrentBrain?.Die();
    }

    protected override void OnDestroy() => CurrentBrain = null;

    protected override void OnMasterSwitched(NetworkPlayer master) => CurrentBrain?.OnMasterClientSwitched(master);

    private void Think()
    {
        if (CurrentBrain is null)
            ResetToDefaultBrain();
        CurrentBrain!.OnUpdate();
    }
}
