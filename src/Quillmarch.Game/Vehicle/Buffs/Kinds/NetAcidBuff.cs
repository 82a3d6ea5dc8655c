namespace Quillmarch.Game.Vehicle;

/// <summary>Eats away at its victim until it runs out or is washed off.</summary>
public sealed class NetAcidBuff : DamageOverTimeBuff
{
    public ParticleEmitter? acidFX;

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        SwellBySecondsLeft(acidFX);
    }
}
