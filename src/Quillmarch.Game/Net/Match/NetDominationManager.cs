/*
 * Two saved counters are kept for each other player, keyed by nickname: kills the local player
 * made on them and kills they made on the local player. A frag involving the local player raises
 * one counter and clears the other, and the values decide which notice and icon appear. Since the
 * counters outlive the scene, icons are restored from them when players arrive.
 */
namespace Quillmarch.Game.Net;

/// <summary>
/// Counts the kills in a row between the local player and each other one, across matches, and announces domination and
/// revenge. Nothing of it is sent.
/// </summary>
public sealed class NetDominationManager : NetBehaviour
{
    private const int KillsToDominate = 4;

    public Template? netDominationUIPrefab;

    /// <summary>Shown over a player who dominates the local one.</summary>
    public Sprite? enemyDominateSprite;

    /// <summary>Shown over a player whom the local one dominates.</summary>
    public Sprite? youDominateSprite;

    protected override void OnEnable()
    {
        WhileEnabled(NetEvents.OnPlayerFragged, OnPlayerFragged);
        WhileEnabled(NetPlayer.OnPlayerAddedToSceneEvent, RefreshIcon);
        // Repeats the pass over players who were already in the scene when the local one arrived.
        WhileEnabled(NetPlayer.OnLocalPlayerAddedToSceneEvent, RefreshAllIcons);
    }

    /// <summary>
    /// True selects the kills that the local player made on the named player, false the kills that
    /// player made on the local one.
    /// </summary>
    private static int GetStreak(string name, bool ofLocalPlayer) =>
        ofLocalPlayer ? SaveUtility.GetKillsCountOfPlayer(name) : SaveUtility.GetKillsCountByPlayer(name);

    private static void SetStreak(string name, bool ofLocalPlayer, int kills)
    {
        if (ofLocalPlayer)
            SaveUtility.SetKillsCountOfPlayer(name, kills);
        else
            SaveUtility.SetKillsCountByPlayer(name, kills);
    }

    private void OnPlayerFragged(PlayerFragged frag)
    {
        if (NetPlayer.LocalPlayer.OrNull() is not { } local)
            return;

        if (frag.VictimViewID == local.ViewID)
            CountKill(FindByViewID<NetPlayer>(frag.KillerViewID), byLocalPlayer: false);
        else if (frag.KillerViewID == local.ViewID)
            CountKill(FindByViewID<NetPlayer>(frag.VictimViewID), byLocalPlayer: true);
    }

    private void CountKill(NetPlayer? other, bool byLocalPlayer)
    {
        // The other player may already have left, and a suicide names the local player as both
        // victim and killer. Neither counts.
        if (other is null || other == NetPlayer.LocalPlayer)
            return;

        string name = other.NickName;
        int streak = GetStreak(name, byLocalPlayer) + 1;
        // Must be read before the counter is cleared below, or revenge could never be detected.
        int brokenStreak = GetStreak(name, !byLocalPlayer);
        SetStreak(name, byLocalPlayer, streak);
        SetStreak(name, !byLocalPlayer, 0);

        // Equality, not at least, announces domination once, on the fourth kill; a fifth shows
        // nothing new.
        if (streak == KillsToDominate)
        {
            SpawnNotice()?.InitDominationUI(name, byLocalPlayer);
            ShowIcon(other, byLocalPlayer);
        }

        // If they had killed the local player four times and now die to them, streak is 1 and
        // brokenStreak is 4, so revenge is announced and their icon is hidden.
        if (brokenStreak >= KillsToDominate)
        {
            SpawnNotice()?.InitRevengeUI(name, byLocalPlayer);
            other.dominationIcon.OrNull()?.Object.SetActive(false);
        }
    }

    private void RefreshAllIcons(NetPlayer localPlayer)
    {
        foreach (var player in NetPlayer.playersInScene)
            RefreshIcon(player);
    }

    private void RefreshIcon(NetPlayer player)
    {
        if (player == NetPlayer.LocalPlayer)
            return;

        if (GetStreak(player.NickName, ofLocalPlayer: false) >= KillsToDominate)
            ShowIcon(player, isLocalPlayerDominating: false);
        else if (GetStreak(player.NickName, ofLocalPlayer: true) >= KillsToDominate)
            ShowIcon(player, isLocalPlayerDominating: true);
    }

    private void ShowIcon(NetPlayer player, bool isLocalPlayerDominating)
    {
        if (!player.dominationIcon.Exists())
            return;

        player.dominationIcon.Sprite = isLocalPlayerDominating ? youDominateSprite : enemyDominateSprite;
        player.dominationIcon.Object.SetActive(true);
    }

    /// <summary>
    /// Without a prefab the result is null and callers skip the notice, while counters and icons
    /// still change.
    /// </summary>
    private NetDominationNotificationUI? SpawnNotice() =>
        netDominationUIPrefab is null
            ? null
            : Pool.Spawn(netDominationUIPrefab, Vector3.Zero).Get<NetDominationNotificationUI>();
}
