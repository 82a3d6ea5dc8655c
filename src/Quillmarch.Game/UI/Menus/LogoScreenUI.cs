/*
 * Plays as two runs of Fade that share the state field. The first fades in, waits for showTime and
 * starts the second, which fades out and loads the main menu.
 */
namespace Quillmarch.Game.UI;

/// <summary>Fades the logo in and out, and then opens the main menu.</summary>
public sealed class LogoScreenUI : Component
{
    public const string SceneName = "Logo";

    public Picture? logoImage;

    /// <summary>More that fades with the picture.</summary>
    public CanvasGroup? caption;
    public float fadeTime = 2;
    public float showTime = 5;

    private State state = State.isFadingIn;

    public enum State
    {
        isShowing,
        isFadingIn,
        isFadingOut,
    }

    public IEnumerator<Wait> Fade(bool fadeIn)
    {
        for (float elapsed = 0; elapsed < fadeTime; elapsed += Time.Delta)
        {
            // With a fadeTime of 2, half a second gives 0.25 on the way in and 0.75 on the way
            // out.
            SetAlpha(fadeIn ? elapsed / fadeTime : 1 - elapsed / fadeTime);
            yield return Wait.Frame;
        }
        // The loop stops short of the exact end value, and does not run at all when fadeTime is 0.
        SetAlpha(fadeIn ? 1 : 0);

        // The state, not fadeIn, tells the runs apart, so it must have changed before the second
        // one starts.
        if (state != State.isFadingIn)
        {
            Engine.Scenes.Load(GameManager.MainMenuScene);
            yield break;
        }

        state = State.isShowing;
        yield return Wait.Seconds(showTime);
        state = State.isFadingOut;
        StartRoutine(Fade(fadeIn: false));
    }

    protected override void OnStart()
    {
        Time.Scale = 1;
        if (logoImage.Exists())
            StartRoutine(Fade(fadeIn: true));
    }

    private void SetAlpha(float alpha)
    {
        logoImage?.Color = Color.White with { A = alpha };
        caption?.Alpha = alpha;
    }
}
