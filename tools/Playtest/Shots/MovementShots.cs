/*
 * Runs through a table of abilities in a single match, with one bystander of each team standing
 * ahead of the user for scale. For each row, Take equips and respawns the user, returns them to
 * the same spot and sets the aim; Show then presses the button and pictures the result. A new
 * ability needs only a new row.
 */
namespace Playtest;

/// <summary>Every movement ability in use, from its user's seat.</summary>
public static class MovementShots
{
    private static readonly Vector3 Start = new(0, 0, -84);

    private static readonly Use[] Uses =
    [
        new("Tinker", "JetPack", Key.Space, [0.3, 1]),
        new("Longshot", "GrapplingHook", Key.Space, [0.12, 0.25]) { Rise = 3, Aside = 45 },
        new("Jackal", "Booster", Key.Space, [0.05, 0.15]),
        new("Scorpion", "Overdrive", Key.Space, [0.8]) { Walks = true },
        new("Scorpion", "Overdrive", Key.Space, [0.3]) { IsLongPress = true },
        new("Tusker", "Ram", Key.Space, [0.4, 0.6]),
        new("Skyreaver", "Flight", Key.Space, [1]) { Rise = 22 },
        new("Skyreaver", "GroundPound", Key.Q, [0.4, 0.45]),
        new("Mule", "CargoPlatform", Key.E, [0.3, 0.7, 0.7]),
        new("Pilot", "Hoverboard", Key.Space, [0.2, 0.8]),
        new("Pilot", "Parachute", Key.Space, [2.6, 1.5]),
        new("Pilot", "HumanCannon", Key.Q, [0.6, 0.6]) { Rise = 16 },
    ];

    public static void Take(Shoot shoot)
    {
        var match = new Match(shoot.Simulation, "Refinery");
        var user = match.Start(shoot.Open());
        match.Enter(user);
        user.TakeTheField(Teams.Blue);
        match.Join(team: Teams.Red).Place(Start + new Vector3(-10, 0, 4), lookingAt: Start);
        match.Join(team: Teams.Blue).Place(Start + new Vector3(10, 0, 4), lookingAt: Start);
        foreach (var use in Uses)
        {
            user.Equip(use.Character, use.Item);
            // Equip comes first so that the new life starts with the character and item of this
            // row.
            user.Respawn();

            // A pilot's life begins with a use of its own.
            shoot.Simulation.Run(use.Character == "Pilot" ? 14 : 0);
            // Placed only after the wait, so that a pilot too starts from the common spot.
            user.Place(Start, lookingAt: Vector3.Zero);
            // For the grappling hook, Rise 3 and Aside 45 put the target at (45, 8, -34).
            user.AimAt(Start + new Vector3(use.Aside, 5 + use.Rise, 50));
            Show(shoot, user, use);
        }
    }

    private static void Show(Shoot shoot, Player user, Use use)
    {
        user.Hold(use.Button, use.IsLongPress ? 0.5 : 0.03);
        if (use.Walks)
            user.Devices.Press(Key.W);
        foreach (var (index, seconds) in use.Waits.Index())
        {
            // Each wait starts at the picture before it: [0.3, 1] gives pictures 0.3 s and 1.3 s
            // after the press.
            shoot.Simulation.Run(seconds);
            shoot.Take($"movement-{use.Item}{(use.IsLongPress ? "-long" : "")}-{index + 1}");
        }

        // Released even if it wasn't pressed, so that walking never carries over into the next
        // use.
        user.Devices.Release(Key.W);
    }

    /// <param name="Waits">The seconds before each picture.</param>
    private sealed record Use(string Character, string Item, Key Button, double[] Waits)
    {
        /// <summary>
        /// Also adds "-long" to the file name, without which the two Overdrive rows would both
        /// write "movement-Overdrive-1".
        /// </summary>
        public bool IsLongPress { get; init; }
        public bool Walks { get; init; }

        /// <summary>How far above level, and to the right, it aims, 50 units ahead.</summary>
        public float Rise { get; init; }
        public float Aside { get; init; }
    }
}
