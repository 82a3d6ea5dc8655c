namespace Quillmarch.Game.Abilities;

/// <summary>Makes a pilot invulnerable for the first seconds of each life, whether or not the ability is used.</summary>
public class NetPilotEvacuationAbility : NetPlayerAbility
{
    public Template? forceFieldFXprefab;
    public float invulnerabilityTime = 5;

    private SceneObject? forceFieldFX;
    private bool isProtecting;
    private bool evacuationAbilityCurrentlyRunning;

    /// <summary>The local player's.</summary>
    public static NetPilotEvacuationAbility? Instance
    {
        get => field.OrNull();
        private set;
    }

    public static bool IsEvacuationInProcess => Instance is { evacuationAbilityCurrentlyRunning: true };

    /// <summary>Whether one of this character's own evacuations is running, a bot's included. On its authority.</summary>
    public static bool IsEvacuating(NetItemBehaviourLoader character) =>
        character.ItemBehaviours.Exists(item =>
            item.OrNull() is NetPilotEvacuationAbility { evacuationAbilityCurrentlyRunning: true }
        );

    protected override void OnWake()
    {
        base.OnWake();
        if (IsMine && Owner.IsLocalPlayerGameObject())
            Instance = this;
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (Owner.Exists())
            StartRoutine(Protect(Owner.Damagable));
    }

    protected override void OnUsingStarted()
    {
        evacuationAbilityCurrentlyRunning = true;

        // A pilot may carry two, and the one in use is the one that counts.
        if (Owner.IsLocalPlayerGameObject())
            Instance = this;
    }

    protected override void OnUsingEnded() => evacuationAbilityCurrentlyRunning = false;

    protected override void OnRemoved() => StopProtecting();

    private IEnumerator<Wait> Protect(NetDamagable damagable)
    {
        isProtecting = true;
        forceFieldFX = SpawnEffect(forceFieldFXprefab, damagable.Transform);

        // Set on every frame, since the shorter grace that follows any spawn ends in the meantime.
        for (float elapsed = 0; elapsed < invulnerabilityTime; elapsed += Time.UnscaledDelta)
        {
            if (IsMine)
                damagable.IsVulnerable = false;
            yield return Wait.Frame;
        }
        StopProtecting();
    }

    private void StopProtecting()
    {
        if (!isProtecting)
            return;

        isProtecting = false;
        Pool.Despawn(forceFieldFX.OrNull());

        // A character that has just spawned keeps that grace, which ends by itself.
        if (Owner.Exists() && Owner.NetPlayer.TimeSinceLastSpawn >= NetPlayer.invulnerabilityOnRespawnSeconds)
            Owner.Damagable.IsVulnerable = true;
    }
}
