namespace Quillmarch.Game.UI;

/// <summary>The player's rank and the way to the next, as a button that opens the ranks window.</summary>
public sealed class RanksButtonUI : Component
{
    public Picture? progressToNextRankBar;
    public Label? rankText;

    /// <summary>Draws attention while skill points wait to be spent.</summary>
    public SceneObject? effect;

    /// <summary>Offers the new-rank window after a promotion.</summary>
    public SceneObject? promotionButton;

    public void RanksButtonPressed() => RanksManager.instance?.ShowRanksWindowUI();

    public void PromotionButtonPressed()
    {
        RanksManager.instance?.ShowNewRankAchievedUI();
        UpdateView();
    }

    protected override void OnEnable()
    {
        WhileEnabled(RanksManager.OnRankChangedEvent, _ => UpdateView());
        WhileEnabled(SaveUtility.OnCurrentRankIDChangedEvent, _ => UpdateView());
        WhileEnabled(SaveUtility.OnFameChangedEvent, _ => UpdateView());
        WhileEnabled(PassiveSkill.OnPassiveSkillStateChangedEvent, (_, _) => UpdateView());
        UpdateView();
    }

    private void UpdateView()
    {
        if (RanksManager.instance is not { } ranks)
            return;

        rankText?.Text = ranks.GetCurrentRankName(localized: true);
        progressToNextRankBar?.Fill = ranks.GetCurrentRankProgressFactor();
        effect?.SetActive(PassiveSkillsManager.instance?.AvailableSkillPointsCount > 0);
        promotionButton?.SetActive(ranks.HasUnseenPromotion);
    }
}
