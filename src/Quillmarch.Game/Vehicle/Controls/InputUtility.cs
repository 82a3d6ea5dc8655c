namespace Quillmarch.Game.Vehicle;

/// <summary>
/// Knows which device the player is using and whether a menu has their attention, keeps the cursor to match, and turns
/// the holding of buttons into short and long presses. One lasts for the whole run.
/// </summary>
public sealed class InputUtility : Component
{
    /// <summary>So far below zero that no hold reaches the delay from it.</summary>
    private const float NotTimed = -10000;

    public static readonly Signal<InputType> OnInputTypeChangedEvent = new();
    public static readonly Signal<MenuState> OnCurrentMenuStateChangedEvent = new();

    /// <summary>Only these report short and long presses.</summary>
    public List<InputButton> longPressButtons = [];

    private readonly Dictionary<InputButton, float> buttonsHoldTime = [];

    public enum InputType
    {
        mouseKeyboard,
        touch,
        gamepad,
    }

    public enum MenuState
    {
        menu,
        game,
    }

    public static InputUtility? instance { get; private set; }

    public static InputType currentInputType
    {
        get;
        set
        {
            if (field != value)
                OnInputTypeChangedEvent.Raise(field = value);
        }
    }

    /// <summary>The character's controls act only in <see cref="MenuState.game"/>.</summary>
    public static MenuState CurrentMenuState
    {
        get;
        set
        {
            if (field != value)
                OnCurrentMenuStateChangedEvent.Raise(field = value);
        }
    }

    public static float LongPressDelay => Options.Instance.longPressDelay;
    public static float LastLookAxisUseTime { get; private set; }
    public static float TimeSinceLastLookAxisUse => App.Engine.Time.Now - LastLookAxisUseTime;

    /// <summary>How fast the device in use asks the view to turn: right and up are positive.</summary>
    public static Vector2 LookAxes
    {
        get
        {
            var input = App.Engine.Input;
            return currentInputType == InputType.mouseKeyboard
                ? new Vector2(input.Axis("Mouse X"), input.Axis("Mouse Y"))
                : new Vector2(input.Axis("ShootHorizontal"), input.Axis("ShootVertical"));
        }
    }

    /// <summary>True in the frame in which a button is let go before the delay.</summary>
    public bool GetButtonShortPress(InputButton? inputButton) =>
        inputButton is not null
        && Input.Released(inputButton.GetCurrentBinding())
        && HoldTimeOf(inputButton) is var held and > 0
        && held < LongPressDelay;

    /// <summary>True in the one frame after a hold has reached the delay.</summary>
    public bool GetButtonLongPress(InputButton? inputButton) =>
        inputButton?.GetCurrentBinding() is { } binding
        && (Input.Held(binding) || Input.Released(binding))
        && HoldTimeOf(inputButton) >= LongPressDelay;

    /// <summary>Shows and frees the cursor, or hides and holds it, until the next frame decides again.</summary>
    public void SetCursorState(bool visibleOrLocked) => Input.CursorVisible = visibleOrLocked;

    protected override void OnWake() => instance = this;

    protected override void OnStart() => Object.KeepAcrossScenes();

    protected override void OnUpdate()
    {
        if (Input.TouchCount > 0)
            currentInputType = InputType.touch;
        else if (Input.AnyGamepadButtonHeld)
            currentInputType = InputType.gamepad;
        else if (Input.Held(Key.MouseLeft) || Input.Held(Key.MouseRight) || Input.Pressed(Key.MouseMiddle))
            currentInputType = InputType.mouseKeyboard;

        // Where the mouse stands in for a finger, it has to reach the on-screen controls.
        bool isDriving = CurrentMenuState == MenuState.game && CameraController.Instance is not null;
        SetCursorState(!isDriving || currentInputType == InputType.touch);

        if (LookAxes.LengthSquared() > 0.01f)
            LastLookAxisUseTime = Time.Now;
    }

    protected override void OnLateUpdate()
    {
        foreach (var button in longPressButtons)
        {
            string binding = button.GetCurrentBinding();
            float held = Input.Pressed(binding) ? 0 : HoldTimeOf(button);
            buttonsHoldTime[button] = Input.Held(binding) && held < LongPressDelay ? held + Time.Delta : NotTimed;
        }
    }

    private float HoldTimeOf(InputButton button) => buttonsHoldTime.GetValueOrDefault(button, NotTimed);
}
