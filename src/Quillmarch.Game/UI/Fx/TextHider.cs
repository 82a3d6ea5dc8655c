/*
 * Checks the score each frame and, at exactly 100, writes the praise and hands the label to a
 * routine that waits and then fades it.
 */
namespace Quillmarch.Game.UI;

/// <summary>Fades a text out after a while, and praises a score of 100.</summary>
public sealed class TextHider : Component
{
    private const int AmazingScore = 100;

    public int newScore;
    public Label? amazingText;

    public IEnumerator<Wait> HideTextWithDelay(Label? text, float delayBeforeHide, float fadeOutTime)
    {
        if (!text.Exists())
            yield break;

        yield return Wait.Seconds(delayBeforeHide);
        // The label may be destroyed between frames, so it is checked before each step. With a
        // fade of 2 seconds, alpha is 0.75 after half a second.
        for (float elapsed = 0; elapsed < fadeOutTime && text.Exists(); elapsed += Time.Delta)
        {
            text.Color = text.Color with { A = 1 - elapsed / fadeOutTime };
            yield return Wait.Frame;
        }
    }

    protected override void OnUpdate()
    {
        if (newScore != AmazingScore || !amazingText.Exists())
            return;

        amazingText.Text = "Amazing!";
        StartRoutine(HideTextWithDelay(amazingText, delayBeforeHide: 3, fadeOutTime: 1));
    }
}
