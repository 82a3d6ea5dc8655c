namespace Quillmarch.Game.Vehicle;

/// <summary>Turns the holding of buttons into short and long presses.</summary>
public sealed class InputUtility : Component
{
    private readonly Dictionary<InputButton, float> buttonsHoldTime = [];

    public static InputUtility? instance { get; private set; }

    public bool GetButtonShortPress(InputButton inputButton) =>
        Input.Released(inputButton.GetCurrentBinding())
        && buttonsHoldTime.GetValueOrDefault(inputButton) is var held and > 0
        && held < Options.Instance.longPressDelay;

    public bool GetButtonLongPress(InputButton inputButton) =>
        buttonsHoldTime.GetValueOrDefault(inputButton) >= Options.Instance.longPressDelay;

    protected override void OnWake() => instance = this;
}
