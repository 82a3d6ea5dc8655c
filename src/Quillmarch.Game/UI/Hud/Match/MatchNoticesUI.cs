namespace Quillmarch.Game.UI;

/// <summary>Tells the local player of their frags and deaths, their team, and captured flags.</summary>
public sealed class MatchNoticesUI : Component
{
    private const float ShowTime = 3;
    private const int SelfFragTexts = 7;

    /// <summary>Played when the local player frags another.</summary>
    public SoundClip? fragSound;

    protected override void OnEnable()
    {
        WhileEnabled(NetDamagable.OnAllyGroupChangedEvent, OnAllyGroupChanged);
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

    private static void OnAllyGroupChanged(NetDamagable changed, int group)
    {
        if (!changed.IsLocalPlayerGameObject())
            return;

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
