/*
 * Draw sets the panel from a character's preset and the save, and remembers nothing between calls.
 * It therefore has to run again after a purchase or a change of the driven character, which
 * GarageManager does through UpdateActiveCharacterUI.
 */
namespace Quillmarch.Game.UI;

/// <summary>Describes the viewed character, and shows what stands between the player and driving it.</summary>
public sealed class GarageCharacterPanel : Component
{
    /// <summary>The multiplier that fills a bar.</summary>
    private const float FullBar = 1.6f;

    public Picture carLockImage = null!;
    public Label carBuyCostText = null!;
    public Label carDescriptionText = null!;
    public SceneObject carCostLayout = null!;
    public Button buyCarButton = null!;
    public Button driveCarButton = null!;
    public NotEnoughtCoinsButton? notEnoughCoinsToBuyCarButton;

    /// <summary>Shown while the character is locked by rank.</summary>
    public SceneObject descriptionPanel = null!;
    public Label statsMechNameText = null!;
    public Label statsMechDescriptionText = null!;
    public Picture statsArmorBar = null!;
    public Picture statsEngineBar = null!;

    /// <summary>The statistics whose multipliers the two bars show.</summary>
    public PlayerStatType? armorStat;
    public PlayerStatType? engineStat;
    public Label carLevelIDText = null!;

    public void Draw(PlayerCharacterPreset character)
    {
        bool isCurrent = character.ID == SaveUtility.GetCurrentCharacterID();
        bool isLocked = !SaveUtility.GetCharacterIsBought(character.ID);
        // A rank lock implies isLocked, as it too requires that the character is not bought. The
        // reverse does not hold: with the rank reached, an unbought character is locked but not
        // rank-locked.
        bool isRankLocked = GarageManager.IsRankLocked(character);
        int currentCarCost = character.cost;

        carCostLayout.SetActive(isLocked && !isCurrent);
        carLockImage.Object.SetActive(isRankLocked);
        descriptionPanel.SetActive(isRankLocked);
        // Buying and driving exclude each other through isLocked. An unbought character that costs
        // 0 gets neither button; GarageManager.ToMainMenuPressed can still take it on leaving.
        buyCarButton.Object.SetActive(isLocked && !isCurrent && !isRankLocked && currentCarCost != 0);
        driveCarButton.Object.SetActive(!isLocked && !isCurrent);
        // The player's money is not compared with the cost here, so this button stays hidden and
        // the cost keeps the good colour.
        notEnoughCoinsToBuyCarButton?.Object.SetActive(false);
        notEnoughCoinsToBuyCarButton?.text = $"{currentCarCost}";

        carBuyCostText.Color = SignalColors.Good;
        carBuyCostText.SetNumber(currentCarCost);
        // Levels count from 0 in the preset and from 1 on screen: level 0 reads as 1.
        carLevelIDText.SetNumber(character.level + 1);
        statsMechNameText.Text = character.localizedNameKey.Localize();
        statsMechDescriptionText.Text = character.localizedDescriptionKey.Localize();
        // Without a rank lock this copies the label set just above, so that assignment has to come
        // first.
        carDescriptionText.Text = isRankLocked
            ? "Garage_RankToUnlockDescription".Localize()
                + GameManager.Instance?.settings.ranking.GetRankName(character.minRankToUnlock, localized: true)
            : statsMechDescriptionText.Text;
        // A multiplier of 0.8 fills half the bar, since 0.8 / 1.6 = 0.5.
        statsArmorBar.Fill = Multiplier(character, armorStat) / FullBar;
        statsEngineBar.Fill = Multiplier(character, engineStat) / FullBar;
    }

    /// <summary>
    /// A character with no modifier for the statistic counts as 1, which fills 0.625 of the bar.
    /// </summary>
    private static float Multiplier(PlayerCharacterPreset character, PlayerStatType? stat) =>
        character.statMultipliers.Find(modifier => modifier.statType == stat)?.Value ?? 1;
}
