namespace Playtest;

/// <summary>Pictures of real matches, played by bots and an autopilot.</summary>
public static class MatchShots
{
    private static readonly string[] Maps =
    [
        "Refinery",
        "Outpost",
        "Harbour",
        "Ruins",
        "Railyard",
        "Summit",
        "Stadium",
        "Bastion",
        "Goldmine",
    ];

    public static IEnumerable<Shot> All() => Maps.Select(map => new Shot($"match-{map}", shoot => Play(shoot, map)));

    /// <summary>What a player sees of a mode, from its banner through a fight and a death to its results.</summary>
    private static void Play(Shoot shoot, string map)
    {
        var simulation = shoot.Simulation;
        var player = Fight.Enter(simulation, shoot.Open(), map);
        simulation.Run(2);
        Take("banner");

        Fight.PlayUntilUnderFire(simulation, player);
        Take("fight");

        player.Do(() =>
        {
            var me = NetPlayer.LocalPlayer!;
            me.Damagable.TakeDamage(1e9f, Autopilot.NearestEnemy(me)!.Damagable);
        });
        simulation.Run(2.6);
        Take("death");

        player.Do(() => NetMatchManager.Instance!.CurrentMatchState = NetMatchManager.MatchState.Finished);
        simulation.Run(0.5);
        Take("results");

        void Take(string moment)
        {
            shoot.Window.Draw();
            shoot.Take($"match-{map}-{moment}");
        }
    }
}
