namespace Quillmarch.Game.UI;

/// <summary>What a rank brings: its skill points, and the character that it unlocks.</summary>
public sealed class RankPerksUI : Component
{
    public Label numberText = null!;
    public Label pointsText = null!;

    /// <summary>Shown for a rank that unlocks a character.</summary>
    public SceneObject unlock = null!;
    public Label characterNameText = null!;
    public Picture characterIcon = null!;

    public void Show(int rankID)
    {
        if (GameManager.Instance is not { } game)
            return;

        numberText.SetNumber(rankID + 1);
        pointsText.Text = $"+{game.settings.ranking.ranks.ElementAtOrDefault(rankID)?.skillPointsCount ?? 0}";
        var character = game.playerCharactersCollection.playableCharacters.Find(c =>
            rankID > 0 && c.minRankToUnlock == rankID
        );
        unlock.SetActive(character is not null);
        characterNameText.Key = character?.localizedNameKey ?? "";
        characterIcon.Sprite = character?.icon;
    }
}
