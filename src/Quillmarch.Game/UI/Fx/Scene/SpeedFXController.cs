namespace Quillmarch.Game.UI;

/// <summary>Streams lines past the camera, against the motion, when the local player goes fast.</summary>
public sealed class SpeedFXController : Component
{
    /// <summary>Lines a second at <see cref="maxEmissionRateOnSpeed"/>; it goes on rising beyond.</summary>
    public float emissionRate = 15;

    public float minSpeedToEmitParticles = 15;
    public float maxEmissionRateOnSpeed = 30;

    private ParticleEmitter particles = null!;

    protected override void OnWake() => particles = Require<ParticleEmitter>();

    protected override void OnLateUpdate()
    {
        var velocity = NetPlayer.LocalPlayer is { Damagable.IsDead: false } player
            ? player.Movable.CharacterController.Velocity
            : default;
        float speed = velocity.Length();
        particles.Rate = MathF.Max(speed.Remap(minSpeedToEmitParticles, maxEmissionRateOnSpeed, 0, emissionRate), 0);
        particles.Speed = speed;
        if (speed > 0.1f)
            Transform.Forward = -velocity;
    }
}
