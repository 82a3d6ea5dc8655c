/*
 * Draws a random advice and background where there are any, then leaves the rest to the Load
 * routine. That waits for the reading time, chooses the scene and loads it in the background while
 * the bar follows, falling back to the main menu if the scene cannot be loaded.
 */
namespace Quillmarch.Game.UI;

/// <summary>Shows a piece of advice, and loads the scene that <see cref="GameManager"/> was asked for.</summary>
public sealed class LoadingScreenUI : Component
{
    public Picture progressBarImage = null!;
    public Picture? backgroundImage;
    public List<Sprite> backgroundSprites = [];

    [TextKey]
    public List<string> randomAdvicesKeys = [];
    public Label? adviceText;

    /// <summary>Seconds to read the advice in, before the loading begins.</summary>
    public float readingTime = 2;

    private SceneLoad? asyncOperation;
    private string nextLevelName = "";

    protected override void OnStart()
    {
        // The scene before may have left the clock stopped.
        Time.Scale = 1;
        if (randomAdvicesKeys.Count > 0)
            adviceText?.Text = randomAdvicesKeys.Random().Localize();
        if (backgroundSprites.Count > 0)
            backgroundImage?.Sprite = backgroundSprites.Random();
        StartRoutine(Load());
    }

    private IEnumerator<Wait> Load()
    {
        yield return Wait.Seconds(readingTime);
        // The pattern needs at least one character, so both null and an empty name lead to the
        // main menu.
        nextLevelName = GameManager.levelNameAfterLoadingScreen is [_, ..] level ? level : GameManager.MainMenuScene;
        if (!Engine.Scenes.CanLoad(nextLevelName))
        {
            Engine.Scenes.Load(GameManager.MainMenuScene);
            yield break;
        }

        asyncOperation = Engine.Scenes.LoadInBackground(nextLevelName)!;
        // Keeps the new scene from taking over before the bar has been filled.
        asyncOperation.AllowActivation = false;
        while (asyncOperation.Progress < SceneLoad.Ready)
        {
            progressBarImage.Fill = asyncOperation.Progress;
            yield return Wait.Frame;
        }

        // The loop draws only values below SceneLoad.Ready, so the full bar is set by hand.
        progressBarImage.Fill = 1;
        asyncOperation.AllowActivation = true;
        GC.Collect();
    }
}
