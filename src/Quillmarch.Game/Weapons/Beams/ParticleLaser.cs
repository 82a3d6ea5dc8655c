namespace Quillmarch.Game.Weapons;

/// <summary>A beam drawn as a spray, such as a flame: the emitters on and below it point along the last shot.</summary>
public sealed class ParticleLaser : Laser
{
    /// <summary>How far in front of the shot slot the spray starts.</summary>
    public float positionOffset;

    /// <summary>Particles per second when the beam is faintest, and at its strongest.</summary>
    public float minRate = 5;
    public float maxRate = 40;

    private readonly List<ParticleEmitter> _particleSystems = [];

    protected override void OnWake()
    {
        base.OnWake();
        GetAllInChildren(results: _particleSystems);
    }

    protected override void UpdateBeam()
    {
        if (ownerObject.Exists())
            Transform.Position = ownerObject.Transform.Position;

        foreach (var emitter in _particleSystems)
        {
            emitter.Rate = isActive ? Mix.Lerp(minRate, maxRate, alpha) : 0;
            if (ShotSlot.Exists())
                emitter.Transform.SetPose(
                    ShotSlot.Position + ShotSlot.Forward * positionOffset,
                    Quaternion.LookRotation(shotDirection)
                );
        }
    }
}
