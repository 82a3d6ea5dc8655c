/*
 * Pictures launched and built things in matches of two: a blue user, whose client the window
 * shows, and a red enemy. Abilities repeats the same scene for each row of a table, with the enemy
 * as a target some 30 units ahead. Buildings is one continuous sequence, where each picture builds
 * on what the steps before it left standing.
 */
namespace Playtest;

/// <summary>What abilities launch and build, and the turrets and the black hole of Bastion.</summary>
public static class OrdnanceShots
{
    /// <summary>
    /// How long a button is held selects what an ability does, which is why the demolition charge
    /// is listed once with each length.
    /// </summary>
    private const double ShortPress = 0.05;
    private const double LongPress = 0.5;

    private static readonly (string Character, string Item, double Press)[] Uses =
    [
        ("Strider", "RocketPod", ShortPress),
        ("Bulwark", "Mortar", ShortPress),
        ("Longshot", "StickyLauncher", ShortPress),
        ("Mule", "Howitzer", ShortPress),
        ("Strider", "MineLayer", ShortPress),
        ("Jackal", "DemolitionCharge", LongPress),
        ("Jackal", "DemolitionCharge", ShortPress),
    ];

    public static void Abilities(Shoot shoot)
    {
        var (user, enemy) = Open(shoot, "Refinery");
        foreach (var (character, item, press) in Uses)
        {
            user.Equip(character, item);
            user.Respawn();
            // The enemy respawns too, so that one destroyed by the last ability is there again as
            // a target.
            enemy.Respawn();
            enemy.Place(new Vector3(4, 0, -50), lookingAt: user.Position);
            user.Place(new Vector3(0, 0, -80), lookingAt: new Vector3(0, 0, -50));
            // The sticky launcher is aimed at the ground 18 units ahead, short of the enemy; the
            // others at 2 units above the ground, level with the enemy.
            user.AimAt(new Vector3(0, item == "StickyLauncher" ? 0 : 2, item == "StickyLauncher" ? -62 : -50));
            user.Hold(Key.Q, press);
            for (int moment = 1; moment <= 3; moment++)
            {
                // The waits grow and add up: 0.28, 0.56 and 0.84 s give pictures at 0.28, 0.84 and
                // 1.68 s after the press.
                shoot.Simulation.Run(0.28 * moment);
                shoot.Take($"ordnance-{item}{(press == LongPress ? "-long" : "")}-{moment}");
            }
        }
    }

    public static void Buildings(Shoot shoot)
    {
        var (user, enemy) = Open(shoot, "Bastion");
        var simulation = shoot.Simulation;
        user.Equip("Tinker");
        user.Respawn();
        user.Place(new Vector3(4, 0, -44), lookingAt: new Vector3(4, 0, 0));
        user.Hold(Key.E, LongPress);
        simulation.Run(11);
        // The second building goes to the other side, at x -4 instead of 4, so that both fit in
        // the view from the middle.
        user.Place(new Vector3(-4, 0, -44), lookingAt: new Vector3(-4, 0, 0));
        user.Hold(Key.E, ShortPress);
        user.Place(new Vector3(0, 0, -45), lookingAt: new Vector3(6, 0, 0));
        simulation.Run(1.5);
        shoot.Take("buildings-new");

        // The upgrade is reached by healing, in two rounds of 300 and 600, with each building
        // passed as its own healer.
        user.Do(() => App.Engine.Scenes.FindAll<NetGnomeBuilding>().ToList().ForEach(built => built.Heal(300, built)));
        user.Do(() => App.Engine.Scenes.FindAll<NetGnomeBuilding>().ToList().ForEach(built => built.Heal(600, built)));
        simulation.Run(0.3);
        shoot.Take("buildings-upgraded");

        enemy.Place(new Vector3(-4, 5, -10), lookingAt: user.Position);
        // This key takes control of a building. The same key gives it back below, before the user
        // is moved away.
        user.Hold(Key.Digit1, ShortPress);
        simulation.Run(0.5);
        user.AimAt(enemy.Position + Vector3.Up * 3);
        user.Hold(Key.MouseLeft, 0.43);
        shoot.Take("buildings-driven");
        user.Hold(Key.Digit1, ShortPress);

        user.Place(new Vector3(20, 10, 65), lookingAt: new Vector3(30, 10, 68));
        shoot.Take("buildings-defence-turret");
        // Destroys one ammunition cartridge, with no source given for the damage; the blaze that
        // follows is pictured 2 s later.
        enemy.Do(() =>
            App
                .Engine.Scenes.FindAll<NetDefenceTurretAmmoCartridge>()
                .Last()
                .Require<NetDamagable>()
                .TakeDamage(5000, null)
        );
        simulation.Run(2);
        shoot.Take("buildings-cook-off");
    }

    public static (Player User, Player Enemy) Open(Shoot shoot, string map)
    {
        var match = new Match(shoot.Simulation, map);
        var user = match.Start(shoot.Open());
        match.Enter(user);
        user.TakeTheField(Teams.Blue);
        return (user, match.Join(team: Teams.Red));
    }
}
