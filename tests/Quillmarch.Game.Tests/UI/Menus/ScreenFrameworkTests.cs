/*
 * Checks two building blocks of the interface on a small scene, Bench: the stack that decides
 * which screen is shown, and the marker that follows a target in the world. Each test starts its
 * own simulation, and both run a table of cases in order against one client. For the stack the
 * order matters, because each row starts from the state left by the row before.
 */
namespace Quillmarch.Game.Tests;

public sealed class ScreenFrameworkTests
{
    /// <summary>
    /// Pages start inactive, so what is visible comes from the stack. Passing is the one page kept
    /// out of it. Edge is 40 wide, so its centre rests 20 pixels inside the window.
    /// </summary>
    private const string Fixture = """
        Page: { active: false, components: { StackableUIScreen: {} } }
        Bench:
          scene: true
          children:
            Eye: { components: { Camera: {} } }
            Target: {}
            Screen:
              inherits: ScreenCanvas
              components: { UIStack: {} }
              children:
                A: { inherits: Page }
                B: { inherits: Page }
                Passing: { inherits: Page, components: { StackableUIScreen: { dontPutInStack: true } } }
                Edge: { inherits: Icon, with: { size: 40 }, components: { Widget: { anchor: center } } }
                Mark:
                  components:
                    Widget: { anchor: center, size: 10 }
                    WorldToScreenPositionUI: { targetTransform: Target, offScreenDisplay: true, offScreenDisplayImage: Edge }
        """;

    [Fact]
    public void TheStackGoesBackOnlyFromItsTop()
    {
        using var simulation = new Simulation(Fixture);
        var client = simulation.AddClient(scene: "Bench");
        simulation.Step();

        // A is already open beneath the first B. Showing B twice adds it once, as a single Hide
        // returns to A. Hiding A under B changes nothing. Passing covers B without joining the
        // stack, so hiding it leaves the screen empty; B is still on top, and hiding it then
        // brings A back. Hiding A twice at the end is harmless.
        foreach (
            var (page, show, expected) in new[]
            {
                ("B", true, "B"),
                ("B", true, "B"),
                ("B", false, "A"),
                ("B", true, "B"),
                ("A", false, "B"),
                ("Passing", true, "Passing"),
                ("Passing", false, ""),
                ("B", false, "A"),
                ("A", false, ""),
                ("A", false, ""),
            }
        )
        {
            string shown = client.Get(() =>
            {
                // The cast gives the conditional a delegate type, since two method groups alone
                // need not have one. Joining the names of the active screens exposes any second
                // one left open.
                var screen = App.Engine.Scenes.FindObject(page)!.Require<StackableUIScreen>();
                (show ? screen.Show : (Action)screen.Hide)();
                return string.Concat(App.Engine.Scenes.FindAll<StackableUIScreen>().Select(active => active.Name));
            });
            Assert.Equal(expected, shown);
        }
    }

    [Fact]
    public void AMarkerFollowsItsTargetOrPointsAtItFromTheEdge()
    {
        using var simulation = new Simulation(Fixture);
        var engine = simulation.AddClient(scene: "Bench").Engine;
        simulation.Step();

        // The window is 1280 by 720 with y upwards, so a target straight ahead lands at (640,
        // 360). Off to the right the icon stops at 1280 - 20 = 1260, and above at 720 - 20 = 700.
        // The last target is behind the camera and slightly left, where a plain projection would
        // mirror it to the right; the icon must still point left, at 20.
        foreach (
            var (target, widget, expected) in new (Vector3, string, Vector2)[]
            {
                (new(0, 0, 10), "Mark", new(640, 360)),
                (new(100, 0, 10), "Edge", new(1260, 360)),
                (new(0, 100, 10), "Edge", new(640, 700)),
                (new(-1, 0, -10), "Edge", new(20, 360)),
            }
        )
        {
            engine.Scenes.FindObject("Target")!.Transform.Position = target;
            simulation.Step(2);
            Assert.InRange(Vector2.Distance(expected, engine.UI.Find(widget)!.ScreenPosition), 0, 1);
        }
    }
}
