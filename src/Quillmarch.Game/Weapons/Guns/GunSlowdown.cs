namespace Quillmarch.Game.Weapons;

/// <summary>Sits beside a gun and holds a multiplier in its owner's top speed for as long as the gun exists.</summary>
public abstract class GunSlowdown : Component
{
    private readonly ModificableFloatModifier _speedModifier = new(1);
    private NetMovable? _movable;

    protected Gun Gun { get; private set; } = null!;

    /// <summary>The factor on the owner's speed at this moment.</summary>
    protected abstract float SpeedFactor { get; }

    protected override void OnWake() => Gun = Require<Gun>();

    protected override void OnStart()
    {
        _movable = Gun.OwnerObject.Get<NetMovable>();
        _movable?.maxMoveSpeed.AddMultiplier(_speedModifier);
    }

    protected override void OnUpdate() => _speedModifier.Value = SpeedFactor;

    protected override void OnDestroy() => _movable.OrNull()?.maxMoveSpeed.RemoveMultiplier(_speedModifier);
}
