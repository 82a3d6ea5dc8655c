namespace Playtest;

/// <summary>Brings a client into the thick of a full room of bots, to be looked at or listened to.</summary>
public static class Fight
{
    private const string DefaultMap = "Refinery";

    public static void Join(Simulation simulation, Client client) =>
        PlayUntilUnderFire(simulation, Enter(simulation, client, DefaultMap));

    public static Player Enter(Simulation simulation, Client client, string map)
    {
        var match = new Match(simulation, map) { HasBots = true };
        var player = match.Start(client);
        match.Enter(player);
        return player;
    }

    /// <summary>Lets the autopilot play until the room is full and the player, freshly hurt, is shooting.</summary>
    public static void PlayUntilUnderFire(Simulation simulation, Player player)
    {
        player.StartAutopilot();
        simulation.RunUntil(() => player.Get(() => NetPlayer.playersInScene.Count == MatchPlan.RoomSize), 60);
        simulation.RunUntil(
            () =>
                player.Engine.Input.Held(Key.MouseLeft)
                && player.Get(() => NetPlayer.LocalPlayer!.Damagable.HealthFactor is > 0.6f and < 1),
            240
        );
    }
}
