namespace Quillmarch.Game.Weapons;

/// <summary>Returns a pooled effect to the pool after the duration of the emitter beside it.</summary>
public sealed class killParticlesScript : Component
{
    protected override void OnSpawned() => Pool.Despawn(Object, Require<ParticleEmitter>().Duration);
}
