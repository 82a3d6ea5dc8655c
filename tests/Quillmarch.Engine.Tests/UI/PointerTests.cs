/*
 * Checks which presses, drags and touches count as clicks or as game input. Each test aims at the
 * place where a control is laid out and then reads the recorded clicks or the state of the input.
 * Touches set on screen.Devices are taken up by a step, so the order of SetTouch, EndTouch and
 * Step decides what a frame gets to see.
 */
namespace Quillmarch.Engine.Tests;

public sealed class PointerTests
{
    [Fact]
    public void AButtonIsOnlyClickedWhileUsableUncoveredAndReleasedOn()
    {
        using var screen = new TestScreen(
            """
            Group:
              components: { CanvasGroup: {} }
              children: { Ok: { inherits: SecondaryButton } }
            Cover: { inherits: [ScreenCanvas, Dim], with: { order: 1 }, active: false }
            """
        );
        var clicks = screen.Clicks("Ok");
        // Each action puts one obstacle in the way when given true and removes it when given
        // false, so that they are tried one at a time.
        Action<bool>[] obstacles =
        [
            on => screen["Ok"].Require<Button>().Interactable = !on,
            on => screen["Group"].Require<CanvasGroup>().Interactable = !on,
            on => screen["Cover"].Object.SetActive(on),
            on => screen.Engine.Input.CursorVisible = !on,
        ];
        foreach (var obstacle in obstacles)
        {
            // The focus is given before the obstacle, so Enter would click the button if the
            // obstacle did not stop it.
            screen.Engine.UI.Focus(screen["Ok"].Object);
            obstacle(true);
            screen.Tap(Key.Enter);
            screen.Click("Ok");
            obstacle(false);
        }
        // Pressed on the button but released in the corner of the screen, which must not click.
        screen.Drag(screen["Ok"].ScreenPosition, Vector2.Zero);
        Assert.Empty(clicks);

        // With the obstacles gone the same button works, so the empty list above was not due to a
        // dead button.
        screen.Click("Group/Ok");
        Assert.Equal(["Ok"], clicks);
    }

    [Fact]
    public void AListScrollsWithoutClickingAndItsHiddenEntriesTakeNoClicks()
    {
        using var screen = new TestScreen(
            """
            List:
              inherits: ScrollColumn
              components: { Widget: { size: [200, 100] } }
              children: { Entry: { inherits: SecondaryButton, at: [{}, {}, {}, {}] } }
            """
        );
        var (list, clicks) = (screen["List"].Require<ScrollList>(), screen.Clicks("Entry1", "Entry4"));
        var (first, last) = (screen["Entry1"].ScreenPosition, screen["Entry4"].ScreenPosition);
        // Entry4 lies outside the 100 units that the list shows, so a press and release at its
        // place must not reach it.
        screen.Drag(last, last);
        // Starts on Entry1, but the movement turns the press into a scroll, and the entry follows
        // the pointer by the same 20.
        screen.Drag(first, first + new Vector2(0, 20));
        Assert.Empty(clicks);
        Assert.Equal(first.Y + 20, screen["Entry1"].ScreenPosition.Y);

        // Far more than the list can scroll. The position stops at 1, where Entry1 is in view
        // again and can be clicked.
        screen.Devices.Scroll(-50);
        screen.Step();
        Assert.Equal(1, list.Position.Y);
        screen.Click("Entry1");
        Assert.Equal(["Entry1"], clicks);
    }

    [Fact]
    public void TwoFingersWorkAStickAndAButtonUntilTheControlsAreHidden()
    {
        using var screen = new TestScreen(
            """
            Stick: { inherits: TouchStick, components: { Widget: { anchor: left } } }
            Fire: { inherits: TouchButton, with: { button: Fire1 } }
            """
        );
        var input = screen.Engine.Input;
        // A hidden cursor stops mouse clicks on a button, but fingers must still work the touch
        // controls.
        input.CursorVisible = false;
        screen.Devices.SetTouch(1, screen["Stick"].ScreenPosition);
        screen.Devices.SetTouch(2, screen["Fire"].ScreenPosition);
        // The finger goes down and up before a single step, and this short tap must still arrive
        // as a press.
        screen.Devices.EndTouch(2);
        screen.Step();
        screen.Devices.SetTouch(1, screen["Stick"].ScreenPosition + new Vector2(0, 300));
        screen.Step();
        Assert.True(input.Pressed("Fire1"));

        screen.Devices.SetTouch(2, screen["Fire"].ScreenPosition);
        screen.Step(3);
        Assert.Equal((true, 1), (input.Held("Fire1"), input.Axis("Vertical")));

        // Both fingers are still down, so hiding the controls must itself release the button and
        // centre the stick.
        screen.Root.SetActive(false);
        screen.Step();
        Assert.Equal((false, 0), (input.Held("Fire1"), input.Axis("Vertical")));
    }
}
