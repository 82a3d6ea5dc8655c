namespace Quillmarch.Game.Core;

/// <summary>Uploads the profile at each change of scene, and when the game loses the focus or is closed.</summary>
public sealed class SaveManager : Component
{
    private static bool _progressWasLoaded;

    public static void SaveProgress()
    {
        if (_progressWasLoaded)
            SocialManager.instance?.SaveUserProgressToCloud();
    }

    public static void LoadProgress() => _progressWasLoaded = true;

    protected override void OnWake()
    {
        WhileAlive(Engine.Scenes.Loaded, _ => SaveProgress());
        WhileAlive(Engine.FocusChanged, OnFocusChanged);
        WhileAlive(Engine.Quitting, OnQuitting);
    }

    protected override void OnStart() => LoadProgress();

    private static void OnFocusChanged(bool hasFocus)
    {
        if (!hasFocus)
            SaveProgress();
    }

    private void OnQuitting()
    {
        SaveProgress();
        Engine.Cloud.FinishRequests();
    }
}
