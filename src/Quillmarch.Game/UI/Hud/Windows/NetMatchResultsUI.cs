/*
 * Settles a finished match once for the local player. The match state reaches ShowUI through the
 * state event, or through OnStart if the match is already under way. The first showing picks the
 * winner from the scores, then the reward and sound, then draws the header and the best players,
 * and pays last. _earnedReward doubles as the mark that all this has been done, so it must stay
 * null until then and must not be cleared afterwards.
 */
namespace Quillmarch.Game.UI;

/// <summary>The end of a match: who won, the best players, and the local player's reward, which it pays.</summary>
public sealed class NetMatchResultsUI : Component
{
    /// <summary>
    /// Must differ from Teams.Blue and Teams.Red, because ShowUI tests the winner against it before
    /// it looks at the player's team.
    /// </summary>
    private const int Draw = -1;

    public int bestPlayersCountToShow = 5;
    public SoundClip? victorySound;
    public SoundClip? drawSound;
    public SoundClip? failureSound;

    [Authored]
    private SceneObject _UI = null!;

    [Authored]
    private Picture _headerImage = null!;

    [Authored]
    private Label _headerText = null!;

    [Authored]
    private ColorReference _blueTeamColor = new(Color.Blue);

    [Authored]
    private ColorReference _redTeamColor = new(Color.Red);

    [Authored]
    private ColorReference _otherTeamColor = new(Color.Green);

    [Authored]
    private NetPlayerStatsUI _playerStatsUI = null!;

    [Authored]
    private ScriptablePrice _victoryReward = null!;

    [Authored]
    private ScriptablePrice _failureReward = null!;

    [Authored]
    private ScriptablePrice _drawReward = null!;

    [Authored]
    private RewardUI _rewardsUI = null!;

    private Price? _earnedReward;
    private int _winnersAllyGroup;

    /// <summary>The first showing settles the result and pays; later ones only bring the window back.</summary>
    public void ShowUI(bool show)
    {
        // Comes before the early return, so that a settled window can still be hidden and brought
        // back.
        _UI.SetActive(show);
        if (!show || _earnedReward is not null)
            return;

        // Level scores are tested first, so the last branch means that blue leads. Blue 3 and red
        // 5 give Teams.Red, while 4 and 4 give Draw.
        if (NetGameModeManager.baseInstance is { } mode)
            _winnersAllyGroup =
                mode.BlueScore == mode.RedScore ? Draw
                : mode.RedScore > mode.BlueScore ? Teams.Red
                : Teams.Blue;

        var player = NetPlayer.LocalPlayer;
        // A missing local player is treated as a draw, which also keeps the next case from reading
        // the team of null.
        var (reward, sound) =
            player is null || _winnersAllyGroup == Draw ? (_drawReward, drawSound)
            : player.Damagable.AllyGroup == _winnersAllyGroup ? (_victoryReward, victorySound)
            : (_failureReward, failureSound);
        // Only a victory is scaled. The multiplier is a share on top of the whole, so 0.25 pays
        // 1.25 times the reward.
        _earnedReward =
            reward == _victoryReward
                ? reward.Value.Scaled(1 + PassiveSkillsManager.additionalCoinsMultiplier)
                : reward.Value;

        DrawHeader();
        DrawBestPlayers();
        _rewardsUI.reward = _earnedReward;
        _rewardsUI.UpdateView();
        AudioManager.Play2D(sound);
        // Without a local player the draw reward is still displayed, but nothing is paid.
        if (player is not null)
            _earnedReward.Get(Price.PaymentType.AllCurrencies);
    }

    protected override void OnWake() => WhileAlive(NetMatchManager.OnMatchStateChangedEvent, OnMatchStateChanged);

    protected override void OnStart()
    {
        // A state reached before OnWake subscribed raises no new event, so the current one is read
        // here.
        if (NetMatchManager.Instance is { } match)
            OnMatchStateChanged(match.CurrentMatchState);
    }

    private void OnMatchStateChanged(NetMatchManager.MatchState state) =>
        ShowUI(state == NetMatchManager.MatchState.Finished);

    private void DrawHeader()
    {
        _headerText.Key = Teams.Choose(
            _winnersAllyGroup,
            "NetMatchStatsUI.BlueTeamWins",
            "NetMatchStatsUI.RedTeamWins",
            // Without teams the scores are always level, though somebody has won.
            Teams.AreTwo
                ? "NetMatchStatsUI.Draw"
                : "NetMatchStatsUI.MatchOver"
        );
        _headerImage.Color = Teams.Choose(_winnersAllyGroup, _blueTeamColor, _redTeamColor, _otherTeamColor);
    }

    private void DrawBestPlayers()
    {
        // The sort is stable, so players with equal points keep their order from playersInScene.
        // Take accepts a shorter list: three players give three rows even when five are asked for.
        var best = NetPlayer.playersInScene.OrderByDescending(player => player.PointsCount);
        foreach (var player in best.Take(bestPlayersCountToShow))
            _playerStatsUI.AddCopy().Initialize(player);
    }
}
