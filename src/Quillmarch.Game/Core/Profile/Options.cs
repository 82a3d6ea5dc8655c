/*
 * Holds the player's options as public fields, which are what gets saved, with properties over
 * some of them that announce changes. A property's setter goes through Change, which stores the
 * new value and raises the matching static signal. Options without such a property are read and
 * written as bare fields and tell nobody. After a successful load, OnLoaded mends the resolution
 * scale.
 */
namespace Quillmarch.Game.Core;

/// <summary>The player's options. Changes reach the file when the options screen closes.</summary>
public sealed class Options : SavableSingleton<Options>
{
    /// <summary>
    /// The signals are static, so subscribing to one does not create the options object or read its
    /// file.
    /// </summary>
    public static readonly Signal<int> OnGraphicsQualityLevelChangedEvent = new();
    public static readonly Signal<bool> OnAutoShootingStateChangedEvent = new();
    public static readonly Signal<bool> OnMarkBotsOptionChangedEvent = new();
    public static readonly Signal<bool> OnMarkEnemiesOptionChangedEvent = new();
    public static readonly Signal<bool> OnCameraFPVModeChangedEvent = new();
    public static readonly Signal<bool> OnPostProcessingEnabledChangedEvent = new();

    /// <summary>
    /// Writing to this field directly changes the option without raising its signal; the property
    /// of the same name raises it.
    /// </summary>
    public int graphicsQualityLevel = 3;

    /// <summary>The share of the native resolution at which the 3D view is drawn.</summary>
    public float screenResolutionScale = 1;
    public float sensitivity = 1;

    /// <summary>Seconds that a press must last to count as long.</summary>
    public float longPressDelay = 0.4f;
    public bool autoShootingEnabled = true;
    public bool markBots;
    public bool markEnemies = true;
    public float soundsVolume = 1;
    public float musicVolume = 1;
    public bool isCameraInFPVMode;
    public bool isPostProcessingEnabled;

    public int GraphicsQualityLevel
    {
        get => graphicsQualityLevel;
        set => Change(ref graphicsQualityLevel, value, OnGraphicsQualityLevelChangedEvent);
    }

    public bool AutoShootingEnabled
    {
        get => autoShootingEnabled;
        set => Change(ref autoShootingEnabled, value, OnAutoShootingStateChangedEvent);
    }

    public bool MarkBots
    {
        get => markBots;
        set => Change(ref markBots, value, OnMarkBotsOptionChangedEvent);
    }

    public bool MarkEnemies
    {
        get => markEnemies;
        set => Change(ref markEnemies, value, OnMarkEnemiesOptionChangedEvent);
    }

    public bool IsCameraInFPVMode
    {
        get => isCameraInFPVMode;
        set => Change(ref isCameraInFPVMode, value, OnCameraFPVModeChangedEvent);
    }

    public bool IsPostProcessingEnabled
    {
        get => isPostProcessingEnabled;
        set => Change(ref isPostProcessingEnabled, value, OnPostProcessingEnabledChangedEvent);
    }

    protected override string FileName => "options.sav";

    protected override void OnLoaded()
    {
        // The negated pattern catches NaN as well as zero and negative numbers, which a plain test
        // for "<= 0" would not.
        if (screenResolutionScale is not > 0)
            screenResolutionScale = 1;
    }

    private static void Change<T>(ref T option, T value, Signal<T> changed)
        where T : IEquatable<T>
    {
        if (option.Equals(value))
            return;

        // The field is set before the signal is raised, so a listener that reads the option back
        // finds the new value.
        option = value;
        changed.Raise(value);
    }
}
