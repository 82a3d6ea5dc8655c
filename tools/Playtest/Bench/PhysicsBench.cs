/*
 * Puts characters and grenades into the arena, then times four kinds of work per frame: the
 * engine's step, character moves, projectile casts and one overlap query. The constructor creates
 * the bodies, so the arena should be built first. Run plays all frames twice on the same bodies
 * and reports the second pass, which starts from wherever the first left them.
 */
namespace Playtest;

/// <summary>The physics of a full match: running characters, flying projectiles and bouncing grenades.</summary>
internal sealed class PhysicsBench
{
    private const int Characters = 10;
    private const int Projectiles = 50;
    private const int Grenades = 8;
    private const int Frames = 6000;
    private const float FrameTime = 1 / 60f;

    private readonly GameEngine engine;
    private readonly Random random;
    private readonly CharacterController[] characters = new CharacterController[Characters];
    private readonly Vector3[] headings = new Vector3[Characters];
    private readonly RigidBody[] grenades = new RigidBody[Grenades];
    /// <summary>
    /// Both result lists are reused by each query, so that once they have grown, a query need not
    /// allocate for its results.
    /// </summary>
    private readonly List<RayHit> hits = new(64);
    private readonly List<Collider> found = new(256);

    public PhysicsBench(GameEngine engine, Random random)
    {
        this.engine = engine;
        this.random = random;
        for (int i = 0; i < Characters; i++)
        {
            characters[i] = Drop("Character").Add<CharacterController>();
            (characters[i].Radius, characters[i].Height, characters[i].StepHeight) = (1.5f, 5, 0.8f);
        }
        for (int i = 0; i < Grenades; i++)
        {
            var grenade = Drop("Grenade");
            grenade.Add<SphereCollider>();
            grenades[i] = grenade.Add<RigidBody>(body => body.Bounce = 0.4f);
        }
    }

    public PhysicsFigures Run()
    {
        // The first pass lets the runtime optimise the code and the buffers grow.
        Play();
        return Play();
    }

    private PhysicsFigures Play()
    {
        Meter moves = new(),
            casts = new(),
            overlaps = new(),
            steps = new();
        // The delegates are made once, before the frames, so creating them does not count towards
        // the measured allocations.
        Action move = MoveCharacters,
            cast = CastProjectiles,
            overlap = Overlap,
            step = () => engine.Step(FrameTime);
        for (int frame = 0; frame < Frames; frame++)
        {
            // Frame 0 is included, because the headings start as zero vectors and the moves and
            // casts below need them. After that the course changes every 90 frames, or 1.5 seconds
            // of game time.
            if (frame % 90 == 0)
                ChangeCourse();
            steps.Measure(step);
            // Passing the count makes the mean that of one character's move, not of the whole
            // batch.
            moves.Measure(move, Characters);
            casts.Measure(cast, Projectiles);
            overlaps.Measure(overlap);
        }

        // Means per move and per cast are scaled back up to a frame. Moves of 20 and casts of 2
        // microseconds add 200 and 100 to the step and the overlap.
        double frameMicroseconds =
            steps.MeanMicroseconds
            + overlaps.MeanMicroseconds
            + moves.MeanMicroseconds * Characters
            + casts.MeanMicroseconds * Projectiles;
        return new PhysicsFigures(
            engine.Physics.Colliders.Count,
            moves.MeanMicroseconds,
            casts.MeanMicroseconds,
            overlaps.MeanMicroseconds,
            steps.MeanMicroseconds,
            Math.Round(frameMicroseconds / 1000, 3),
            (moves.AllocatedBytes + casts.AllocatedBytes + overlaps.AllocatedBytes) / Frames,
            steps.AllocatedBytes / Frames
        );
    }

    private SceneObject Drop(string name)
    {
        var dropped = engine.Create(name);
        // Blocks are centred on the ground and at most 11 units high, so even a tilted one ends
        // well below 15 and nothing starts inside it.
        dropped.Transform.Position = BenchArena.RandomSpot(random) + Vector3.Up * 15;
        return dropped;
    }

    private Vector3 RandomHeading() => Quaternion.Euler(0, random.Next(360), 0) * Vector3.Forward;

    private void ChangeCourse()
    {
        for (int i = 0; i < Characters; i++)
            headings[i] = RandomHeading();
        foreach (var grenade in grenades)
            grenade.Velocity = RandomHeading() * 15 + Vector3.Up * 8;
    }

    private void MoveCharacters()
    {
        // The downward part is a constant 10 units per second, not a growing fall: each frame asks
        // for about 0.27 units forward and 0.17 down.
        for (int i = 0; i < Characters; i++)
            characters[i].Move((headings[i] * 16 + Vector3.Down * 10) * FrameTime);
    }

    private void CastProjectiles()
    {
        // Fifty casts share ten headings, five casts to each. Drawing the starting spots is part
        // of the measured time.
        for (int i = 0; i < Projectiles; i++)
            engine.Physics.RaycastAll(
                BenchArena.RandomSpot(random) + Vector3.Up * 3,
                headings[i % Characters],
                5,
                LayerMask.All,
                hits
            );
    }

    private void Overlap() => engine.Physics.OverlapSphere(BenchArena.RandomSpot(random), 15, LayerMask.All, found);
}

/// <param name="StepMicroseconds">Triggers and rigid bodies, per frame.</param>
/// <param name="FrameMs">Everything above, for ten characters and fifty projectiles.</param>
internal sealed record PhysicsFigures(
    int Colliders,
    double MoveMicroseconds,
    double CastMicroseconds,
    double OverlapMicroseconds,
    double StepMicroseconds,
    double FrameMs,
    long MoveAndQueryBytesPerFrame,
    long StepBytesPerFrame
)
{
    /// <summary>
    /// The step has no limit of its own: its time counts through FrameMs, and its allocations are
    /// only reported. The byte figure is a whole-number division, so 0 means fewer than 6000 bytes
    /// over the 6000 frames.
    /// </summary>
    public bool IsWithinBudget => MoveMicroseconds < 50 && FrameMs < 0.5 && MoveAndQueryBytesPerFrame == 0;
}
