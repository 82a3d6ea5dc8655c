/*
 * Plays one match with a user and an enemy on opposite teams, and walks through a table of weapon
 * uses. For each row it equips the user, respawns and places both players, presses the row's key
 * for its time and takes two pictures.
 */
namespace Playtest;

/// <summary>The melee weapons, saws, retractor and auras in use.</summary>
public static class CloseCombatShots
{
    private const double ShortPress = 0.05;
    private const double LongPress = 0.45;

    private static readonly Vector3 Stand = new(0, 0, -62);

    /// <summary>
    /// Press is in seconds, and Distance runs along z from Stand. The pictures follow 0.17 and 0.34
    /// after the press time, so a ShortPress use is seen 0.22 and 0.39 after the key goes down.
    /// </summary>
    private static readonly (string Character, string Item, Key Key, double Press, float Distance)[] Uses =
    [
        ("Tusker", "WarHammer", Key.Q, ShortPress, 7),
        ("Strider", "WarHammer", Key.Q, LongPress, 35),
        ("Strider", "Stiletto", Key.Q, ShortPress, 7),
        ("Strider", "WetFish", Key.Q, ShortPress, 7),
        ("Tinker", "RepairWrench", Key.Q, ShortPress, 7),
        ("Strider", "FrostStaff", Key.Q, 0.9, 12),
        ("Strider", "MendingStaff", Key.Q, 0.9, 12),
        ("Scorpion", "BuzzSaw", Key.Q, ShortPress, 7),
        ("Scorpion", "LeechSaw", Key.MouseLeft, 0.6, 7),
        ("Scorpion", "Retractor", Key.E, 0.15, 22),
        ("Jackal", "EmpGenerator", Key.E, 0.4, 16),
        ("Tusker", "HealingAura", Key.E, ShortPress, 25),
    ];

    public static void Take(Shoot shoot)
    {
        var match = new Match(shoot.Simulation, "Refinery");
        var user = match.Start(shoot.Open());
        match.Enter(user);
        user.TakeTheField(Teams.Blue);
        var enemy = match.Join(team: Teams.Red);
        foreach (var (character, item, key, press, distance) in Uses)
        {
            var target = Stand + new Vector3(3, 0, distance);
            user.Equip(character, item);
            user.Respawn();
            enemy.Respawn();
            enemy.Place(target, lookingAt: Stand);
            user.Place(Stand, lookingAt: target);
            user.AimAt(target + Vector3.Up * 2.5f);
            user.Devices.Press(key);
            shoot.Simulation.Run(press);
            // The left button stays down through both pictures, so LeechSaw is seen still in use.
            if (key != Key.MouseLeft)
                user.Devices.Release(key);
            for (int moment = 1; moment <= 2; moment++)
            {
                shoot.Simulation.Run(0.17);
                // The suffix keeps the two WarHammer rows apart: melee-WarHammer-1 and
                // melee-WarHammer-thrown-1.
                shoot.Take($"melee-{item}{(press == LongPress ? "-thrown" : "")}-{moment}");
            }

            user.Devices.Release(key);
        }
    }
}
