/*
 * Hands the base class a factor read from the live scope state, so the same object must carry a
 * SniperScopeHandler.
 */
namespace Quillmarch.Game.Weapons;

/// <summary>Slows the gun's owner while the scope is on.</summary>
public sealed class SlowdownWhenScoped : GunSlowdown
{
    [Shorthand]
    private FloatReference _speedMultiplier = new(1);

    private SniperScopeHandler _scopeHandler = null!;

    protected override float SpeedFactor => _scopeHandler.IsSniperScopeActive ? _speedMultiplier : 1;

    protected override void OnWake()
    {
        base.OnWake();
        _scopeHandler = Require<SniperScopeHandler>();
    }
}
