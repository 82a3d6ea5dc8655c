/*
 * Brings each mode's object through its states and pictures them from the player's own view. Every
 * shot starts with Enter, which puts one blue player on a map of that mode. From there states are
 * reached by placing the player by hand, by changing the game's objects inside player.Do, or by
 * letting the autopilot play until a condition holds. Within a shot the states follow from one
 * another, so the order of its steps matters.
 */
namespace Playtest;

/// <summary>The objects of the modes, each in its states.</summary>
public static class ObjectiveShots
{
    public static Shot[] All() =>
        [
            new("flag", Flag),
            new("points", Points),
            new("crown", Crown),
            new("cart", Cart),
            new("ball", Ball),
            new("towers", Towers),
            new("gold", Gold),
        ];

    private static void Flag(Shoot shoot)
    {
        var player = Enter(shoot, "Harbour");
        var stand = player.Get(() => NetCTFBase.red!.Transform.Position);
        player.Place(stand + new Vector3(-9, 0, -9), stand + Vector3.Right * 9);
        shoot.Take("flag-base");

        // A blue player standing on the red stand takes the flag, and the walk then shows it being
        // carried.
        player.Place(stand, Vector3.Zero);
        player.Hold(Key.W, 1.2);
        shoot.Take("flag-carried");

        // Kept before the player is moved, since the flag falls where its carrier stands and
        // Position changes with the next Place.
        var dropped = player.Position;
        player.Do(() => NetCTFFlag.redFlag!.Drop());
        player.Place(stand, dropped + Vector3.Right * 6);
        shoot.Simulation.Run(5);
        shoot.Take("flag-dropped");

        // Standing where the flag fell picks it up again. That must come before the teleport,
        // because only a carrier captures at the blue base.
        player.Place(dropped, Vector3.Zero);
        player.Do(() => player.Character.Movable.Teleport(NetCTFBase.blue!.Transform.Position, Quaternion.Identity));
        shoot.Simulation.Run(0.3);
        shoot.Take("flag-captured");
    }

    private static void Points(Shoot shoot)
    {
        var player = Enter(shoot, "Ruins");
        var point = player.Get(() => NetCPManager.instance!.cpPoints[0].Transform.Position);
        player.Place(point + new Vector3(-4, 0, -13), Vector3.Zero);
        shoot.Take("points-neutral");

        // About 7 units from the point, near enough to capture it; the first picture was taken
        // from nearly 14, where it stays neutral.
        player.Place(point + new Vector3(-2, 0, -7), Vector3.Zero);
        shoot.Simulation.Run(5);
        shoot.Take("points-capturing");

        shoot.Simulation.RunUntil(() => player.Get(() => !NetCPManager.instance!.cpPoints[0].IsNeutral), 30);
        shoot.Simulation.Run(0.3);
        shoot.Take("points-taken");
    }

    private static void Crown(Shoot shoot)
    {
        var player = Enter(shoot, "Summit");
        player.Place(new Vector3(0, 0, -12), Vector3.Left * 5);
        shoot.Take("crown-resting");

        // The crown rests at the centre of the map, so standing there for 2.2 s is enough to be
        // wearing it.
        player.Place(Vector3.Zero, Vector3.Forward);
        shoot.Simulation.Run(2.2);
        shoot.Take("crown-worn");

        // Moves the start back by four fifths of the match, so a match of 100 s would seem 80 s
        // old. The pictures of the fence need this late stage.
        player.Do(() => NetMatchManager.Instance!.matchStartTime -= NetHTKManager.instance!.matchTime * 0.8);
        player.Place(new Vector3(80, -16, 20), new Vector3(90, -16, 80));
        shoot.Take("crown-fence");

        player.Place(new Vector3(84, -16, 66), new Vector3(80, -16, 0));
        shoot.Take("crown-outside");
    }

    private static void Cart(Shoot shoot)
    {
        var player = Enter(shoot, "Railyard");
        player.Place(new Vector3(-22, 0, -86), new Vector3(-34, 0, -96));
        shoot.Take("cart-standing");

        player.StartAutopilot();
        RunUntilDelivered(0.625f);
        shoot.Take("cart-barricade");

        RunUntilDelivered(1);
        // The cart is pictured 1.3 s after it arrives, and its blast 1 s later, at 2.3 s.
        shoot.Simulation.Run(1.3);
        shoot.Take("cart-arrived");
        shoot.Simulation.Run(1);
        shoot.Take("cart-blast");

        // The share is a fraction of the whole way, where 1 is arrival. Progress moves in steps
        // and may pass the exact value, hence the comparison with >=.
        void RunUntilDelivered(float share) =>
            shoot.Simulation.RunUntilAll(() => NetBDManager.instance!.DeliveredProgressFactor >= share, 120);
    }

    private static void Ball(Shoot shoot)
    {
        var player = Enter(shoot, "Stadium");
        player.Place(new Vector3(6, 0, -14), new Vector3(0, 0, 90));
        shoot.Take("ball-resting");

        player.StartAutopilot();
        // The autopilot plays for blue, so a blue score means that its goal has gone in.
        shoot.Simulation.RunUntilAll(() => NETMBManager.Instance!.BlueScore > 0, 60);
        shoot.Simulation.Run(0.4);
        shoot.Take("ball-goal");
    }

    private static void Towers(Shoot shoot)
    {
        var player = Enter(shoot, "Bastion");
        var tower = player.Get(() => NetTTTower.redTower!.Center);
        player.Place(tower.Flat + new Vector3(-52, 0, -8), tower);
        player.AimAt(tower + new Vector3(0, 2, 8));
        // The picture comes before the damage, so each name tells what earlier rounds did: the red
        // tower has taken 0, 36, 72 and then 108 percent of its full health.
        foreach (string state in new[] { "whole", "cracked", "ruined", "fallen" })
        {
            shoot.Take($"towers-{state}");
            player.Do(() =>
            {
                NetTTTower.redTower!.TakeDamage(NetTTTower.redTower.MaxHealth * 0.36f, player.Character.Damagable);
                NetTTTower.blueTower!.TakeDamage(500, Teams.Red, NetBehaviour.NoView);
            });
            shoot.Simulation.Run(0.7);
        }
    }

    private static void Gold(Shoot shoot)
    {
        var player = Enter(shoot, "Goldmine");
        player.Place(new Vector3(4, -10, -4), new Vector3(2, -10, 10));
        shoot.Take("gold-resting");

        player.StartAutopilot();
        // A fixed time, not a condition: the gold must be in hand after 6 s, and a change to the
        // map or the autopilot can upset that.
        shoot.Simulation.Run(6);
        shoot.Take("gold-carried");

        shoot.Simulation.RunUntilAll(() => NetTCManager.instance!.BlueScore > 0, 60);
        shoot.Simulation.Run(0.2);
        shoot.Take("gold-delivered");
    }

    /// <summary>
    /// Returns a player who is already in the field and whose client the window shows. The last 1.5
    /// s let the start of the match settle before the first picture.
    /// </summary>
    private static Player Enter(Shoot shoot, string map)
    {
        var match = new Match(shoot.Simulation, map);
        var player = match.Start(shoot.Open());
        match.Enter(player);
        player.TakeTheField(Teams.Blue);
        shoot.Simulation.Run(1.5);
        return player;
    }
}
