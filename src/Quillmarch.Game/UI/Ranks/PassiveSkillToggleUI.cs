/*
 * Draws one skill's state from the save and lets the player change it through the shared dialog.
 * OnToggle picks one of three dialogs, two of which have a button that leads to EnableSkill or
 * DisableSkill. Both go through Switch, which sets the new state, redraws this entry and refreshes
 * the text of available points.
 */
namespace Quillmarch.Game.UI;

/// <summary>One skill on the skills screen, with the dialog that switches it.</summary>
public sealed class PassiveSkillToggleUI : Component
{
    public Picture iconImage = null!;
    public Picture enabledImage = null!;
    public Label countText = null!;
    public Label? nameText;
    public PassiveSkill? skill;

    /// <summary>
    /// Comparing with null gives false, so a missing manager or skill counts as not affordable.
    /// Having exactly the required points is enough.
    /// </summary>
    private bool IsAffordable => PassiveSkillsManager.instance?.AvailableSkillPointsCount >= skill?.pointsCountRequired;

    public void OnToggle()
    {
        if (skill is null || ModalDialog.Instance is not { } dialog)
            return;

        string name = skill.localizedNameKey.Localize();
        string description = skill.localizedDescriptionKey.Localize();
        string cancel = "SkillModalDialog.CancelBtn".Localize();
        if (SaveUtility.GetSkillEnabled(skill))
            dialog.Show(
                name,
                description,
                "SkillModalDialog.DisableBtn".Localize(),
                cancel,
                skill.iconSprite,
                DisableSkill,
                null
            );
        else if (IsAffordable)
            dialog.Show(
                name,
                description,
                "SkillModalDialog.EnableBtn".Localize(),
                cancel,
                skill.iconSprite,
                EnableSkill,
                null
            );
        else
        {
            string points = "SkillModalDialog.PointsRequired".Localize() + skill.pointsCountRequired;
            // The only button carries the cancel caption and no action, so it just closes the
            // dialog.
            dialog.Show(name, $"{description}\n\n{points}", cancel, null, skill.iconSprite);
        }
    }

    public void EnableSkill()
    {
        // Checked again, because the points may have changed while the dialog was open.
        if (IsAffordable)
            Switch(true);
    }

    public void DisableSkill() => Switch(false);

    public void UpdateUI()
    {
        if (skill is null)
            return;

        bool isEnabled = SaveUtility.GetSkillEnabled(skill);
        iconImage.Sprite = skill.iconSprite;
        nameText?.Key = skill.localizedNameKey;
        enabledImage.Object.SetActive(isEnabled);
        // A skill that costs 3 reads "3 / 3" when enabled and "0 / 3" otherwise.
        countText.Text = $"{(isEnabled ? skill.pointsCountRequired : 0)} / {skill.pointsCountRequired}";
        countText.Color = isEnabled ? Color.Black : Color.White;
        Get<Button>()?.IsSelected = isEnabled;
    }

    /// <summary>A profile from the cloud may have come in while the screen was hidden.</summary>
    protected override void OnEnable() => UpdateUI();

    protected override void OnStart() => UpdateUI();

    private void Switch(bool isEnabled)
    {
        // Has to come first, since UpdateUI reads the state back from the save.
        skill?.SetEnabled(isEnabled);
        UpdateUI();
        PassiveSkillsManager.instance?.UpdateAvailableSkillPointsText();
    }
}
