/*
 * Plays short matches on a small hand-written scene to check what moves there: a crate that
 * players push, a camera flight, and the player camera's aim. The constructor builds one match on
 * the fixture for each test, and the tests then bring players in. Code handed to Do or Get works
 * on that one client's App.Engine, so the same expression can be compared between two clients.
 * Between the steps the tests advance the simulation themselves, by frames, by a time or until a
 * condition holds.
 */
namespace Quillmarch.Game.Tests;

public sealed class SceneMotionTests : IDisposable
{
    /// <summary>
    /// Flight, Flyer and Prize start inactive, so nothing flies until a test switches Flight on.
    /// The Pane fills x -5 to 5, y 0 to 10 and z 19.5 to 20.5, straight ahead of a player at the
    /// origin.
    /// </summary>
    private const string Fixture = """
        Yard:
          scene: true
          inherits: ProvingGround
          children:
            Crate:
              position: [30, 1, 30]
              components: { NetworkView: {}, BoxCollider: { size: 2 }, RigidBody: {}, NetRigidBody: {} }
            Flight:
              active: false
              components:
                MissionAction_FlyWithCameraToTarget:
                  { flyingCamera: Flyer, targetTransform: Crate, flyToTargetSpeed: 4, objectsToEnableOnArrive: Prize }
              children:
                Flyer: { inherits: WorldCamera, active: false }
                Prize: { active: false }
            Pane:
              layer: obstacles
              position: [0, 5, 20]
              components: { BoxCollider: { size: [10, 10, 1] }, IgnoredByCameraAiming: {} }
        """;

    private readonly Simulation simulation = new(Fixture);
    private readonly Match match;

    public SceneMotionTests() => match = new Match(simulation, "Yard");

    public void Dispose() => simulation.Dispose();

    /// <summary>
    /// Looked up through App.Engine on each read, so it is used inside Do or Get, where it gives
    /// that client's own crate.
    /// </summary>
    private static NetRigidBody Crate => App.Engine.Scenes.FindObject("Crate")!.Require<NetRigidBody>();

    [Fact]
    public void AnybodyPushesARigidBodyUnlessItIsHeldAndTheNextMasterTakesItOver()
    {
        simulation.Network.Latency = 0.075;
        var ann = match.Join();
        var bob = match.Start();
        match.Enter(bob);
        Assert.Equal(30, bob.Get(() => Crate.Transform.Position.X), 0.1);
        bob.TakeTheField(Teams.Red);

        // Pushes from Bob's client and returns how far the crate has moved along X there, once it
        // has had time to come to rest.
        float Shove()
        {
            float before = bob.Get(() => Crate.Transform.Position.X);
            bob.Do(() => Crate.Push(new Vector3(50, 0, 0), bob.ViewID));
            simulation.Run(4);
            return bob.Get(() => Crate.Transform.Position.X) - before;
        }

        Assert.InRange(Shove(), 2, 10);
        Assert.Equal(
            0,
            Vector3.Distance(ann.Get(() => Crate.Transform.Position), bob.Get(() => Crate.Transform.Position)),
            0.1
        );

        // Physics is switched off on Ann's client, yet it must stop a push that comes from Bob.
        ann.Do(() => Crate.IsPhysicsEnabled = false);
        Assert.Equal(0, Shove(), 0.05);

        // Ann's hold must not outlast her. The last shove has to wait until Bob is master, because
        // only then does the crate answer to him.
        ann.Quit();
        simulation.RunUntil(() => bob.Engine.Network.IsMaster);
        Assert.InRange(Shove(), 2, 10);
    }

    [Fact]
    public void AFlightShowsItsTargetAndGivesTheViewBackEvenWhenCutShort()
    {
        var ann = match.Join();
        var graphics = ann.Engine.Graphics;
        var own = graphics.MainCamera;
        var flight = ann.Get(() =>
            App.Engine.Scenes.Find<MissionAction_FlyWithCameraToTarget>(includeInactive: true)!.Object
        );

        // Frames that do not add up to the second of the way back, so that its last one ends short of the main camera.
        simulation.FrameTime = 0.03;
        ann.Do(() => flight.SetActive(true));
        simulation.Run(1.5);
        // The flying camera hangs 5 to the left, 10 above and 10 short of the crate at (30, 1,
        // 30), which gives (25, 11, 20).
        Assert.Equal(0, Vector3.Distance(new Vector3(25, 11, 20), graphics.MainCamera!.Transform.Position), 2.0);
        var flyer = ann.Get(() => flight.Transform.Find("Flyer")!.Object);
        simulation.RunUntil(() => !flyer.ActiveSelf, 5);
        Assert.Same(own, graphics.MainCamera);
        Assert.Equal(0, Vector3.Distance(flyer.Transform.Position, own!.Transform.Position), 0.001);
        // A quaternion and its negative are the same rotation, so the dot product may be 1 or -1.
        Assert.Equal(1, Math.Abs(Quaternion.Dot(flyer.Transform.Rotation, own.Transform.Rotation)), 0.0001);
        var handedOver = own.Transform.Position;
        simulation.Step();
        Assert.Equal(0, Vector3.Distance(handedOver, own.Transform.Position), 0.01);
        simulation.Run(0.5);
        Assert.True(flight.Transform.Find("Prize")!.Object.ActiveSelf);

        // The first false ends the finished flight's activation, so the true after it is a fresh
        // start, which the last false cuts short.
        foreach (bool isActive in (bool[])[false, true, false])
            ann.Do(() => flight.SetActive(isActive));
        Assert.Same(own, graphics.MainCamera);
    }

    [Fact]
    public void TheAimStaysOnItsMarkThroughAnInstantZoomAndDoesNotSettleOnAMarkedCollider()
    {
        var ann = match.Join();
        ann.Place(Vector3.Zero, lookingAt: Vector3.Forward);
        var view = ann.Engine.Graphics.MainCamera!;
        // The Pane stands in the line of sight about 20 ahead, but it carries
        // IgnoredByCameraAiming, so the aim must reach out to 200.
        Assert.Equal(
            200,
            Vector3.Distance(view.Transform.Position, ann.Get(() => CameraController.Instance!.AimPoint)),
            0.01
        );

        var mark = new Vector3(-40, 0, 50);
        ann.AimAt(mark);
        // A blend time of zero makes the whole zoom happen within the next step, which leaves the
        // aim no frames in which to catch up.
        ann.Do(() => (CameraController.Instance!.fovBlendTime, CameraController.Instance.IsZoomedIn) = (0, true));
        simulation.Step();
        Assert.Equal(22, view.FieldOfView);
        Assert.Equal(0, Vector3.Distance(mark, ann.Get(() => CameraController.Instance!.AimPoint)), 0.3);
    }
}
