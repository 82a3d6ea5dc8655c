/*
 * Photographs each entry of a table of gear twice, first used by the watcher and then by the
 * enemy, by swapping which player is user and which is other. Both players are equipped and
 * respawned before each use, then put on fixed spots, so every picture has the same layout. The
 * key is held, the entry's wait runs, and the picture is taken.
 */
namespace Playtest;

/// <summary>Shields, cloaks, the teleport beacon and the pilot's gear: as their user sees them, then as an enemy does.</summary>
public static class SupportShots
{
    private static readonly (string Character, string Item, bool IsLong, double Wait)[] Uses =
    [
        ("Bulwark", "ForceField", false, 0.6),
        ("Strider", "EnergyShield", false, 0.8),
        ("Strider", "EnergyShield", true, 0.2),
        ("Longshot", "Cloak", false, 1.2),
        ("Strider", "Disguise", false, 1.2),
        ("Skyreaver", "TeleportBeacon", false, 1.5),
        ("Pilot", "Decoys", false, 1.5),
        ("Pilot", "DropField", false, 0.5),
    ];

    public static void Take(Shoot shoot)
    {
        var (watcher, enemy) = OrdnanceShots.Open(shoot, "Refinery");
        var (near, far) = (new Vector3(0, 0, -62), new Vector3(11, 0, -52));
        foreach (var (user, other, side) in new[] { (watcher, enemy, "own"), (enemy, watcher, "enemy") })
        {
            foreach (var (character, item, isLong, wait) in Uses)
            {
                // Gear is chosen before the respawn, and placing comes after it, so the spawn
                // point doesn't decide the view.
                user.Equip(character, item);
                other.Equip("Strider", "Snorkel", "ForceField");
                other.Respawn();
                user.Do(() => user.Character.Spawnable.Respawn(false));
                shoot.Simulation.Run(0.2);
                enemy.Place(far, lookingAt: near with { X = 8 });
                watcher.Place(near, lookingAt: far with { X = 0 });
                user.Hold(Key.E, isLong ? 0.5 : 0.05);
                shoot.Simulation.Run(wait);
                // The suffix keeps the two EnergyShield entries apart: support-own-EnergyShield
                // and support-own-EnergyShield-long.
                shoot.Take($"support-{side}-{item}{(isLong ? "-long" : "")}");
            }
        }
    }
}
