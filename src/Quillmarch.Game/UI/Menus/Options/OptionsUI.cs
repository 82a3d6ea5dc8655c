/*
 * Copies the stored options into the window's controls each time it is enabled, and passes later
 * changes on as the player makes them. Graphics quality and resolution go through GameManager,
 * volumes also to AudioManager, and the rest straight into the one shared Options object.
 * Disabling the window takes the volumes from their sliders once more and then writes that object
 * to file.
 */
namespace Quillmarch.Game.UI;

/// <summary>Binds the options window to the player's <see cref="Options"/>, and saves them as it closes.</summary>
public sealed class OptionsUI : Component
{
    /// <summary>Seconds of play before the player is told that some opponents are bots.</summary>
    private const float PlayTimeToMarkBots = 3600;
    private const float LargestReducedScale = 0.8f;

    public Slider qualityLevelSlider = null!;

    /// <summary>In per cent.</summary>
    public Slider screenResolutionSlider = null!;
    public Slider cameraSensitivitySlider = null!;
    public Slider longPressDelaySlider = null!;
    public Slider soundsVolumeSlider = null!;
    public Slider musicVolumeSlider = null!;
    public Toggle postProcessingToggle = null!;
    public Toggle autoShootingToggle = null!;
    public Toggle markBotsToggle = null!;
    public Toggle markEnemiesToggle = null!;
    public SceneObject autoShootingLayout = null!;
    public SceneObject markBotsLayout = null!;
    public Sprite? autoShootingHintSprite;

    private static Options Current => Options.Instance;

    public void OnQualityLevelChanged(float newQuality) => GameManager.SetGraphicsQualityLevel((int)newQuality);

    /// <summary>
    /// Turns per cent into a factor, and treats everything above 80 as full resolution: 75 gives
    /// 0.75, 80 gives 0.8, and 85 gives 1.
    /// </summary>
    public void OnScreenResolutionScaleChanged(float sliderValue) =>
        GameManager.SetScreenResolutionScale(sliderValue / 100 is var scale and <= LargestReducedScale ? scale : 1);

    public void OnPostProcessingToggleStateChanged(bool newState) => Current.IsPostProcessingEnabled = newState;

    public void OnSensitivitySliderValueChanged(float newSensitivity) => Current.sensitivity = newSensitivity;

    public void OnLongPressDelaySliderValueChanged(float newLongPressDelay) =>
        Current.longPressDelay = newLongPressDelay;

    public void OnMarkBotsToggleStateChanged(bool newState) => Current.MarkBots = newState;

    public void OnMarkEnemiesToggleStateChanged(bool newState) => Current.MarkEnemies = newState;

    public void OnAutoShootingToggleStateChanged(bool newState)
    {
        // Without a dialog the method leaves here, and the option keeps its old value.
        if (ModalDialog.Instance is not { } dialog)
            return;

        Current.AutoShootingEnabled = newState;
        // Only switching off brings up the hint; with a null action its button just closes the
        // dialog.
        if (!newState)
            dialog.Show(
                "AutoShootingDisabledDialog.Header".Localize(),
                "AutoShootingDisabledDialog.Description".Localize(),
                "OK",
                btn1Pressed: null,
                autoShootingHintSprite
            );
    }

    /// <summary>
    /// The assignment sits inside the argument of a null-conditional call, so without an
    /// AudioManager it does not run, and the option stays as it was until SaveAudioOptions.
    /// </summary>
    public void OnSoundsVolumeChanged(float sliderValue) =>
        AudioManager.Instance?.SetSoundsVolume(Current.soundsVolume = sliderValue);

    public void OnMusicVolumeChanged(float sliderValue) =>
        AudioManager.Instance?.SetMusicVolume(Current.musicVolume = sliderValue);

    public void LoadAudioOptions()
    {
        soundsVolumeSlider.SetSilently(Current.soundsVolume);
        musicVolumeSlider.SetSilently(Current.musicVolume);
    }

    public void SaveAudioOptions() =>
        (Current.soundsVolume, Current.musicVolume) = (soundsVolumeSlider.Value, musicVolumeSlider.Value);

    protected override void OnEnable()
    {
        screenResolutionSlider.SetSilently(Current.screenResolutionScale * 100);
        qualityLevelSlider.SetSilently(Current.graphicsQualityLevel);
        cameraSensitivitySlider.SetSilently(Current.sensitivity);
        longPressDelaySlider.SetSilently(Current.longPressDelay);
        postProcessingToggle.SetSilently(Current.isPostProcessingEnabled);
        markBotsToggle.SetSilently(Current.markBots);
        markEnemiesToggle.SetSilently(Current.markEnemies);
        autoShootingToggle.SetSilently(Current.autoShootingEnabled);
        autoShootingLayout.SetActive(true);
        // Play time must exceed 3600 seconds: at exactly an hour the row is still hidden.
        markBotsLayout.SetActive(SaveUtility.GetSavedPlayTime() > PlayTimeToMarkBots);
        LoadAudioOptions();
    }

    protected override void OnDisable()
    {
        // Must come before the file is written, or volumes moved while there was no AudioManager
        // would be missing from it.
        SaveAudioOptions();
        Current.SaveToFile();
    }
}
