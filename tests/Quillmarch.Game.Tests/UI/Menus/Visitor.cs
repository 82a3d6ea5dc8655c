/*
 * Gives tests a player's hands and eyes: it looks widgets up by path, and works them with clicks,
 * typed text, keys or a gamepad. Each input is followed by a few simulation steps, so the
 * interface has reacted before the next one. Click and Choose first wait for their widget, which
 * is why one call can lead through several screens.
 */
namespace Quillmarch.Game.Tests;

/// <summary>A player at the menus, who knows widgets by their names and works them through the input devices.</summary>
public sealed class Visitor(Simulation simulation, Client client)
{
    /// <summary>
    /// Vertical directions come first because Reach takes the first two for sliders.
    /// </summary>
    private static readonly Key[] Directions = [Key.PadUp, Key.PadDown, Key.PadLeft, Key.PadRight];

    public Visitor(Simulation simulation, string name)
        : this(simulation, simulation.StartInMenu(name)) { }

    public Client Client => client;
    public GameEngine Engine => client.Engine;

    public bool Sees(string path) => Engine.UI.Find(path) is not null;

    /// <summary>
    /// Null means either that the widget is not shown or that it has no label, so a null result
    /// does not tell which.
    /// </summary>
    public string? TextOf(string path) => Engine.UI.Find(path)?.Label?.Text;

    public void WaitFor(string path)
    {
        // Fails after 20 simulated seconds, naming the client and path; the extra steps let a
        // widget that has just appeared settle.
        simulation.RunUntil(() => Sees(path), 20, $"{client} sees {path}");
        simulation.Step(2);
    }

    public void Click(params string[] paths)
    {
        foreach (string path in paths)
        {
            WaitFor(path);
            Engine.UI.Click(path);
            simulation.Step(4);
        }
    }

    public void Type(string field, string text)
    {
        // Clicking gives the field the focus that typing needs. Nothing is cleared, so text
        // already there has to be deleted by the caller.
        Click(field);
        Engine.Input.Devices.Type(text);
        simulation.Step(2);
    }

    public void Tap(params Key[] keys)
    {
        foreach (var key in keys)
        {
            Engine.Input.Devices.Tap(key);
            simulation.Step(3);
        }
    }

    /// <summary>Finds a way to each control with the gamepad's cross, and presses A on it.</summary>
    public void Choose(params string[] paths)
    {
        foreach (string path in paths)
        {
            WaitFor(path);
            // The cross moves an existing focus, so a screen that opens with nothing focused is
            // itself a failure.
            Assert.NotNull(Engine.UI.Focused);
            Assert.True(Reach(Engine.UI.Find(path)!.Control!, []), $"The gamepad cannot reach {path}.");
            Tap(Key.PadA);
        }
    }

    /// <summary>Every shown control lies inside the window, unless its list scrolls.</summary>
    public void AssertWhole()
    {
        Engine.UI.PlaceScreens();
        foreach (var widget in Engine.UI.Screens.SelectMany(screen => screen.Widgets.ToArray()))
        {
            // Skips widgets that are merely parts of a control, such as its label, and anything in
            // a scrolling list, which may lie outside the window.
            if (widget.Control?.Widget != widget || widget.GetInParent<ScrollList>() is not null)
                continue;

            var (min, max) = (widget.ScreenBounds.Min, widget.ScreenBounds.Max);
            Assert.True(
                Vector2.Max(min, Vector2.Zero) == min && Vector2.Min(max, Engine.Graphics.ScreenSize) == max,
                $"{widget} is cut off."
            );
        }
    }

    /// <summary>
    /// Searches depth first, pressing real directions and noting each control in tried so that
    /// loops end. On success the focus is left on the goal, which is what lets Choose press A
    /// straight away.
    /// </summary>
    private bool Reach(Control goal, HashSet<Control> tried)
    {
        var here = Engine.UI.Focused!;
        if (here == goal || !tried.Add(here))
            return here == goal;

        // On a slider, left and right would change its value instead of moving on.
        foreach (var direction in here is Slider ? Directions[..2] : Directions)
        {
            // The previous branch moved the focus elsewhere, so it is put back before the next
            // direction is tried.
            Engine.UI.Focused = here;
            Tap(direction);
            if (Reach(goal, tried))
                return true;
        }
        return false;
    }
}
