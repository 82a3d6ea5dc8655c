/*
 * Writes the current rank's name into the notice each time it is enabled, and gives the object
 * back to the pool showTime seconds after it is spawned.
 */
namespace Quillmarch.Game.UI;

/// <summary>The pooled notice of a promotion in a match.</summary>
public sealed class NewRankAchievedNotificationUI : Component
{
    public Label? descriptionText;
    public Label? rankNameText;
    public float showTime = 4;

    protected override void OnEnable()
    {
        // Without both labels and the manager, the old texts stay.
        if (descriptionText is null || rankNameText is null || RanksManager.instance is not { } ranks)
            return;

        descriptionText.Text = "Ranks.NewRankAchievedNotification.Description".Localize();
        rankNameText.Text = ranks.GetCurrentRankName(localized: true);
    }

    protected override void OnSpawned() => Pool.Despawn(Object, showTime);
}
