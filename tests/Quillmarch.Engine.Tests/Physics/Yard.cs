/*
 * Builds small physics scenes for tests and records what happens in them. Yard owns a TestEngine,
 * lays a floor at once and offers helpers that all go through Place to put one shape in the scene.
 * Run then advances the engine frame by frame, and Walk moves a character through Run's per-frame
 * hook. A ContactRecorder added to an object collects its callbacks until the test reads them.
 * Disposing the yard disposes its engine.
 */
namespace Quillmarch.Engine.Tests;

/// <summary>An empty scene to put shapes in, with a wide floor whose top is at height 0.</summary>
internal sealed class Yard : IDisposable
{
    public Yard(string yaml = "")
    {
        Test = TestEngine.Create(yaml);
        // Half of the 0.5 thickness lies above the centre at -0.25, which brings the top to 0.
        Floor = Box(new(0, -0.25f, 0), new(400, 0.5f, 400));
    }

    public TestEngine Test { get; }

    public GameEngine Engine => Test.Engine;

    public PhysicsWorld Physics => Engine.Physics;

    public BoxCollider Floor { get; }

    public T Place<T>(Vector3 position)
        where T : Component, new()
    {
        var placed = Engine.Create(typeof(T).Name);
        placed.Transform.Position = position;
        return placed.Add<T>();
    }

    public BoxCollider Box(Vector3 center, Vector3 size, Vector3 angles = default, bool trigger = false)
    {
        var box = Place<BoxCollider>(center);
        box.Transform.Rotation = Quaternion.Euler(angles.X, angles.Y, angles.Z);
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>A slab whose top rises from a foot on the floor toward +z.</summary>
    public BoxCollider Ramp(Vector3 foot, float degrees, float length, float width = 12)
    {
        var ramp = Box(foot, new(width, 0.5f, length), new(-degrees, 0, 0));
        // The shift is in the ramp's own space, so the object stays at the foot and turns about
        // it, with the top face passing through that point. At 30 degrees and length 10 the far
        // end of the top is 5 high.
        ramp.Center = new(0, -0.25f, length / 2);
        return ramp;
    }

    public CharacterController Character(Vector3 position, float radius = 1.5f, float height = 5)
    {
        var character = Place<CharacterController>(position);
        (character.Radius, character.Height, character.StepHeight) = (radius, height, 0.8f);
        return character;
    }

    public RigidBody Ball(Vector3 position, float radius = 0.5f)
    {
        var sphere = Place<SphereCollider>(position);
        sphere.Radius = radius;
        return sphere.Object.Add<RigidBody>();
    }

    public void Run(float seconds, int framesPerSecond = 50, Action? eachFrame = null)
    {
        // Rounding keeps float error in the product from losing a frame: 0.3 s at 50 frames per
        // second gives 15 steps.
        for (var i = 0; i < MathF.Round(seconds * framesPerSecond); i++)
        {
            Engine.Step(1.0 / framesPerSecond);
            eachFrame?.Invoke();
        }
    }

    /// <summary>Drives a character as the game does, pressing it down all the while.</summary>
    public void Walk(CharacterController character, Vector3 velocity, float seconds, int framesPerSecond = 60) =>
        Run(seconds, framesPerSecond, () => character.Move((velocity - Vector3.Up * 10) / framesPerSecond));

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 0.02f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, but was {actual}.");

    public void Dispose() => Test.Dispose();
}

/// <summary>Writes down the physics callbacks that its object receives.</summary>
internal sealed class ContactRecorder : Component
{
    public List<string> Events { get; } = [];

    public List<ControllerHit> Hits { get; } = [];

    public List<(Collider Other, Vector3 Velocity, Vector3[] Points)> Collisions { get; } = [];

    public Action? OnEnter { get; set; }

    /// <summary>The trigger events since this was last asked.</summary>
    public string Take()
    {
        var text = string.Join(' ', Events);
        Events.Clear();
        return text;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // The event is written before the hook runs, so it is kept even if the hook switches the
        // object off.
        Events.Add("enter");
        OnEnter?.Invoke();
    }

    protected override void OnTriggerStay(Collider other) => Events.Add("stay");

    protected override void OnTriggerExit(Collider other) => Events.Add("exit");

    protected override void OnControllerHit(in ControllerHit hit) => Hits.Add(hit);

    protected override void OnCollisionEnter(in Collision collision)
    {
        // The points go into an array of their own, which can be read after the callback has
        // returned.
        Collisions.Add((collision.Other, collision.RelativeVelocity, collision.Points.ToArray()));
        OnEnter?.Invoke();
    }
}
