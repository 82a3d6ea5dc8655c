namespace Playtest;

/// <summary>The flags, the control points and the crown, each in its states.</summary>
public static class ObjectiveShots
{
    public static Shot[] All() => [new("flag", Flag), new("points", Points), new("crown", Crown)];

    private static void Flag(Shoot shoot)
    {
        var player = Enter(shoot, "Harbour", "flag");
        var stand = player.Get(() => NetCTFBase.red!.Transform.Position);
        player.Place(stand + new Vector3(-9, 0, -9), stand + Vector3.Right * 9);
        shoot.Take("flag-base");

        player.Place(stand, Vector3.Zero);
        player.Hold(Key.W, 1.2);
        shoot.Take("flag-carried");

        var dropped = player.Position;
        player.Do(() => NetCTFFlag.redFlag!.Drop());
        player.Place(stand, dropped + Vector3.Right * 6);
        shoot.Simulation.Run(5);
        shoot.Take("flag-dropped");

        player.Place(dropped, Vector3.Zero);
        player.Do(() => player.Character.Movable.Teleport(NetCTFBase.blue!.Transform.Position, Quaternion.Identity));
        shoot.Simulation.Run(0.3);
        shoot.Take("flag-captured");
    }

    private static void Points(Shoot shoot)
    {
        var player = Enter(shoot, "Ruins", "points");
        var point = player.Get(() => NetCPManager.instance!.cpPoints[0].Transform.Position);
        player.Place(point + new Vector3(-4, 0, -13), Vector3.Zero);
        shoot.Take("points-neutral");

        player.Place(point + new Vector3(-2, 0, -7), Vector3.Zero);
        shoot.Simulation.Run(5);
        shoot.Take("points-capturing");

        shoot.Simulation.RunUntil(() => player.Get(() => !NetCPManager.instance!.cpPoints[0].IsNeutral), 30);
        shoot.Simulation.Run(0.3);
        shoot.Take("points-taken");
    }

    private static void Crown(Shoot shoot)
    {
        var player = Enter(shoot, "Summit", "crown");
        player.Place(new Vector3(0, 0, -12), Vector3.Left * 5);
        shoot.Take("crown-resting");

        player.Place(Vector3.Zero, Vector3.Forward);
        shoot.Simulation.Run(2.2);
        shoot.Take("crown-worn");

        player.Do(() => NetMatchManager.Instance!.matchStartTime -= NetHTKManager.instance!.matchTime * 0.8);
        player.Place(new Vector3(80, -16, 20), new Vector3(90, -16, 80));
        shoot.Take("crown-fence");

        player.Place(new Vector3(84, -16, 66), new Vector3(80, -16, 0));
        shoot.Take("crown-outside");
    }

    private static Player Enter(Shoot shoot, string map, string name)
    {
        var match = new Match(shoot.Simulation, map);
        var player = match.Start(shoot.Open());
        match.Enter(player);
        shoot.Simulation.Run(2);
        shoot.Take($"{name}-banner");
        player.TakeTheField(Teams.Blue);
        shoot.Simulation.Run(1.5);
        return player;
    }
}
