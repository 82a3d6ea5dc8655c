/*
 * Live attaches one speed modifier after each spawn and then ends; from there the health event
 * alone changes the modifier's value.
 */
namespace Quillmarch.Game.Weapons;

/// <summary>The character is faster while its health is low.</summary>
public sealed class IncreaseSpeedOnLowLifePassiveSkill : SpawnPassiveSkill
{
    public float healthFactorToIncreaseSpeed = 0.2f;
    public float speedMultiplier = 1.2f;

    private readonly ModificableFloatModifier _maxSpeedMultiplier = new(1);

    public override void SetEnabled(bool isEnabled)
    {
        base.SetEnabled(isEnabled);
        ListenWhileEnabled(NetDamagable.OnHealthFactorChangedEvent, OnDamagableHealthFactorChanged);
        // Switching off stops the events, so a boost in force must be neutralised here.
        _maxSpeedMultiplier.Value = 1;
    }

    protected override IEnumerator<Wait> Live(NetPlayer player)
    {
        yield return Wait.Frame;
        // Sets the value from the present health, without waiting for the next change.
        OnDamagableHealthFactorChanged(player.Damagable, player.Damagable.HealthFactor);
        player.Movable.maxMoveSpeed.AddMultiplier(_maxSpeedMultiplier);
    }

    private void OnDamagableHealthFactorChanged(NetDamagable netDamagable, float newFactor)
    {
        // The limit is strict: at exactly 0.2 the speed stays normal.
        if (netDamagable.IsLocalPlayerGameObject())
            _maxSpeedMultiplier.Value = newFactor < healthFactorToIncreaseSpeed ? speedMultiplier : 1;
    }
}
