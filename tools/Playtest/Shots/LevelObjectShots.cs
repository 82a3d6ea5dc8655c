/*
 * Takes a player to named objects on several maps and pictures each, with extra pictures for those
 * that can be carried. All builds the list of shots without running any; a match starts only when
 * a shot's delegate is called. Each shot enters its own match through Enter, and the loot shot
 * follows one chain of events from a crate to a fall out of the map.
 */
namespace Playtest;

/// <summary>The level objects where the maps have them, as a player who walks up to them sees them.</summary>
public static class LevelObjectShots
{
    public static IEnumerable<Shot> All() =>
        [
            Tour("Refinery", "Charger", "Terminal", "Door", "Pad", "Canister", "Health1", "Barrel1", "Crate1"),
            Tour("Outpost", "SideDoor"),
            Tour("Harbour", "Ferry", "SparePad"),
            Tour("Ruins", "Barrier", "Entrance", "Exit"),
            Tour("Bastion", "Gate"),
            Tour("Goldmine", "Lift", "Wall"),
            new("level-loot", LootAndFall),
        ];

    /// <summary>
    /// The map and the object make up the picture's name, as in level-Outpost-SideDoor, so a name
    /// may appear once per map.
    /// </summary>
    private static Shot Tour(string map, params string[] names) =>
        new(
            $"level-{map}",
            shoot =>
            {
                var player = Enter(shoot, map);
                foreach (string name in names)
                {
                    var thing = player
                        .Engine.Scenes.Roots.First(root => root.Name == "Objects")
                        .Transform.FindDeep(name)!;
                    // The offset is in the object's own axes, which TransformPoint turns into a
                    // world place, so the player stands on the same side however the object is
                    // turned. The default is 14 units back along its z axis.
                    var side = name switch
                    {
                        "Charger" or "Terminal" or "Canister" or "SparePad" or "Exit" or "SideDoor" => new Vector3(
                            -3.5f,
                            0.3f,
                            5.5f
                        ),
                        _ => new Vector3(0, 0.3f, -14),
                    };
                    player.Place(thing.TransformPoint(side), lookingAt: thing.Position);
                    player.AimAt(thing.Position + Vector3.Up * 3);
                    shoot.Simulation.Run(0.3);
                    shoot.Take($"level-{map}-{name}");
                    if (name is "Canister" or "SparePad" or "Exit")
                        CarryAndPutDown(shoot, player, $"level-{map}-{name}");
                }
            }
        );

    /// <summary>
    /// The same key does both: the first tap picks the object up and the second puts it down. The
    /// step backwards after each brings the result into view.
    /// </summary>
    private static void CarryAndPutDown(Shoot shoot, Player player, string name)
    {
        foreach (string moment in new[] { "carried", "down" })
        {
            player.Hold(Key.F, 0.1);
            player.Hold(Key.S, 0.6);
            shoot.Simulation.Run(0.5);
            shoot.Take($"{name}-{moment}");
        }
    }

    private static void LootAndFall(Shoot shoot)
    {
        var player = Enter(shoot, "Refinery");
        var crate = player.Get(() => (Component)NetDamagable.damagablesInScene.OfType<NetBreakableObject>().First());
        var place = crate.Transform.Position;
        player.Place(place + new Vector3(16, 0.3f, 6), lookingAt: place + Vector3.Forward * 10);
        for (int hit = 1; hit <= 3; hit++)
        {
            player.Do(() => crate.Require<NetDamagable>().TakeDamage(150, null));
            // The last hit is given 1.2 seconds instead of 0.3, so that the crate can break and
            // its loot appear.
            shoot.Simulation.Run(hit < 3 ? 0.3 : 1.2);
            shoot.Take($"level-crate-{hit}");
        }

        // Has to follow the hits, since First throws when no loot has been spawned.
        var coin = player.Engine.Scenes.Roots.First(root => root.Source?.Name == "Loot").Transform.Position;
        player.Do(() => player.Character.Movable.Teleport(coin, player.Character.Transform.Rotation));
        shoot.Simulation.Run(0.4);
        shoot.Take("level-coin");

        // Far below the map, with 15 seconds for the game to react before the picture.
        player.Place(new Vector3(0, -1200, 0), lookingAt: Vector3.Forward);
        shoot.Simulation.Run(15);
        shoot.Take("level-out-of-map");
    }

    private static Player Enter(Shoot shoot, string map)
    {
        var match = new Match(shoot.Simulation, map);
        var player = match.Start(shoot.Open());
        match.Enter(player);
        player.TakeTheField(team: 0);
        return player;
    }
}
