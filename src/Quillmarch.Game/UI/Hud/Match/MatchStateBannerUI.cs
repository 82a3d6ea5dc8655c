/*
 * Redraws the whole banner from the match state: the layout, the countdown and the text key are
 * set together in one method. The state signal calls that method while the component is enabled,
 * and a call at start covers a state reached before this component was listening. The countdown's
 * number arrives by a signal of its own.
 */
using static Quillmarch.Game.Net.NetMatchManager;

namespace Quillmarch.Game.UI;

/// <summary>The banner that says what the match is waiting for, and then that it has begun.</summary>
public sealed class MatchStateBannerUI : Component
{
    private const float StartedSeconds = 2;

    public SceneObject matchStateNotificationLayout = null!;
    public Label matchStateNotificationText = null!;
    public Label matchStateNotificationCountdown = null!;

    private Routine? hiding;

    protected override void OnEnable()
    {
        WhileEnabled(OnMatchStateChangedEvent, Show);
        WhileEnabled(OnCountdownToMatchStartChangedEvent, matchStateNotificationCountdown.SetNumber);
    }

    protected override void OnStart()
    {
        if (Instance is { } match)
            Show(match.CurrentMatchState);
    }

    private void Show(MatchState state)
    {
        // A hide still pending from an earlier Playing state would otherwise switch off the banner
        // of the state that followed it.
        hiding?.Stop();
        matchStateNotificationLayout.SetActive(state != MatchState.Finished);
        matchStateNotificationCountdown.Object.SetActive(state == MatchState.WaitingForMatchStart);
        matchStateNotificationText.Key = state switch
        {
            MatchState.WaitingForPlayers => "NetMatchStates.WaitingForPlayers",
            MatchState.WaitingForMatchStart => "NetMatchStates.CountdownToMatchStart",
            MatchState.Playing => "NetMatchStates.Playing",
            _ => "",
        };
        if (state == MatchState.Playing)
            hiding = After(StartedSeconds, () => matchStateNotificationLayout.SetActive(false));
    }
}
