namespace Quillmarch.Game.UI;

/// <summary>The two teams' scores, each with a bar towards the winning score.</summary>
public sealed class TeamScoreUI : Component
{
    /// <summary>Left out where the mode's manager writes the numbers.</summary>
    public Label? blueScoreText;

    public Label? redScoreText;
    public Picture? blueBar;
    public Picture? redBar;

    protected override void OnUpdate()
    {
        if (NetGameModeManager.baseInstance is not { } mode)
            return;

        blueScoreText?.SetNumber(mode.ShownScore(mode.BlueScore));
        redScoreText?.SetNumber(mode.ShownScore(mode.RedScore));
        blueBar?.Fill = Mix.Clamp01(mode.BlueScore / (float)mode.winningScore);
        redBar?.Fill = Mix.Clamp01(mode.RedScore / (float)mode.winningScore);
    }
}
