/*
 * Feeds raw key, stick, mouse and touch events to the input devices and checks the named buttons
 * and axes that come out. Events are queued between frames, and the test engine's steps turn them
 * into button states. Frames runs such steps and writes the state of Fire in each as a word, so
 * that a whole sequence can be compared at once.
 */
namespace Quillmarch.Engine.Tests;

public sealed class InputTests : IDisposable
{
    private readonly TestEngine test = TestEngine.Create(
        """
        Controls:
          asset: InputBindings
          buttons: { Fire: [MouseLeft, PadRightTrigger] }
          axes:
            Walk: { negative: A, positive: D, analog: LeftStickX }
            Look: { analog: MouseX, scale: 0.5 }
        """
    );

    private InputSystem Input => test.Engine.Input;

    public void Dispose() => test.Dispose();

    [Fact]
    public void PressesWithinOneFrameArePlayedOutOverTheNext()
    {
        Input.Devices.Tap(Key.MouseLeft);
        Input.Devices.Tap(Key.MouseLeft);
        Assert.False(Input.Held("Fire"));
        // Nothing shows before a step. Each tap then takes two frames, one down and one up, so the
        // second isn't lost in the first.
        Assert.Equal("down up down up idle", Frames(5));

        Input.SetVirtualButton("Fire", true);
        Input.SetVirtualButton("Fire", false);
        Assert.Equal("down up idle", Frames(3));
    }

    [Fact]
    public void AButtonIsHeldUntilItsLastSourceLetsGo()
    {
        Input.Devices.Press(Key.MouseLeft);
        Assert.Equal("down", Frames(1));
        Input.Devices.Press(Key.PadRightTrigger);
        Input.Devices.Release(Key.MouseLeft);
        // The trigger still holds Fire, so letting go of the mouse gives no "up" in between.
        Assert.Equal("held held", Frames(2));
        Assert.Equal(Key.PadRightTrigger, Input.KeyOf("Fire"));
        Input.Devices.Release(Key.PadRightTrigger);
        Assert.Equal("up", Frames(1));
    }

    [Fact]
    public void NoKeyIsHintedFromATouchUntilTheNextKeyOrClick()
    {
        Input.Devices.SetTouch(0, Vector2.One);
        Input.Devices.EndTouch(0);
        Frames(3);
        Assert.Equal(Key.None, Input.KeyOf("Fire"));

        Input.Devices.Press(Key.MouseLeft);
        Frames(1);
        Assert.Equal(Key.MouseLeft, Input.KeyOf("Fire"));
    }

    [Theory]
    [InlineData(Key.A, 0, -1)]
    [InlineData(Key.None, 0.15f, 0)]
    [InlineData(Key.None, 0.6f, 0.5f)]
    [InlineData(Key.D, -1, 1)]
    public void AnAxisFollowsItsKeysBeforeItsStick(Key key, float stick, float expected)
    {
        Input.Devices.Press(key);
        Input.Devices.SetSticks(new Vector2(stick, 0), Vector2.Zero);
        test.Step();
        // A held key wins even over a stick pushed fully the other way. Without one, 0.15 counts
        // as rest and 0.6 gives 0.5, which fits a dead zone of 0.2 with the remainder stretched:
        // 0.4 / 0.8.
        Assert.Equal(expected, Input.Axis("Walk"), 4);
    }

    [Theory]
    [InlineData(1 / 240.0)]
    [InlineData(0.5)]
    public void MouseTravelTurnsAsFarAtAnyFrameRate(double frameTime)
    {
        Input.Devices.MoveMouse(new Vector2(40, 0));
        test.Step(1, frameTime);
        // The axis is a rate, so multiplying by the frame's time must give back the travel: 40
        // times the scale of 0.5.
        Assert.Equal(20, Input.Axis("Look") * test.Engine.Time.UnscaledDelta, 3);
        test.Step();
        Assert.Equal(0, Input.Axis("Look"));
    }

    /// <summary>
    /// Pressed and Released are asked before Held, so the frame of a change is named after the
    /// change.
    /// </summary>
    private string Frames(int count) =>
        string.Join(
            ' ',
            Enumerable
                .Range(0, count)
                .Select(_ =>
                {
                    test.Step();
                    return Input.Pressed("Fire") ? "down"
                        : Input.Released("Fire") ? "up"
                        : Input.Held("Fire") ? "held"
                        : "idle";
                })
        );
}
