/*
 * Looks up the gun's PowerShotHandler on each gun change and draws its charge every frame. A gun
 * without one leaves an empty bar in the charging colour.
 */
namespace Quillmarch.Game.UI;

/// <summary>The charge of a scoped gun's power shot.</summary>
public sealed class PowerShotUI : GunWidget
{
    /// <summary>
    /// The colour changes just above this share, so a charge slightly short of 1 already looks
    /// full.
    /// </summary>
    private const float Charged = 0.99f;

    [Authored]
    private Picture _fillBar = null!;

    [Authored]
    private ColorReference _chargingColor = new(Color.Yellow);

    [Authored]
    private ColorReference _chargedColor = new(Color.Green);

    private PowerShotHandler? _powerShotHandler;

    protected override void OnGunChanged() => _powerShotHandler = CurrentGun?.Get<PowerShotHandler>();

    protected override void Draw()
    {
        float charge = _powerShotHandler?.ChargeFactor ?? 0;
        _fillBar.Fill = charge;
        _fillBar.Color = charge > Charged ? _chargedColor : _chargingColor;
    }
}
