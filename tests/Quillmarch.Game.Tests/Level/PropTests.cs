/*
 * Tries doors, team barriers, stations and moving platforms with players who walk, press keys and
 * ride. Each test spaces its props 40 units apart along x, so a player deals with one at a time.
 * Late joiners and a change of master check that a prop's state is shared and not just remembered
 * by one client.
 */
using static Quillmarch.Game.Tests.Playground;

namespace Quillmarch.Game.Tests;

public sealed class PropTests
{
    [Fact]
    public void DoorsAndBarriersLetTheRightPlayersThroughWhoeverIsMaster()
    {
        using var ground = new Playground(
            """
            Manual: { inherits: ManualDoor }
            Gate: { inherits: TeamDoor, position: [40, 0, 0] }
            Barrier: { inherits: TeamBarrier, position: [80, 0, 0] }
            """
        );
        var (red, blue) = (ground.Master, ground.Guest);

        // The barrier goes by the team at the last spawn.
        red.Respawn();
        blue.Respawn();

        // Walks from z = -12 towards positive z and counts as through beyond z = 5. The player is
        // then parked far off so that it does not hold a door open, with red at 40 and others at
        // 50 to keep them apart.
        bool Passes(Player player, float x)
        {
            ground.Place(player, x, -12);
            player.Hold(Key.W, 2.5);
            bool isThrough = player.Position.Z > 5;
            ground.Place(player, x, player == red ? 40 : 50);
            return isThrough;
        }

        Assert.Equal([false, true, true], [Passes(blue, 0), Passes(blue, 40), Passes(blue, 80)]);
        Assert.Equal([false, false], [Passes(red, 40), Passes(red, 80)]);

        ground.Place(blue, 0, -5);
        ground.Interact(blue);
        // Blue stays at the gate while the newcomer joins, so both doors are open at that moment:
        // one by key, one by presence.
        ground.Place(blue, 40, -5);
        var late = ground.Match.Join(team: 1);
        ground.EveryoneSees((true, true), () => (The<NetDoor>("Manual").IsOpened, The<NetDoor>("Gate").IsOpened));

        ground.LoseTheMaster();
        // The late player is red and can pass only because the door blue opened stays open under
        // the new master.
        Assert.True(Passes(late, 0));
        // Dying has to count as leaving the gate, or it would stay open for the other team.
        ground.Hurt(blue, 30000);
        ground.Simulation.Run(0.5);
        ground.EveryoneSees(false, () => The<NetDoor>("Gate").IsOpened);
    }

    [Fact]
    public void StationsServeOnlyThePlayerWhoPressesTheirKey()
    {
        using var ground = new Playground(
            """
            Charger: { inherits: RepairStation }
            Terminal: { inherits: GarageTerminal, position: [40, 0, 0] }
            """
        );
        var (master, guest) = (ground.Master, ground.Guest);
        ground.Hurt(master, 500);
        ground.Hurt(guest, 500);
        float hurt = guest.Health;

        ground.Place(guest, 0, 5);
        // Interact presses again at once, within the cooldown, so one heal of 150 is due and not
        // 300.
        guest.Hold(Key.F, 0.1);
        ground.Interact(guest);
        Assert.Equal((hurt, hurt + 150), (master.Health, guest.Health));

        // A forged request for the event that heals whoever runs it.
        guest.Do(() =>
        {
            // The guest edits its own copy of the prop to aim the heal at everybody else; the
            // master's health must not move.
            var prop = The<NetInteractable>("Charger");
            prop.actions[0].events[0].runTargets = NetInteractableAction.NetworkInvokableEvent.RunTargets.AllButLocal;
        });
        ground.Interact(guest);
        Assert.Equal(hurt, master.Health);

        ground.Place(guest, 40, 5);
        ground.Interact(guest);
        Assert.Equal(
            [false, true],
            new[] { master, guest }.Select(player =>
                player.Get(() => GarageManager.Instance is { Object.ActiveSelf: true })
            )
        );
    }

    [Fact]
    public void PlatformsCarryARiderAndAreInOnePlaceForEveryone()
    {
        using var ground = new Playground(
            """
            Ferry: { inherits: Shuttle, with: { end: [0, 0, 40] }, position: [0, 3, 0] }
            Lift: { inherits: Lift, position: [80, 0, 0] }
            Stalled: { inherits: Shuttle, with: { end: [0, 0, 0] }, position: [40, 3, 0] }
            """
        );
        var rider = ground.Guest;
        static Vector3 Deck() => The<MovablePlatform>("Ferry").Transform.Position;

        rider.Do(() => rider.Character.Movable.Teleport(Deck() + Vector3.Up * 0.2f, Quaternion.Identity));
        var late = ground.Match.Join(team: 1);
        Assert.InRange(Vector3.Distance(late.Get(Deck), ground.Master.Get(Deck)), 0, 0.5);

        ground.LoseTheMaster();
        var before = late.Get(Deck);
        ground.Simulation.Run(16);
        Assert.InRange(Vector3.Distance(late.Get(Deck), before), 0, 0.5);
        // A platform standing still would also pass the check above. One more second shows that it
        // moves, and that the rider is still within 2 units of it after about 17 seconds.
        ground.Simulation.Run(1);
        Assert.True(late.Get(() => The<MovablePlatform>("Ferry").Velocity.Length()) > 3);
        Assert.InRange(Vector3.Distance(late.Get(Deck), rider.Position), 0, 2);
        // This route has zero length, so exact equality also rules out a position spoilt by
        // dividing by that length.
        ground.EveryoneSees(new Vector3(40, 3, 0), () => The<MovablePlatform>("Stalled").Transform.Position);

        // Somebody who waits under a lift is neither pressed through the floor nor left there.
        ground.Simulation.RunUntil(() => late.Get(() => The<MovablePlatform>("Lift").Transform.Position.Y > 10));
        ground.Place(late, 80, 0);
        // TryRunUntil gives false when time runs out, so this passes if the player never sinks
        // below -1 while the lift comes down.
        Assert.False(ground.Simulation.TryRunUntil(() => late.Position.Y < -1, 2.5));
        ground.Simulation.RunUntil(() => late.Position.Y > 10, 10);
    }
}
