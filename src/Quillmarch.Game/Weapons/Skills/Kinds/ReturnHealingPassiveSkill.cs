/*
 * Listens for healing that the local player gave, heals that player by a share of it, and shows an
 * effect at limited intervals.
 */
namespace Quillmarch.Game.Weapons;

/// <summary>A healer gets back a share of the healing given to others.</summary>
public sealed class ReturnHealingPassiveSkill : PassiveSkill
{
    public float amountOfHealingReturned = 0.15f;
    public Template? healingFXPrefab;
    public float minTimeBetweenShowingFX = 1;
    public Vector3 fxOffset = Vector3.Up;

    private float lastHealingFXShowTime;

    public override void SetEnabled(bool isEnabled)
    {
        // Must come first, as it sets the IsEnabled that ListenWhileEnabled reads.
        base.SetEnabled(isEnabled);
        lastHealingFXShowTime = 0;
        ListenWhileEnabled(NetDamagable.OnMyHealingRecievedEvent, OnPlayerHealingRecieved);
    }

    private void OnPlayerHealingRecieved(NetDamagable healedDamagable, float recievedHealingAmount, int healerViewID)
    {
        if (NetPlayer.LocalPlayer is not { } player || healerViewID != player.ViewID)
            return;

        // Healing oneself is not confirmed back, so this does not feed itself.
        if (recievedHealingAmount > 0)
            player.Damagable.Heal(amountOfHealingReturned * recievedHealingAmount, player.ViewID);

        // The interval limits only the effect; the healing above has already been given, however
        // quickly heals follow each other.
        if (healingFXPrefab is null || Engine.Time.Now - lastHealingFXShowTime < minTimeBetweenShowingFX)
            return;

        Engine.Pool.Spawn(healingFXPrefab, player.Transform.Position + fxOffset);
        lastHealingFXShowTime = Engine.Time.Now;
    }
}
