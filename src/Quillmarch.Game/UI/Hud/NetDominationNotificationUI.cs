/*
 * Joins a localized phrase and the other player's name into one label, the name last when the
 * local player is the one acting and first otherwise.
 */
namespace Quillmarch.Game.UI;

/// <summary>The notice of a domination or a revenge between the local player and another.</summary>
public sealed class NetDominationNotificationUI : Component
{
    public Label text = null!;

    public void InitDominationUI(string playerName, bool isLocalPlayerDominating) =>
        Show(
            isLocalPlayerDominating
                ? "NetMatchEvents.YouAreDominatingPlayer".Localize() + playerName
                : playerName + "NetMatchEvents.PlayerIsDominatingYou".Localize()
        );

    public void InitRevengeUI(string playerName, bool isLocalPlayerRevenging) =>
        Show(
            isLocalPlayerRevenging
                ? "NetMatchEvents.YouGotRevengeOnPlayer".Localize() + playerName
                : playerName + "NetMatchEvents.PlayerGotRevengeOnYou".Localize()
        );

    /// <summary>
    /// The message is already localized and contains a player's name, so the label must draw it as
    /// it stands and not take it for a key.
    /// </summary>
    private void Show(string message) => (text.Literal, text.Text) = (true, message);
}
