namespace Quillmarch.Game.UI;

/// <summary>Gives each new particle the orientation that its emitter has in the world.</summary>
public sealed class WorldSpaceAlignedParticles : Component
{
    private ParticleEmitter _particleSystem = null!;

    protected override void OnWake() => _particleSystem = Require<ParticleEmitter>();

    // A pooled effect may emit before its first update, and must not face the way it did last time.
    protected override void OnSpawned() => Align();

    protected override void OnUpdate() => Align();

    private void Align() => _particleSystem.StartOrientation = Transform.Rotation;
}
