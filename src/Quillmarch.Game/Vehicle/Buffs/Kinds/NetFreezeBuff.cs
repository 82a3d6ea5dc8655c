namespace Quillmarch.Game.Vehicle;

/// <summary>Slows its victim, and lets go smoothly in its last second.</summary>
public sealed class NetFreezeBuff : SwellingBuff
{
    public ParticleEmitter? freezeFX;

    /// <summary>The share of its speed that the victim keeps, by the seconds left.</summary>
    public Curve maxSpeedMultiplierPerFactor = Curve.EaseInOut(0, 1, 1, 0.3f);

    private readonly ModificableFloatModifier maxSpeedMultiplier = new(1);
    private NetMovable? movable;

    public override bool IsBuffableApplicable(NetBuffable buffable) =>
        base.IsBuffableApplicable(buffable) && buffable.Get<NetMovable>().Exists();

    protected override void OnBuffStart(NetBuffable victim)
    {
        movable = IsMine ? victim.Get<NetMovable>() : null;
        movable?.maxMoveSpeed.AddMultiplier(maxSpeedMultiplier);
    }

    protected override void OnBuffUpdate(NetBuffable victim) =>
        maxSpeedMultiplier.Value = maxSpeedMultiplierPerFactor.Evaluate(SecondsLeft);

    protected override void OnEnd() => movable?.maxMoveSpeed.RemoveMultiplier(maxSpeedMultiplier);

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        SwellBySecondsLeft(freezeFX);
    }
}
