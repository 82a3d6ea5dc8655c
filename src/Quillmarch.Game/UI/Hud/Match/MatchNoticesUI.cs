namespace Quillmarch.Game.UI;

/// <summary>Tells the local player of their frags and deaths, their team, and captured flags.</summary>
public sealed class MatchNoticesUI : Component
{
    private const float ShowTime = 3;
    private const int SelfFragTexts = 7;

    /// <summary>Played when the local player frags another.</summary>
    public SoundClip? fragSound;

    private int toldGroup = NetDamagable.NoGroup;

    protected override void OnEnable()
    {
        WhileEnabled(NetDamagable.OnAllyGroupChangedEvent, OnAllyGroupChanged);
        WhileEnabled(NetSpawnable.OnSpawnEvent, OnSpawn);
        WhileEnabled(NetEvents.OnPlayerFragged, OnPlayerFragged);
        WhileEnabled(NetEvents.OnFlagCaptured, OnFlagCaptured);
    }

    private static void Show(string key, Color color, string name = "") =>
        NetInGameUI.ShowNotification(key.Localize() + name, color, ShowTime, playSound: true);

    private static void ShowWithName(string key, Color color, int viewID)
    {
        if (NetPlayer.FindByViewID(viewID) is { } player)
            Show(key, color, player.NickName);
    }

    /// <summary>
    /// A character that waits off the field, in the garage or for its respawn, hears of its team as it takes the field.
    /// At a map start everyone picks a side at once, blind to the others, and the master may move one of them a moment
    /// later: told at once, that player would read one team and then the other.
    /// </summary>
    private void OnAllyGroupChanged(NetDamagable changed, int group)
    {
        if (!changed.IsDead && changed.IsLocalPlayerGameObject())
            TellTeam(group);
    }

    private void OnSpawn(NetSpawnable spawned)
    {
        if (!spawned.IsLocalPlayerGameObject())
            return;

        int group = NetPlayer.LocalPlayer!.Damagable.AllyGroup;
        if (group != toldGroup)
            TellTeam(group);
    }

    private void TellTeam(int group)
    {
        toldGroup = group;
        if (group == Teams.Blue)
            Show("NetMatchNotifications.YouJoinBlueTeam", Color.Blue);
        else if (group == Teams.Red)
            Show("NetMatchNotifications.YouJoinRedTeam", Color.Red);
    }

    private static void OnFlagCaptured(FlagCaptured capture)
    {
        if (capture.FlagAllyGroup == Teams.Blue)
            ShowWithName("NetMatchNotifications.BlueFlagCaptured", Color.Red, capture.CarrierViewID);
        else
            ShowWithName("NetMatchNotifications.RedFlagCaptured", Color.Blue, capture.CarrierViewID);
    }

    private void OnPlayerFragged(PlayerFragged frag)
    {
        if (NetPlayer.LocalPlayer is not { ViewID: var local })
            return;

        if (frag.VictimViewID == local && frag.KillerViewID == local)
        {
            Show("NetMatchNotifications.YouFraggedYourself" + Random.Range(1, SelfFragTexts + 1), Color.Red);
        }
        else if (frag.VictimViewID == local)
        {
            ShowWithName("NetMatchNotifications.YouBeenFragged", Color.Red, frag.KillerViewID);
        }
        else if (frag.KillerViewID == local)
        {
            ShowWithName("NetMatchNotifications.YouFragged", Color.Green, frag.VictimViewID);
            AudioManager.Play2D(fragSound);
        }
    }
}
