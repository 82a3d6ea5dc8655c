namespace Quillmarch.Game.UI;

/// <summary>Gives each new particle the orientation that its emitter has in the world.</summary>
public sealed class WorldSpaceAlignedParticles : Component
{
    private ParticleEmitter _particleSystem = null!;

    protected override void OnWake() => _particleSystem = Require<ParticleEmitter>();

    protected override void OnUpdate() => _particleSystem.StartOrientation = Transform.Rotation;
}
