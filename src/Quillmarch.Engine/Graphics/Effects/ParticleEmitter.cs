using System.Runtime.InteropServices;

namespace Quillmarch.Engine.Graphics;

/// <summary>
/// Emits and moves particles. Without a window it holds none, and only keeps track of how long they would have lived.
/// </summary>
public sealed class ParticleEmitter : Component, IRenewable
{
    /// <summary>Seconds of emission, or of one round of a loop.</summary>
    public float Duration = 1;
    public bool Loop;
    public bool PlayOnEnable = true;
    public float Delay;

    /// <summary>Off holds new particles back while the emitter plays on.</summary>
    public bool Emitting = true;

    /// <summary>Particles at the start of each round.</summary>
    public int Burst;

    /// <summary>Particles per second, and per unit that the emitter moves.</summary>
    public float Rate,
        RateOverDistance;
    public int MaxParticles = 200;

    public EmitterShape Shape;
    public float Radius;

    /// <summary>Degrees from the middle of the spray to its edge.</summary>
    public float Angle = 20;
    public Vector3 Box = Vector3.One;

    /// <summary>The particles move with the emitter.</summary>
    public bool Local;

    public FloatRange Lifetime = 1;
    public FloatRange Speed;
    public FloatRange Size = 1;

    /// <summary>The roll at birth in degrees, and its change per second.</summary>
    public FloatRange Roll,
        Spin;
    public Color Color = Color.White;

    /// <summary>When set, each particle's colour lies somewhere between <see cref="Color"/> and this.</summary>
    public Color? OtherColor;

    /// <summary>Units per second squared, downward; negative rises.</summary>
    public float Gravity;

    /// <summary>The rate per second at which speed is lost.</summary>
    public float Drag;

    /// <summary>Factors on size and colour from birth (0) to death (1).</summary>
    public Curve? SizeOverLife;
    public Gradient? ColorOverLife;

    public Material? Material;

    /// <summary>Draws each particle as this model, lit and opaque.</summary>
    public Model? Model;
    public ParticleFacing Facing;

    /// <summary>For particles that face their velocity: the seconds of travel that they are drawn out over.</summary>
    public float Stretch = 0.04f;

    private readonly List<Particle> _particles = [];
    private bool _isRunning;
    private bool _hasBurst;
    private float _time;
    private float _owed;
    private float _lastParticleLife;
    private Vector3? _lastPosition;

    /// <summary>When set, the world orientation of new particles that face the emitter, in place of the emitter's own.</summary>
    public Quaternion? StartOrientation { get; set; }

    /// <summary>True until it has finished emitting and its last particle has died.</summary>
    public bool IsPlaying => _isRunning || _lastParticleLife > 0;
    public ReadOnlySpan<Particle> Particles => CollectionsMarshal.AsSpan(_particles);

    /// <summary>Whether this emitter or one below it is playing.</summary>
    public bool IsAlive => ForFamily(Transform, 0, static (emitter, _) => emitter.IsPlaying);

    /// <summary>Starts this emitter and those below it from the beginning. Live particles stay.</summary>
    public void Play() => ForFamily(Transform, 0, static (emitter, _) => emitter.Restart());

    /// <summary>Ends the emission of this emitter and those below it. Live particles stay.</summary>
    public void Stop() => ForFamily(Transform, 0, static (emitter, _) => emitter._isRunning = false);

    /// <summary>Removes the particles of this emitter and those below it.</summary>
    public void Clear() => ForFamily(Transform, 0, static (emitter, _) => emitter.RemoveParticles());

    /// <summary>Moves this emitter and those below it on in time, whatever the time scale.</summary>
    public void Simulate(float seconds) =>
        ForFamily(Transform, seconds, static (emitter, time) => emitter.Advance(time));

    /// <summary>Emits particles now, whether or not it is playing.</summary>
    public void Emit(int count) => Emit(count, Vector3.Zero);

    /// <returns>Whether it is still playing.</returns>
    internal bool Advance(float seconds)
    {
        if (!IsPlaying || seconds <= 0)
            return IsPlaying;
        _lastParticleLife -= seconds;
        MoveParticles(seconds);
        if (_isRunning)
            Run(seconds);
        return IsPlaying;
    }

    void IRenewable.Renew()
    {
        (_isRunning, _time, _owed, _hasBurst, _lastPosition) = (false, 0, 0, false, null);
        StartOrientation = null;
        RemoveParticles();
    }

    protected override void OnEnable()
    {
        Graphics.Emitters.Add(this);
        if (PlayOnEnable)
            Restart();
    }

    protected override void OnDisable()
    {
        Graphics.Emitters.Remove(this);
        _isRunning = false;
        RemoveParticles();
    }

    private static bool ForFamily(Transform node, float seconds, Func<ParticleEmitter, float, bool> act)
    {
        bool any =
            node.Object.TryGet(out ParticleEmitter? emitter) && node.Object.ActiveInHierarchy && act(emitter, seconds);
        for (int i = 0; i < node.Children.Count; i++)
            any |= ForFamily(node.Children[i], seconds, act);
        return any;
    }

    private bool Restart()
    {
        (_time, _owed, _hasBurst, _lastPosition) = (-Delay, 0, false, null);
        return _isRunning = true;
    }

    private bool RemoveParticles()
    {
        _particles.Clear();
        _lastParticleLife = 0;
        return false;
    }

    private void Run(float seconds)
    {
        Vector3 position = Transform.Position;
        Vector3 travel = position - (_lastPosition ?? position);
        _lastPosition = position;
        _time += seconds;
        if (_time < 0)
            return;

        float share = Graphics.Quality.ParticleShare;
        if (Emitting)
        {
            if (!_hasBurst)
                Emit((int)MathF.Ceiling(Burst * share), Vector3.Zero);
            _owed += (MathF.Max(Rate, 0) * seconds + RateOverDistance * travel.Length()) * share;
            Emit((int)_owed, travel);
            _owed %= 1;
        }

        _hasBurst = _time < Duration;
        if (!_hasBurst)
            (_isRunning, _time) = (Loop, 0);
    }

    /// <param name="travel">The emitter's last move, along which the particles are spread to leave no gaps.</param>
    private void Emit(int count, Vector3 travel)
    {
        if (count <= 0)
            return;
        _lastParticleLife = MathF.Max(_lastParticleLife, Lifetime.Max);
        if (!Graphics.IsDrawn)
            return;

        count = Math.Min(count, MaxParticles - _particles.Count);
        for (int i = 0; i < count; i++)
            _particles.Add(ParticleBirth.Create(this, Graphics.Random, -travel * i / count));
    }

    private void MoveParticles(float seconds)
    {
        if (_particles.Count == 0)
            return;
        Vector3 fall = new(0, -Gravity * seconds, 0);
        if (Local)
            fall = Vector3.Transform(fall, Quaternion.Conjugate(Transform.Rotation));
        float keptSpeed = MathF.Exp(-Drag * seconds);

        Span<Particle> particles = CollectionsMarshal.AsSpan(_particles);
        int alive = 0;
        foreach (ref Particle particle in particles)
        {
            particle.Age += seconds;
            particle.Velocity = particle.Velocity * keptSpeed + fall;
            particle.Position += particle.Velocity * seconds;
            particle.Angle += particle.Spin * seconds;
            if (particle.Age < particle.Lifetime && _lastParticleLife > 0)
                particles[alive++] = particle;
        }
        CollectionsMarshal.SetCount(_particles, alive);
    }
}
