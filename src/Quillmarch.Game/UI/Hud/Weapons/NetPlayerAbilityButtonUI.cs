namespace Quillmarch.Game.UI;

/// <summary>One ability's button: whether it is ready, in use or charging, its uses left, and the hold for its long press.</summary>
public sealed class NetPlayerAbilityButtonUI : Component
{
    public Picture abilityIcon = null!;

    /// <summary>Takes the icon's place while the ability is disabled.</summary>
    public Picture empBugIcon = null!;
    public Label abilitiesCountText = null!;
    public Button abilityButton = null!;
    public VirtualButton simpleButton = null!;
    public Picture chargingStateImage = null!;
    public Picture usingStateImage = null!;
    public Picture readyStateImage = null!;
    public Picture longPressStateImage = null!;

    private NetPlayerAbility? ability;
    private float buttonHoldTime;

    /// <summary>Shows an ability as a new button would; the button may have shown another one before.</summary>
    public void Show(NetPlayerAbility shown)
    {
        ability = shown;
        abilityIcon.Sprite = shown.UISprite;
        simpleButton.ButtonName = shown.parameters.inputButton?.GetCurrentBinding() ?? "";
        buttonHoldTime = 0;

        // Switched off first, so that a press held on the ability that it showed before is let go, as a new button's is.
        simpleButton.Enabled = abilityButton.Enabled = false;
        simpleButton.Enabled = abilityButton.Enabled = shown.parameters.inputButton is not null;
    }

    protected override void OnLateUpdate()
    {
        if (!ability.Exists())
            return;

        abilityIcon.Color = readyStateImage.Color = ability.parameters.iconColor;
        abilityIcon.Object.SetActive(!ability.IsDisabled);
        empBugIcon.Object.SetActive(ability.IsDisabled);
        abilitiesCountText.Object.SetActive(!ability.IsInfinite && (ability.Count > 0 || !ability.IsUsing));
        abilitiesCountText.SetNumber(ability.Count);

        readyStateImage.Object.SetActive(!ability.IsUsing && !ability.IsCharging);
        ShowFill(usingStateImage, ability.IsUsing, ability.UsingFactor);
        ShowFill(chargingStateImage, ability.IsCharging && !ability.IsUsing, ability.ChargingFactor);
        ShowLongPress(ability is { hasLongPressAction: true, IsReady: true });
    }

    private static void ShowFill(Picture picture, bool isShown, float fill)
    {
        picture.Object.SetActive(isShown);
        picture.Fill = fill;
    }

    private void ShowLongPress(bool isPossible)
    {
        if (Input.Pressed(simpleButton.ButtonName))
            buttonHoldTime = 0;

        bool isHeld = isPossible && Input.Held(simpleButton.ButtonName);
        if (isHeld)
            buttonHoldTime += Time.Delta;
        float share = buttonHoldTime / Options.Instance.longPressDelay;
        ShowFill(longPressStateImage, isHeld && share <= 1, Mix.Clamp01(share));
    }
}
