/*
 * Turns an emitter's stored particles into bounds, model poses and sprites without changing them.
 * All three get the current size from SizeOf, which applies the curve over life, and step into the
 * world through SpaceOf: the emitter's matrix when it is local, otherwise the identity, because
 * those particles are already stored in world space.
 */
namespace Quillmarch.Engine.Graphics;

/// <summary>How an emitter's particles look at this moment.</summary>
public static class ParticleLooks
{
    /// <summary>A box in world space around the live particles.</summary>
    public static Bounds BoundsOf(ParticleEmitter emitter)
    {
        (Vector3 min, Vector3 max) = (new(float.MaxValue), new(float.MinValue));
        // The corners start inside out, so that the first particle replaces both.
        foreach (ref readonly Particle particle in emitter.Particles)
        {
            var reach = new Vector3(SizeOf(emitter, particle) / 2);
            (min, max) = (Vector3.Min(min, particle.Position - reach), Vector3.Max(max, particle.Position + reach));
        }
        return new Bounds(min, max).Transformed(SpaceOf(emitter));
    }

    /// <summary>Where a particle that is drawn as a model stands in the world.</summary>
    public static Matrix4x4 PoseOf(ParticleEmitter emitter, in Particle particle) =>
        Matrix4x4.CreateScale(SizeOf(emitter, particle))
        * Matrix4x4.CreateRotationZ(float.DegreesToRadians(particle.Angle))
        * Matrix4x4.CreateFromQuaternion(particle.Orientation)
        * Matrix4x4.CreateTranslation(particle.Position)
        * SpaceOf(emitter);

    public static void Draw(ParticleEmitter emitter, EffectMesh mesh)
    {
        mesh.Use(emitter.Material ?? emitter.Engine.Graphics.DefaultParticleMaterial);
        Matrix4x4 space = SpaceOf(emitter);
        // Sprites are built on world-space axes, so a local emitter's scale has to be applied
        // here; other particles took it into their size at birth.
        float scale = emitter.Local ? MathF.Abs(emitter.Transform.Scale.X) : 1;
        foreach (ref readonly Particle particle in emitter.Particles)
        {
            Vector3 centre = Vector3.Transform(particle.Position, space);
            float half = SizeOf(emitter, particle) * scale / 2;
            Color color =
                particle.Color * (emitter.ColorOverLife?.Evaluate(particle.Age / particle.Lifetime) ?? Color.White);
            (Vector3 right, Vector3 up) = (mesh.Right, mesh.Up);
            switch (emitter.Facing)
            {
                case ParticleFacing.Velocity:
                    Vector3 velocity = Vector3.TransformNormal(particle.Velocity, space);
                    // Half the length is half the size plus half the distance covered in Stretch
                    // seconds: at size 0.2, speed 10 and stretch 0.04, that is 0.1 + 0.2 = 0.3.
                    Vector3 along = velocity.Normalized * half + velocity * (emitter.Stretch / 2);
                    mesh.AddSprite(centre, along, Vector3.Cross(velocity, mesh.Eye - centre).Normalized * half, color);
                    continue;
                case ParticleFacing.Ground:
                    (right, up) = (Vector3.UnitX, Vector3.UnitZ);
                    break;
                case ParticleFacing.Emitter:
                    // The axes are normalized because the half size already holds the scale.
                    right = Vector3
                        .TransformNormal(Vector3.Transform(Vector3.UnitX, particle.Orientation), space)
                        .Normalized;
                    up = Vector3
                        .TransformNormal(Vector3.Transform(Vector3.UnitY, particle.Orientation), space)
                        .Normalized;
                    break;
                default:
                    // A sprite is drawn from the near side of the ball it stands for, so that the ground does not slice
                    // it, and fades before it can fill the screen.
                    float distance = MathF.Max(Vector3.Distance(mesh.Eye, centre), 1e-3f);
                    // The shift is 0.8 of the half size, but at most half the way to the eye. At
                    // distance 10 and half size 1 the pull is 0.08: the centre moves 0.8 and the
                    // half size drops to 0.92, so the sprite looks as large as before.
                    float pull = MathF.Min(half * 0.8f / distance, 0.5f);
                    // Full opacity from 2.2 half sizes away, none at 1.2; this needs the half size
                    // from before it shrinks below.
                    color = color with { A = color.A * Math.Clamp(distance / MathF.Max(half, 1e-3f) - 1.2f, 0, 1) };
                    centre = Vector3.Lerp(centre, mesh.Eye, pull);
                    half *= 1 - pull;
                    break;
            }
            (float sin, float cos) = MathF.SinCos(float.DegreesToRadians(particle.Angle));
            mesh.AddSprite(centre, (right * cos + up * sin) * half, (up * cos - right * sin) * half, color);
        }
    }

    private static Matrix4x4 SpaceOf(ParticleEmitter emitter) =>
        emitter.Local ? emitter.Transform.LocalToWorld : Matrix4x4.Identity;

    private static float SizeOf(ParticleEmitter emitter, in Particle particle) =>
        particle.Size * (emitter.SizeOverLife?.Evaluate(particle.Age / particle.Lifetime) ?? 1);
}
