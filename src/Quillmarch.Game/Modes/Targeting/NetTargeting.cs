namespace Quillmarch.Game.Modes;

/// <summary>The current target of a character or turret. Only the authority has one.</summary>
public abstract class NetTargeting : NetBehaviour, IEnabled
{
    /// <summary>Null when there is none, or it has been destroyed.</summary>
    public NetDamagable? Target
    {
        get => field.OrNull();
        set
        {
            if (Change(ref field, value))
                LastTargetChangeTime = Time.Now;
        }
    }

    public float LastTargetChangeTime { get; private set; } = float.MaxValue;
    public float TimeSinceLastTargetChange => Time.Now - LastTargetChangeTime;

    public bool IsEnabled
    {
        get => Enabled;
        set => Enabled = value;
    }

    protected static bool IsInvisible(NetDamagable damagable) =>
        damagable.Get<NetInvisibilityHandler>() is { IsInvisible: true };
}
