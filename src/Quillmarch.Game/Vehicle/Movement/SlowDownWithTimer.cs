namespace Quillmarch.Game.Vehicle;

/// <summary>Added to a character, slows it for a while and then removes itself.</summary>
public sealed class SlowDownWithTimer : Component
{
    public ModificableFloatModifier maxSpeedMultiplier = new();
    public float duration = 1;

    private NetMovable? movable;

    protected override void OnWake() => movable = Get<NetMovable>();

    protected override void OnStart()
    {
        movable?.maxMoveSpeed.AddMultiplier(maxSpeedMultiplier);
        After(duration, Remove);
    }

    /// <summary>A death ends the wait for good, so the slowdown goes with it.</summary>
    protected override void OnDisable()
    {
        movable?.maxMoveSpeed.RemoveMultiplier(maxSpeedMultiplier);
        Remove();
    }
}
