namespace Quillmarch.Game.Core;

/// <summary>
/// The root of the boot scene: applies the options, opens the main menu and counts the play time. It outlives every
/// scene, and everything else reaches the game-wide settings through it.
/// </summary>
public sealed class GameManager : Component
{
    public const string MainMenuScene = "MainMenu";

    private const string FirstLaunchKey = "firstLaunch";
    private const float PlayTimeInterval = 15;
    private const int PhoneScreenWidth = 1080;
    private const int QualityWithoutGraphicsCard = 1;

    /// <summary>A scale above this saves too little to be worth the blur.</summary>
    private const float LargestReducedScale = 0.9f;

    public static string firstSceneName = MainMenuScene;

    /// <summary>The scene that the loading screen is to load.</summary>
    public static string levelNameAfterLoadingScreen = "";

    public PlayerCharactersCollection playerCharactersCollection = null!;
    public GameSettings settings = null!;
    public Picture? faderImage;

    /// <summary>Shown and hidden by the ShowFPS button.</summary>
    public SceneObject? frameRateWindow;

    private double lastSavedTimeSinceStartup;

    /// <summary>Null only when a scene was started without the boot scene.</summary>
    public static GameManager? Instance
    {
        get => field.OrNull();
        private set;
    }

    public static bool isFirstLaunch { get; private set; }
    public static int screenNativeWidth => (int)App.Engine.Graphics.ScreenSize.X;
    public static int screenNativeHeight => (int)App.Engine.Graphics.ScreenSize.Y;

    /// <summary>Applies and stores the nearest level that exists, and returns it.</summary>
    public static int SetGraphicsQualityLevel(int newQualityLevel)
    {
        var graphics = App.Engine.Graphics;
        graphics.QualityIndex = newQualityLevel;
        return Options.Instance.GraphicsQualityLevel = graphics.QualityIndex;
    }

    public static void SetScreenResolutionScale(float scale) =>
        App.Engine.Graphics.RenderScale = Options.Instance.screenResolutionScale =
            scale > LargestReducedScale ? 1 : scale;

    public static void InitScreenResolution()
    {
        if (Options.Instance.screenResolutionScale <= LargestReducedScale)
            SetScreenResolutionScale(Options.Instance.screenResolutionScale);
    }

    public static void OnFirstLaunch()
    {
        isFirstLaunch = true;
        SetLowerResolutionOnMobiles();
        if (App.Engine.Graphics.IsSlow)
        {
            SetGraphicsQualityLevel(QualityWithoutGraphicsCard);
            Options.Instance.SaveToFile();
        }
    }

    public static void SetLowerResolutionOnMobiles()
    {
        if (App.Engine.Platform.IsPhone && screenNativeWidth >= PhoneScreenWidth)
            SetScreenResolutionScale((float)PhoneScreenWidth / screenNativeWidth);
    }

    public static void LoadLevelWithLoadingScreen(string levelName)
    {
        levelNameAfterLoadingScreen = levelName;
        App.Engine.Scenes.Load("LevelLoadingScreen");
    }

    /// <summary>Starts the current map again on every client of the room.</summary>
    public static void RestartCurrentOnlineLevel()
    {
        string level = App.Engine.Scenes.ActiveName;
        App.Engine.Network.LoadScene("Empty");
        App.Engine.Network.LoadScene(level);
    }

    /// <summary>Moves the focus at the end of the frame, when the window that asks has finished opening.</summary>
    public static void FocusUIControl(SceneObject? control) => Instance?.StartRoutine(Focus(control));

    /// <summary>Maps and menus call this when their scene starts. Nothing needs doing for all of them at present.</summary>
    public static void InitLevel() { }

    public void UpdatePlayTime()
    {
        SaveUtility.SetSavedPlayTime(SaveUtility.GetSavedPlayTime() + (float)(Time.Real - lastSavedTimeSinceStartup));
        lastSavedTimeSinceStartup = Time.Real;
    }

    protected override void OnWake()
    {
        if (Instance is null)
        {
            Instance = this;
            return;
        }

        Enabled = false;
        Object.Destroy();
    }

    protected override void OnStart()
    {
        Object.KeepAcrossScenes();
        if (!settings.general.useDefaultLanguage)
            Texts.TrySetLanguage(Engine.Platform.Language);
        faderImage.OrNull()?.Object.SetActive(false);

        InitScreenResolution();
        SetGraphicsQualityLevel(Options.Instance.graphicsQualityLevel);
        if (!Preferences.Has(FirstLaunchKey))
        {
            OnFirstLaunch();
            Preferences.SetInt(FirstLaunchKey, 1);
        }

        Engine.Scenes.Load(firstSceneName);
        WhileAlive(Engine.Scenes.Loaded, _ => UpdatePlayTime());
        Every(PlayTimeInterval, UpdatePlayTime);
    }

    protected override void OnUpdate()
    {
        if (Engine.Input.Pressed("HideUI"))
            settings.general.hideUI = !settings.general.hideUI;
        if (Engine.Input.Pressed("ShowFPS") && frameRateWindow.Exists())
            frameRateWindow.SetActive(!frameRateWindow.ActiveSelf);
    }

    private static IEnumerator<Wait> Focus(SceneObject? control)
    {
        yield return Wait.EndOfFrame;

        // Taking the focus away, even for a moment, would end the typing in a field that opened ready for it.
        if (control.Exists() && App.Engine.UI.Focused?.Object == control)
            yield break;

        App.Engine.UI.Focus(null);
        App.Engine.UI.Focus(control.OrNull());
    }
}
