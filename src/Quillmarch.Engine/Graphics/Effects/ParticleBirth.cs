/*
 * Rolls a new particle from an emitter's settings. Create has Launch pick a start point and a
 * direction in the emitter's own space, then picks speed, size, colour and the rest from the
 * emitter's ranges. Unless the emitter is local, the result is then carried into world space,
 * where it no longer follows the emitter.
 */
namespace Quillmarch.Engine.Graphics;

/// <summary>Rolls the dice for a new particle.</summary>
internal static class ParticleBirth
{
    public static Particle Create(ParticleEmitter emitter, RandomSource random, Vector3 worldOffset)
    {
        (Vector3 position, Vector3 direction) = Launch(emitter, random);
        var particle = new Particle
        {
            Position = position,
            Velocity = direction * emitter.Speed.Pick(random),
            Orientation = Quaternion.Identity,
            Color = Mix.Lerp(emitter.Color, emitter.OtherColor ?? emitter.Color, random.Value),
            Size = emitter.Size.Pick(random),
            Angle = emitter.Roll.Pick(random),
            Spin = emitter.Spin.Pick(random),
            Lifetime = emitter.Lifetime.Pick(random),
        };

        Transform source = emitter.Transform;
        if (!emitter.Local)
        {
            // The offset is in world units, so it is added after the transform; the emitter uses
            // it to spread one step's particles back along its path.
            particle.Position = Vector3.Transform(particle.Position, source.LocalToWorld) + worldOffset;
            particle.Velocity = Vector3.TransformNormal(particle.Velocity, source.LocalToWorld);
            particle.Size *= MathF.Abs(source.Scale.X);
            particle.Orientation = emitter.StartOrientation ?? source.Rotation;
        }
        if (emitter.Model is not null && emitter.Facing != ParticleFacing.Emitter)
            particle.Orientation = random.Rotation;
        return particle;
    }

    private static (Vector3 Position, Vector3 Direction) Launch(ParticleEmitter emitter, RandomSource random)
    {
        (float sin, float cos) = MathF.SinCos(random.Value * MathF.Tau);
        Vector3 rim = new(sin, cos, 0);
        // The square root fills the disc evenly: a roll of 0.25 lands at half the radius, which
        // encloses a quarter of the area.
        Vector3 onDisc = rim * emitter.Radius * MathF.Sqrt(random.Value);
        switch (emitter.Shape)
        {
            case EmitterShape.Sphere or EmitterShape.Dome:
                Vector3 outward = Upright(Spray(random, emitter.Shape == EmitterShape.Dome ? 90 : 180));
                return (outward * emitter.Radius * MathF.Cbrt(random.Value), outward);
            case EmitterShape.Circle:
                return (Upright(rim) * emitter.Radius, Upright(rim));
            case EmitterShape.Disc:
                return (Upright(onDisc), Upright(Spray(random, emitter.Angle)));
            case EmitterShape.Box:
                Vector3 inside = new Vector3(random.Value, random.Value, random.Value) - new Vector3(0.5f);
                return (inside * emitter.Box, Spray(random, emitter.Angle));
            default:
                return (onDisc, Spray(random, emitter.Angle));
        }
    }

    /// <summary>A direction spread evenly within an angle of +z.</summary>
    private static Vector3 Spray(RandomSource random, float degrees)
    {
        // Equal steps of z cover equal areas of a sphere, so an even roll from 1 to the angle's
        // cosine favours no direction; 90 degrees gives z from 1 to 0, 180 from 1 to -1.
        float z = float.Lerp(1, MathF.Cos(float.DegreesToRadians(degrees)), random.Value);
        (float sin, float cos) = MathF.SinCos(random.Value * MathF.Tau);
        return new Vector3(new Vector2(sin, cos) * MathF.Sqrt(MathF.Max(1 - z * z, 0)), z);
    }

    private static Vector3 Upright(Vector3 v) => new(v.X, v.Z, v.Y);
}
