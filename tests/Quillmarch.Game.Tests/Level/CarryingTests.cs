/*
 * Plays out what happens to things that players carry, set down or step onto: loads, teleporter
 * exits, jump pads and fuel canisters. A Playground builds the objects from a short text and
 * supplies two opponents, Master and Guest. The tests move them with Place, act with Interact and
 * mostly compare the result across clients with EveryoneSees, since a carrier known only to its
 * own client would be of no use. Several go on to remove the object or the Master halfway, to see
 * that nothing stays stuck.
 */
using static Quillmarch.Game.Tests.Playground;

namespace Quillmarch.Game.Tests;

public sealed class CarryingTests
{
    [Fact]
    public void AHeavyObjectBurdensOnlyACarrierStrongEnoughAndIsAlwaysLetGo()
    {
        using var ground = new Playground(
            """
            Load: { inherits: BlastWall }
            Wall: { layer: obstacles, position: [40, 4, 3], components: { BoxCollider: { size: [20, 8, 0.5] } } }
            """
        );
        var guest = ground.Guest;
        // Gives -1 when nobody carries the load. It captures nothing, so each client can answer
        // from its own scene.
        static int Carrier() => The<NetDraggable>("Load").Carrier?.ViewID ?? -1;
        (float, bool) Freedom() =>
            guest.Get(() =>
                (guest.Character.Movable.maxMoveSpeed.Value, guest.Character.Require<ICanShoot>().CanShoot.Value)
            );
        void Strengthen() => guest.Do(() => guest.Character.Require<NetDraggableCarrier>().MaxDraggableWeight = 2);
        // Taken before anything is carried, as the measure for both the burden (three quarters of
        // the speed, no shooting) and its complete removal.
        var free = Freedom();

        ground.Place(guest, 0, -5);
        ground.Interact(guest);
        ground.EveryoneSees(-1, Carrier);

        Strengthen();
        ground.Simulation.Step(3);
        ground.Interact(guest);
        ground.Place(guest, 40, 0);
        // Joins only after the load has moved, so its place near x = 40 must come from the match
        // and not from the definition.
        var late = ground.Match.Join();
        Assert.Equal((free.Item1 * 0.75f, false), Freedom());
        Assert.InRange(late.Get(() => The<NetDraggable>("Load").Transform.Position.X), 39, 41);

        // It is held through the wall, where it cannot be put down; yet a new life must begin without it.
        ground.Interact(guest);
        ground.EveryoneSees(guest.ViewID, Carrier);
        guest.Respawn();
        ground.EveryoneSees(-1, Carrier);
        Assert.Equal(free, Freedom());

        // The limit was set on the character of the previous life, so it is raised again.
        Strengthen();
        guest.Do(() => The<NetDraggable>("Load").TakeByLocalPlayer());
        ground.Simulation.Run(0.5);
        ground.EveryoneSees(guest.ViewID, Carrier);
        // The load vanishes in its carrier's hands with no putting down, and speed and shooting
        // must return all the same.
        ground.Master.Do(() => App.Engine.Network.Destroy(The<NetDraggable>("Load")));
        ground.Simulation.Run(0.5);
        Assert.Equal(free, Freedom());
    }

    [Fact]
    public void ATeleporterServesItsTeamOnceItsExitIsDownAndNotWhileJammed()
    {
        using var ground = new Playground("Port: { inherits: Teleporter, with: { exit: [20, 0, 0] } }");
        var (red, blue) = (ground.Master, ground.Guest);
        static bool IsOn() => The<NetTeleportEntrance>("Port").IsEnabled;
        static int Carrier() => The<NetDraggable>("Port").Carrier?.ViewID ?? -1;

        // Steps onto the entrance at the origin. Arrival means x above 70, which suits an exit
        // carried to 80. Afterwards the player is moved well away, red and the others to different
        // spots, so that nobody is left on the entrance for the next try.
        bool Travels(Player player)
        {
            ground.Place(player, 0, 0);
            bool hasArrived = player.Position.X > 70;
            ground.Place(player, -40, player == red ? 40 : 0);
            return hasArrived;
        }

        // Neither an enemy nor somebody asking in another's name gets the exit.
        red.Do(() => The<NetDraggable>("Port").TakeByLocalPlayer());
        red.Do(() => The<NetDraggable>("Port").Take(blue.Character.Require<NetDraggableCarrier>()));
        Assert.False(Travels(blue));
        ground.EveryoneSees(-1, Carrier);

        ground.Place(blue, 20, -5);
        ground.Interact(blue);
        ground.Place(blue, 80, 0);
        ground.Interact(blue);
        var late = ground.Match.Join(team: 0);
        ground.EveryoneSees(true, IsOn);
        // The late player shares the Guest's team and is let through; red, tried first, is not.
        Assert.Equal([false, true], [Travels(red), Travels(late)]);

        red.Do(() => The<NetBuffable>("Port").AddBuff("EMP", 1, NetBehaviour.NoView));
        ground.Simulation.Run(3);
        ground.Interact(blue);
        ground.EveryoneSees(blue.ViewID, Carrier);
        ground.LoseTheMaster();
        ground.Interact(blue);
        // Nobody carries the exit any more, yet the entrance is still off, although the Master who
        // jammed it has left. It then has 15 seconds to come on without further help.
        ground.EveryoneSees((-1, false), () => (Carrier(), IsOn()));
        ground.Simulation.RunUntil(() => late.Get(IsOn), 15);
        Assert.True(Travels(late));
    }

    [Fact]
    public void APortablePadThrowsItsTeamAndUnderAnEmpEveryone()
    {
        using var ground = new Playground(
            """
            Pad: { inherits: PortableJumpPad }
            Roof: { layer: obstacles, position: [40, 4, 18], components: { BoxCollider: { size: [20, 8, 16] } } }
            """
        );
        var (red, blue) = (ground.Master, ground.Guest);

        // Drops the player from half a metre onto the pad; rising past 10.5 within a second counts
        // as thrown. TryRunUntil is used because not being thrown is a valid answer here.
        bool IsThrown(Player player)
        {
            player.Do(() => player.Character.Movable.Teleport(Vector3.Up * 0.5f, Quaternion.Identity));
            bool isUp = ground.Simulation.TryRunUntil(() => player.Position.Y > 10.5, 1);
            ground.Place(player, player == red ? -20 : 20, 0);
            return isUp;
        }

        Assert.Equal([false, true], [IsThrown(red), IsThrown(blue)]);
        // The same buff that shuts a teleporter makes this pad throw the enemy too.
        red.Do(() => The<NetBuffable>("Pad").AddBuff("EMP", 3, NetBehaviour.NoView));
        ground.Simulation.Run(0.3);
        Assert.True(IsThrown(red));

        ground.Place(blue, 0, -5);
        ground.Interact(blue);
        ground.Place(blue, 40, 1);
        ground.Interact(blue);
        ground.Simulation.Run(0.5);
        // After the pad is set down in front of the roof, its links must end on top of it: centre
        // 4 plus half of 8 gives a height of 8.
        var landings = red.Get(() => All<NavigationLink>("Pad_OffMeshLink").ConvertAll(link => link.End!.Position.Y));
        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(landings);
        Assert.All(landings, height => Assert.InRange(height, 7.5, 8.5));
    }

    [Fact]
    public void APadThatNoEmpCanReachThrowsAll()
    {
        // The ~ is YAML's null and takes the component away. RunUntil does the checking: a player
        // who never rises past 8 fails the test.
        using var ground = new Playground("Pad: { inherits: JumpPad, components: { NetEMPTarget: ~ } }");
        foreach (var player in new[] { ground.Master, ground.Guest })
        {
            player.Do(() => player.Character.Movable.Teleport(Vector3.Up * 0.5f, Quaternion.Identity));
            ground.Simulation.RunUntil(() => player.Position.Y > 8, 1);
            ground.Place(player, player == ground.Master ? -20 : 20, 0);
        }
    }

    [Fact]
    public void AThrownCanisterBurstsAndTheNextOneOutlivesItsCarrier()
    {
        using var ground = new Playground("Spot: { inherits: FuelCanisterSpot }");
        static int Canisters() => All<NetDraggable>("FuelCanister").Count;
        ground.Place(ground.Guest, 0, -5);
        ground.Interact(ground.Guest);
        // The first Interact takes the canister and the second throws it, so two seconds later
        // none may be left.
        ground.Interact(ground.Guest);
        ground.Simulation.Run(2);
        ground.EveryoneSees(0, Canisters);

        ground.Place(ground.Guest, 40, 0);
        ground.Simulation.RunUntilAll(() => Canisters() == 1, 20);
        ground.Place(ground.Master, 0, -5);
        ground.Interact(ground.Master);
        Assert.True(ground.Guest.Get(() => The<NetDraggable>("FuelCanister").Carrier is not null));
        // The Master is the carrier this time. The canister must outlast the departure, with no
        // carrier and low enough to have dropped to the ground.
        ground.LoseTheMaster();
        ground.Simulation.Run(2);
        ground.EveryoneSees(
            true,
            () => The<NetDraggable>("FuelCanister") is { Carrier: null, Transform.Position.Y: < 1.5f }
        );
    }
}
