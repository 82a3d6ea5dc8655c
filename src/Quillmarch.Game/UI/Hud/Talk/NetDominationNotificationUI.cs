/*
 * Shows a pooled notice with a message, two icons and a sound, and returns it to the pool after
 * showTime. The two Init methods pick the wording, sound group and sprite by the local player's
 * side, and both end in Show. The static newest is shared by all instances, so that a new notice
 * can send the former one back first.
 */
namespace Quillmarch.Game.UI;

/// <summary>The notice of a domination or a revenge between the local player and another. It comes from the pool.</summary>
public sealed class NetDominationNotificationUI : Component
{
    private static NetDominationNotificationUI? newest;

    public Label text = null!;
    public Picture icon1 = null!;
    public Picture icon2 = null!;
    public Sprite dominationSprite = null!;
    public Sprite revengeSprite = null!;
    public SoundsContainer? soundsContainer;
    public float showTime = 4;

    /// <summary>
    /// The name follows the localized phrase when the local player dominates and precedes it
    /// otherwise. No space is added between them, so the phrase must carry its own.
    /// </summary>
    public void InitDominationUI(string playerName, bool isLocalPlayerDominating)
    {
        if (isLocalPlayerDominating)
            Show("NetMatchEvents.YouAreDominatingPlayer".Localize() + playerName, "YouDominating", revengeSprite);
        else
            Show(playerName + "NetMatchEvents.PlayerIsDominatingYou".Localize(), "EnemyDominating", dominationSprite);
    }

    public void InitRevengeUI(string playerName, bool isLocalPlayerRevenging)
    {
        if (isLocalPlayerRevenging)
            Show("NetMatchEvents.YouGotRevengeOnPlayer".Localize() + playerName, "YourRevenge", dominationSprite);
        else
            Show(playerName + "NetMatchEvents.PlayerGotRevengeOnYou".Localize(), "EnemyRevenge", dominationSprite);
    }

    /// <summary>
    /// A pooled object may be shown again while it is still the newest; without the comparison with
    /// this it would despawn itself here.
    /// </summary>
    private void Show(string message, string soundGroup, Sprite sprite)
    {
        // All notices appear in one place.
        if (newest.Exists() && newest != this)
            Pool.Despawn(newest.Object);
        newest = this;

        (text.Literal, text.Text) = (true, message);
        icon1.Sprite = icon2.Sprite = sprite;
        soundsContainer?.PlayRandomClip(soundGroup, 1);
        Pool.Despawn(Object, showTime);
    }
}
