/*
 * Works the controls of one small form as a player would, with clicks, drags, keys and typing, and
 * checks their values, the focus and what the game still hears. Each test gets a new screen built
 * from the same YAML, in which the window Form lies over Dim and Behind. What is pressed or typed
 * on screen.Devices needs a step or a tap after it before its effect is read.
 */
namespace Quillmarch.Engine.Tests;

public sealed class ControlTests : IDisposable
{
    private readonly TestScreen screen = new(
        """
        Behind: { inherits: SecondaryButton, components: { Widget: { anchor: top } } }
        Dim: { inherits: Dim }
        Form:
          inherits: Window
          with: { close: Form.SetActive(false) }
          children:
            Body:
              children:
                Music: { inherits: ToggleRow }
                Volume: { inherits: SliderBar, with: { max: 100, step: 10 } }
                Region: { inherits: DropdownBox }
                Locked: { inherits: SecondaryButton, components: { Button: { interactable: false } } }
                Name: { inherits: TextBox, with: { maxLength: 12 } }
        """
    );

    private InputField Name => screen["Name"].Require<InputField>();

    public void Dispose() => screen.Dispose();

    [Fact]
    public void ChangesAreReportedOnceUnlessSetSilently()
    {
        var slider = screen["Volume"].Require<Slider>();
        List<float> reported = [];
        slider.OnChanged.Add(reported.Add);

        // Moves the bar to 30 of 100, a fill of 0.3, but reports nothing.
        slider.SetSilently(30);
        Assert.Equal(0.3f, slider.Bar!.Fill);
        // The value is already 30, so nothing is reported. The 74 that follows is rounded to the
        // step of 10 and reported as 70.
        slider.Value = 30;
        slider.Value = 74;
        // Pressing the middle of the bar gives 50, and dragging far past its end stops at 100.
        // Right then changes nothing and Left goes down one step to 90.
        screen.Drag(screen["Volume"].ScreenPosition, new Vector2(5000, 0));
        screen.Tap(Key.Right, Key.Left);
        Assert.Equal([70, 50, 100, 90], reported);
    }

    [Fact]
    public void KeysAndGamepadMoveTheFocusPastWhatIsDisabledOrCovered()
    {
        var visited = new[] { Key.Down, Key.Up, Key.Tab, Key.PadDown, Key.Down, Key.PadDown, Key.Down }.Select(key =>
        {
            screen.Tap(key);
            return screen.Focused;
        });
        // Select is lazy, so the keys are tapped while ToList runs, and running the query again
        // would tap them again. Locked is passed over between Region and Name, Behind is never
        // reached, and the focus stays put at either end.
        Assert.Equal(["CloseButton", "CloseButton", "Music", "Volume", "Region", "Name", "Name"], visited.ToList());

        screen.Engine.UI.Focus(screen["Music"].Object);
        screen.Tap(Key.PadA);
        Assert.True(screen["Music"].Require<Toggle>().IsOn);
    }

    [Fact]
    public void ADropdownListLiesOverItsNeighboursAndClosesBeforeItsWindow()
    {
        var region = screen["Region"].Require<Dropdown>();
        region.Options = ["North", "East", "South", "West"];
        screen.Click("Region");
        screen.Click("DropdownEntry2");
        // Entries count from zero, so DropdownEntry2 is South.
        Assert.Equal((2, "South", false), (region.Value, region.Caption!.Text, region.IsOpen));

        // Enter opens the list at the chosen entry 2, Up moves to 1 and Enter takes it.
        screen.Tap(Key.Enter, Key.Up, Key.Enter);
        Assert.Equal(1, region.Value);

        // Escape closes only the list and drops the move made by Down, so the value stays 1. It
        // takes a second Escape to close the window.
        screen.Tap(Key.Enter, Key.Down, Key.Escape);
        Assert.Equal((1, false, true), (region.Value, region.IsOpen, screen["Form"].Object.ActiveSelf));
        screen.Tap(Key.Escape);
        Assert.False(screen["Form"].Object.ActiveSelf);
    }

    [Fact]
    public void AFieldIsEditedWithCaretSelectionAndClipboard()
    {
        screen.Click("Name");
        screen.Devices.Type("<b>mech");
        // Backspace removes the c before the caret, and Delete at the start removes the opening
        // bracket.
        screen.Tap(Key.Left, Key.Backspace, Key.Home, Key.Delete);
        Assert.Equal("b>meh", Name.Text);

        // Control is not released, so the letters tapped next select all, cut and paste twice.
        screen.Devices.Press(Key.Control);
        screen.Tap(Key.A, Key.X, Key.V, Key.V);
        Assert.Equal("b>mehb>meh", Name.Text);

        // The field holds 10 of at most 12 characters. The line break is dropped, and only 12 of
        // the remaining 1234 fits.
        screen.Devices.WriteClipboard("1\n234");
        screen.Tap(Key.Home, Key.V);
        Assert.Equal("12b>mehb>meh", Name.Text);

        // The caret stood in a longer text. Once that is emptied, deleting either way must do
        // nothing and typing must still work.
        Name.SetSilently("");
        screen.Tap(Key.Backspace, Key.Delete);
        screen.Devices.Type("a");
        screen.Step();
        Assert.Equal("a", Name.Text);
    }

    [Fact]
    public void TheGameHearsOnlyEnterWhileAFieldHasTheKeyboard()
    {
        var input = screen.Engine.Input;
        screen.Click("Name");
        screen.Devices.Press(Key.W);
        screen.Devices.Press(Key.Space);
        screen.Step();
        Assert.Equal((0, false, false), (input.Axis("Vertical"), input.Held("Jump"), input.Pressed(Key.Space)));

        screen.Devices.Press(Key.Escape);
        // Escape stays down after it has ended the editing, so several frames are checked in case
        // it reaches the game late as a new press.
        for (var frame = 0; frame < 3; frame++)
        {
            screen.Step();
            Assert.False(input.Pressed("Menu") || input.Pressed(Key.Escape));
        }
        // W has been held all along, so the axis reads 1 without a new press.
        Assert.Equal((false, 1), (Name.IsEditing, input.Axis("Vertical")));

        Name.BeginEditing();
        screen.Step();
        screen.Devices.Press(Key.Enter);
        screen.Step();
        Assert.Equal((true, false), (input.Pressed(Key.Enter), Name.IsEditing));
    }
}
