/*
 * Drives a lone player by held keys through places that are hard on the camera or on movement, and
 * takes a picture at each. Both sets of shots get their player from Join, which starts a match on
 * the given map and fields the player for blue.
 */
namespace Playtest;

/// <summary>The player's own view: with its back to a wall, and of ladders, water and strips.</summary>
public static class DrivingShots
{
    public static void Cornered(Shoot shoot)
    {
        var player = Join(shoot, "Refinery");
        foreach (string character in (string[])["Strider", "Bulwark", "Scorpion", "Tusker", "Pilot"])
        {
            player.Equip(character);
            player.Respawn();
            player.Place(new Vector3(0, 0, -97), lookingAt: Vector3.Zero);
            // Walking backwards for 2.5 seconds presses the player against whatever is behind it.
            player.Hold(Key.S, 2.5);
            // Placing it where it already stands only turns its view back to the middle.
            player.Place(player.Position, lookingAt: Vector3.Zero);
            shoot.Take($"cornered-{character}");
        }
    }

    public static void Terrain(Shoot shoot)
    {
        var player = Join(shoot, "Harbour");
        player.Do(() => player.Character.Spawnable.Respawn(false));
        shoot.Simulation.Run(0.4);
        shoot.Take("terrain-respawn");

        player.Place(new Vector3(-36, 22, -12), lookingAt: new Vector3(-30, 0, -40));
        // The fall from height 22 is timed by its end: the picture comes 0.2 seconds after the
        // water is reached.
        shoot.Simulation.RunUntil(() => player.Get(() => player.Character.Movable.IsInWater));
        shoot.Simulation.Run(0.2);
        shoot.Take("terrain-splash");

        player.Place(new Vector3(-36, -10, -18), lookingAt: new Vector3(-36, 0, -40));
        shoot.Take("terrain-under-water");
        player.Hold(Key.W, 1.2);
        shoot.Take("terrain-ladder");

        // A second match on another map replaces the player, so the steps below act on the new
        // one.
        player = Join(shoot, "Stadium");
        player.Place(new Vector3(50, 0, -26), lookingAt: new Vector3(50, 0, 0));
        player.Do(() => player.Character.Damagable.Health *= 0.2f);
        player.Hold(Key.W, 1);
        shoot.Take("terrain-speed-strip");
    }

    private static Player Join(Shoot shoot, string map)
    {
        var match = new Match(shoot.Simulation, map);
        var player = match.Start(shoot.Open());
        match.Enter(player);
        player.TakeTheField(Teams.Blue);
        return player;
    }
}
