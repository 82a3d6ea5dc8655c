/*
 * Hears of damage through a static signal while enabled, and turns heavy hits on its own object
 * into camera shakes.
 */
namespace Quillmarch.Game.Vehicle;

/// <summary>Shakes the camera when its character takes a heavy hit.</summary>
public sealed class NetShakeCameraOnDamage : NetBehaviour
{
    public float minShakeAtDamage = 60;
    public float maxShakeAtDamage = 100;

    protected override void OnEnable() => WhileEnabled(NetDamagable.OnDamageRecievedEvent, OnDamageRecieved);

    private void OnDamageRecieved(NetDamagable netDamagable, int senderViewID, float damage)
    {
        // With the default limits, damage of 60 gives strength 0, 80 gives 0.5 and 100 gives 1.
        if (this.IsMyComponent(netDamagable) && damage >= minShakeAtDamage)
            CameraController.Instance?.AddShake(Mix.InverseLerp(minShakeAtDamage, maxShakeAtDamage, damage));
    }
}
