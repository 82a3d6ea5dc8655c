/*
 * Tallies frags, deaths and minutes alive by side, and for bots also by character and gun. A timer
 * keeps a row for each living player, and the frag event looks up those rows, so a death is
 * credited to what the victim last carried. Rows go when a player leaves the game. Ability uses by
 * bots are counted straight from their own event.
 */
namespace Playtest;

/// <summary>Lives in each client and, while that is the master, notes who killed whom with what, and what bots used.</summary>
public sealed class Scorer : Component
{
    private const float LookInterval = 0.25f;

    /// <summary>What each player was when last seen alive, as a death takes its gun away.</summary>
    private readonly Dictionary<NetPlayer, (string Side, string Character, string Gun)> rows = [];
    private readonly Dictionary<(bool IsBot, int Group), string> sideNames = [];
    private MatchLog log = null!;

    public static void Install(MatchLog log) => Resident.Add<Scorer>().log = log;

    protected override void OnStart()
    {
        WhileAlive(NetEvents.OnPlayerFragged, OnPlayerFragged);
        WhileAlive(NetPlayer.OnPlayerRemovedFromGameEvent, player => rows.Remove(player));
        WhileAlive(NetPlayerAbility.OnAnyAbilityUsingStartedEvent, OnAbilityUsed);
        Every(LookInterval, CountTime);
    }

    private static string KindOf(NetPlayer? player) =>
        player is null ? "other"
        : player.IsBot ? "bot"
        : "client";

    private string SideOf(NetPlayer player)
    {
        // Without two teams all players share one group, so sides then differ only by bot or
        // client.
        var key = (player.IsBot, Teams.AreTwo ? player.Damagable.AllyGroup : NetDamagable.NoGroup);
        if (!sideNames.TryGetValue(key, out string? name))
            sideNames[key] = name = $"{Teams.Choose(key.Item2, "blue", "red", "lone")} {KindOf(player)}s";
        return name;
    }

    private void CountTime()
    {
        if (!Network.IsMaster || !NetGameModeManager.IsPlaying)
            return;

        foreach (var player in NetPlayer.playersInScene)
        {
            if (
                player.Damagable.IsDead
                || player.Require<NetCharacterChanger>().CurrentCharacterPreset is not { } character
                || player.Require<NetGunSelector>().CurrentGun.OrNull()?.WeaponPreset is not { } gun
            )
                continue;

            // The row must be stored before the count, which finds its names there and skips a
            // player without one.
            rows[player] = (SideOf(player), character.ID, gun.ID);
            // Each look adds 0.25 / 60 of a minute, so 240 looks make one minute alive.
            Count(player, (0, 0, LookInterval / 60));
        }
    }

    private void Count(NetPlayer? player, Standing more)
    {
        // A killer that was not found, or a player not yet seen alive with a gun, adds nothing
        // here, though the frag itself is still logged.
        if (player is null || !rows.TryGetValue(player, out var row))
            return;

        log.Sides.Tally(row.Side, more);

        // An autopilot plays otherwise than a bot, and would flatter whatever it carries.
        if (!player.IsBot)
            return;

        log.Characters.Tally(row.Character, more);
        log.Guns.Tally(row.Gun, more);
    }

    private void OnPlayerFragged(PlayerFragged frag)
    {
        if (!Network.IsMaster)
            return;

        var (killer, victim) = (NetPlayer.FindByViewID(frag.KillerViewID), NetPlayer.FindByViewID(frag.VictimViewID));
        log.Frags.Add($"{KindOf(killer)} of {KindOf(victim)}");
        Count(victim, (0, 1, 0));
        // Killing oneself counts as a death but not as a frag.
        if (killer != victim)
            Count(killer, (1, 0, 0));
    }

    private void OnAbilityUsed(NetPlayerAbility ability)
    {
        // The pattern also fails on a missing item or preset, so id is read only when both exist.
        if (ability is { IsControlledByBot: true, InstantiatedItem.itemPreset.ID: var id })
            log.BotAbilityUses[id] = log.BotAbilityUses.GetValueOrDefault(id) + 1;
    }
}
