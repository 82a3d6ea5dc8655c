/*
 * Turns two signals of NetCTFFlag into notices: a new carrier means taken, while the dropped state
 * tells a drop from a return. Both end in Announce, which picks the text and colour by the flag's
 * own team.
 */
namespace Quillmarch.Game.Modes;

/// <summary>Announces flags taken, dropped and returned, and tells a carrier what to do with theirs.</summary>
public sealed class FlagNoticesUI : Component
{
    private const float ShowTime = 3;

    public SoundClip? ourFlagTakenClip;
    public SoundClip? enemyFlagTakenClip;
    public SoundClip? droppedClip;
    public SoundClip? returnedClip;
    public Sprite? icon;

    /// <summary>Shown while the local player has the enemy's flag.</summary>
    public SceneObject carrierPrompt = null!;

    protected override void OnEnable()
    {
        WhileEnabled(NetCTFFlag.OnCarrierChangedEvent, OnCarrierChanged);
        WhileEnabled(NetCTFFlag.OnIsDroppedChangedEvent, OnIsDroppedChanged);
    }

    private void OnCarrierChanged(NetCTFFlag flag, NetPlayer? carrier)
    {
        // Asks the enemy's flag, not the one that changed, so that news of our own flag does not
        // hide the prompt.
        carrierPrompt.SetActive(NetCTFFlag.EnemyFlag?.Carrier is { IsLocalPlayer: true });
        if (carrier is not null)
            Announce(
                flag,
                "Taken",
                flag == NetCTFFlag.OurFlag ? ourFlagTakenClip : enemyFlagTakenClip,
                carrier.NickName
            );
    }

    private void OnIsDroppedChanged(NetCTFFlag flag, bool isDropped)
    {
        // A flag also stops being dropped when someone picks it up; with a carrier set, that is
        // left to the Taken notice.
        if (isDropped)
            Announce(flag, "Dropped", droppedClip);
        else if (flag.Carrier is null)
            Announce(flag, "Returned", returnedClip);
    }

    private void Announce(NetCTFFlag flag, string what, SoundClip? clip, string by = "")
    {
        string key = $"GameModes.CTF.{(flag.allyGroup == Teams.Blue ? "Blue" : "Red")}Flag{what}";
        NetInGameUI.ShowNotification(by + key.Localize(), Teams.ColorOf(flag.allyGroup), ShowTime, false, icon);
        AudioManager.Play2D(clip);
    }
}
