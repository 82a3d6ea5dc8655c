/*
 * One listener remembers whom the local player healed last and when; the other checks each kill
 * against that memory. Only the latest healed target counts, so healing a second ally drops the
 * first.
 */
namespace Quillmarch.Game.Weapons;

/// <summary>A point and fame when the one whom the player has just healed makes a kill.</summary>
public sealed class FragForHealingPassiveSkill : PassiveSkill
{
    private const float NotificationSeconds = 3;

    public float fameToAdd = 250;
    public float maxTimeSinceLastHealingToGetRewardOnFrag = 5;

    private float lastHealingRecievedTime;
    private NetDamagable? lastHealedDamagable;
    private string notificationPart1 = "";
    private string notificationPart2 = "";

    public override void SetEnabled(bool isEnabled)
    {
        base.SetEnabled(isEnabled);
        notificationPart1 = "PassiveSkills.FragForHealing.NotificationPart1".Localize();
        notificationPart2 = "PassiveSkills.FragForHealing.NotificationPart2".Localize();
        ListenWhileEnabled(NetDamagable.OnMyHealingRecievedEvent, OnPlayerHealingRecieved);
        ListenWhileEnabled(NetEvents.OnPlayerFragged, OnNetworkEvent);
    }

    private void OnPlayerHealingRecieved(NetDamagable healedDamagable, float recievedHealingAmount, int healerViewID)
    {
        if (healerViewID == NetPlayer.LocalPlayer?.ViewID)
            (lastHealedDamagable, lastHealingRecievedTime) = (healedDamagable, Engine.Time.Now);
    }

    private void OnNetworkEvent(PlayerFragged frag)
    {
        // With a window of 5 seconds, a heal at 10 rewards a kill at 14.9 but not at 15. If nobody
        // was healed, or the healed one is gone, the ID compared is null and no killer matches.
        if (
            NetPlayer.LocalPlayer is not { } player
            || frag.KillerViewID != lastHealedDamagable.OrNull()?.ViewID
            || Engine.Time.Now - lastHealingRecievedTime >= maxTimeSinceLastHealingToGetRewardOnFrag
        )
            return;

        // The point is given before the checks below, so it counts even when the killer or victim
        // is not a player or there is no UI; the notice and the fame need all three.
        player.PointsCount++;
        if (
            NetPlayer.FindByViewID(frag.KillerViewID) is null
            || NetPlayer.FindByViewID(frag.VictimViewID) is not { } victim
            || NetInGameUI.Instance is null
        )
            return;

        NetInGameUI.ShowNotification(
            player.NickName + notificationPart1 + notificationPart2 + victim.NickName,
            new Color(0, 1, 1, 1),
            NotificationSeconds,
            playSound: true
        );
        SaveUtility.IncreaseFameAmount(fameToAdd);
    }
}
