/*
 * Polls the match each frame to fill the bar and to turn the time left into a whole number of
 * seconds. A new number is handled once: it shows or hides the text, and a shown number also ticks
 * with animation and sound. Three of those numbers put up a notice as well.
 */
namespace Quillmarch.Game.UI;

/// <summary>The match's clock: a bar that fills, and seconds that tick at a minute, half a minute and the very end.</summary>
public sealed class MatchTimerUI : Component
{
    private const int FinalSeconds = 10;
    private const float WarningShowTime = 3;

    public SceneObject matchTimerLayout = null!;
    public Label matchTimerText = null!;
    public Picture matchTimerBar = null!;
    public Animator? matchTimerIndicatorAnimator;
    public SoundSource? timerTickingAudioSource;
    public SoundClip? TimerInTheMatchEndAudioClip;

    private int shownSeconds;

    protected override void OnUpdate()
    {
        if (NetMatchManager.Instance is not { } match)
            return;

        bool isPlaying = match.CurrentMatchState == NetMatchManager.MatchState.Playing;
        matchTimerLayout.SetActive(isPlaying);
        matchTimerBar.Fill = match.GetMatchProgressFactor;

        // Rounds up by truncating and adding one: 9.4 seconds left gives 9, then 10. The clamp
        // holds the count at 1 once the time has run out, so 0 is never shown.
        int seconds = (int)Math.Clamp(match.maxMatchTime - match.GetMatchTime(), 0, match.maxMatchTime) + 1;
        if (!isPlaying || seconds == shownSeconds)
            return;

        shownSeconds = seconds;
        // Shows 60 down to 56, 30 down to 26, and 10 down to 1.
        bool isShown = seconds is <= FinalSeconds or (> 25 and <= 30) or (> 55 and <= 60);
        matchTimerText.Object.SetActive(isShown);
        if (isShown)
            Tick(seconds);
    }

    private static void Warn(string key, Color color) =>
        NetInGameUI.ShowNotification(key.Localize(), color, WarningShowTime, playSound: true);

    private void Tick(int seconds)
    {
        matchTimerText.SetNumber(seconds);
        matchTimerIndicatorAnimator?.SetTrigger("Score");
        // The clip is swapped before Play, so that the tick at 10 already sounds with it.
        if (seconds <= FinalSeconds)
            timerTickingAudioSource?.Clip = TimerInTheMatchEndAudioClip;
        timerTickingAudioSource?.Play();

        if (seconds == FinalSeconds)
            Warn("NetMatchNotifications.MatchWillEndIn10Seconds", Color.Red);
        else if (seconds == 30)
            Warn("NetMatchNotifications.MatchWillEndIn30Seconds", Color.Yellow);
        else if (seconds == 60)
            Warn("NetMatchNotifications.MatchWillEndIn60Seconds", Color.Green);
    }
}
