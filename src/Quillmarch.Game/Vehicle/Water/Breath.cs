namespace Quillmarch.Game.Vehicle;

/// <summary>Spends a character's oxygen while its head is under water, and hurts it once there is none.</summary>
public sealed class Breath : NetBehaviour, IOnSpawn
{
    public static readonly Signal<Breath> OnDamageAppliedEvent = new();
    public static readonly Signal<Breath, float> OnOxygenChangedEvent = new();

    public float maxSubmergenceToBreath = 0.65f;

    /// <summary>Seconds that a full supply lasts.</summary>
    public float oxygenBreathTime = 1;

    /// <summary>Seconds that an empty supply takes to refill.</summary>
    public float oxygenCooldownTime = 1;
    public float damageAmount = 50;
    public float timeBetweenDamage = 1;

    private NetSubmergable _submergable = null!;
    private NetDamagable _damagable = null!;
    private Routine? drowning;

    public int SpawnOrder => 0;
    public bool IsOutOfOxygen => Oxygen < 0.01f;

    /// <summary>From 0 to 1. Kept on the authority only.</summary>
    public float Oxygen
    {
        get;
        set
        {
            if (Change(ref field, Mix.Clamp01(value)))
                OnOxygenChangedEvent.Raise(this, field);
        }
    } = 1;

    public void OnSpawn() => Oxygen = 1;

    protected override void OnWake()
    {
        base.OnWake();
        _submergable = Require<NetSubmergable>();
        _damagable = Require<NetDamagable>();
    }

    protected override void OnEnable() => drowning = Every(timeBetweenDamage, Drown);

    protected override void OnDisable() => drowning?.Stop();

    protected override void OnUpdate()
    {
        if (IsMine)
            Oxygen +=
                Time.Delta
                / (_submergable.Submergence > maxSubmergenceToBreath ? -oxygenBreathTime : oxygenCooldownTime);
    }

    private void Drown()
    {
        if (!IsMine || !IsOutOfOxygen)
            return;

        _damagable.TakeDamage(damageAmount, NetDamagable.NoGroup, NoView);
        OnDamageAppliedEvent.Raise(this);
    }
}
