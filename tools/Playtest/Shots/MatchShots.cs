namespace Playtest;

/// <summary>Pictures of real matches, played by bots and an autopilot.</summary>
public static class MatchShots
{
    private const string Map = "Refinery";

    /// <summary>Plays until the room is full and the shown client is trading fire.</summary>
    public static void StartFight(Shoot shoot)
    {
        shoot.Simulation.Preloads = true;
        var player = Enter(shoot);
        player.StartAutopilot();
        shoot.Simulation.RunUntil(() => player.Get(() => NetPlayer.playersInScene.Count == MatchPlan.RoomSize), 60);
        shoot.Simulation.RunUntil(
            () =>
                player.Engine.Input.Held(Key.MouseLeft)
                && player.Get(() => NetPlayer.LocalPlayer!.Damagable.HealthFactor is > 0.8f and < 1),
            240
        );
    }

    public static void Banner(Shoot shoot)
    {
        Enter(shoot);
        shoot.Simulation.Run(2);
        shoot.Take("mode-banner");
    }

    private static Player Enter(Shoot shoot)
    {
        var match = new Match(shoot.Simulation, Map) { HasBots = true };
        var player = match.Start(shoot.Open());
        match.Enter(player);
        return player;
    }
}
