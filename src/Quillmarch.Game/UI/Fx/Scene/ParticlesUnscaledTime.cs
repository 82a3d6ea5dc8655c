namespace Quillmarch.Game.UI;

/// <summary>Keeps particles moving while the game is frozen.</summary>
public sealed class ParticlesUnscaledTime : Component
{
    protected override void OnUpdate()
    {
        if (Time.Scale < 0.01f)
            Require<ParticleEmitter>().Simulate(Time.UnscaledDelta);
    }
}
