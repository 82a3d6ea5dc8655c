/*
 * Plays point capture on a map with three control points in a row, using several clients inside
 * one simulation. xUnit builds the class anew for each test, so the constructor opens a fresh
 * match and Dispose ends its simulation. Stand puts a player on a point, and Progress and
 * GainInASecond read that point's state from a chosen player's client, so the tests can compare
 * what different clients see.
 */
using Quillmarch.Game.Tests.Net;
using static Quillmarch.Game.Modes.NetCPPoint;

namespace Quillmarch.Game.Tests;

public sealed class ControlPointTests : IDisposable
{
    private const string Field = """
        PointField:
          scene: true
          inherits: ProvingGround
          children:
            Mode: ~
            Points:
              inherits: ControlPointsMode
              components:
                NetCPManager:
                  showGarageAtStart: false
                  showGameModeNameAndDescription: false
                  respawnTime: 1
                  cpPoints: [Post1, Post2, Post3]
            Post:
              inherits: ControlPoint
              at: [[0, 0, -40], [0, 0, 0], [0, 0, 40]]
              components: { NetCPPoint: { captureTime: 5, cooldownTime: 10 } }
        """;

    private readonly Simulation simulation = new(Field);
    private readonly Match match;

    public ControlPointTests() => match = new Match(simulation, "PointField");

    public void Dispose() => simulation.Dispose();

    [Fact]
    public void ACaptureNeedsAnOpenPointGoesByHeadsStallsWhenContestedAndRunsBack()
    {
        // The sums below rest on the sides given by join order: ann and cat land together on Blue,
        // bob on Red. Ann, first in, is also the master until she quits.
        var (ann, bob, cat) = (match.Join(), match.Join(), match.Join());
        // The middle point is not open to Blue until the first one is taken, so standing here must
        // leave it idle at 0.
        Stand(ann, point: 1);
        Assert.Equal((CaptureState.idle, 0), Progress(ann, 1));

        Stand(ann, point: 0);
        // One head gains 0.1 a second and two gain 0.2; a single enemy then brings the gain to
        // exactly 0.
        Assert.Equal(0.1, GainInASecond(ann), 0.01);
        Stand(cat, point: 0, x: 5);
        Assert.Equal(0.2, GainInASecond(ann), 0.01);
        Stand(bob, point: 0, x: -5);
        Assert.Equal(0, GainInASecond(ann));

        // Shifts both by 30 along X, bob from -5 to 25 and cat from 5 to 35, which clears the
        // point. With ann dead nobody holds it, so the factor must fall.
        Array.ForEach([bob, cat], player => Stand(player, point: 0, x: 30 + player.Position.X));
        ann.Do(() => ann.Character.Damagable.InstaKill());
        simulation.Run(0.2);
        Assert.InRange(GainInASecond(ann), -0.2, -0.09);

        // The new master must not count the one who died there.
        Stand(cat, point: 0);
        cat.Do(() => cat.Character.Damagable.InstaKill());
        // Bob is not the master here. The last assertion checks that cat's copy is still neutral,
        // so his forged switch to Red did not take hold there.
        bob.Do(() => Lobby.Forge(Point(0), "RPC_SyncAllyGroup", Teams.Red));
        simulation.Run(1.5);
        ann.Quit();
        simulation.Run(0.5);
        Assert.Equal(CaptureState.cooldown, Progress(bob, 0).State);
        Assert.True(cat.Get(() => Point(0).IsNeutral));
    }

    [Fact]
    public void AJoinerSeesTheChainAndTheWhistleEndsTheMatchOnceForWhoHoldsMore()
    {
        var ann = match.Join();
        Stand(ann, point: 0);
        simulation.RunUntil(() => ann.Get(() => !Point(0).IsNeutral));
        Stand(ann, point: 1);

        var bob = match.Join();
        // Each tuple is owner, locked for Blue, locked for Red. With the first point Blue, the
        // middle one is open to Blue alone and the last to Red alone; -1 means no owner.
        Assert.Equal(
            [(Teams.Blue, false, true), (-1, false, true), (-1, true, false)],
            bob.Get(() =>
                NetCPManager.instance!.cpPoints.ConvertAll(p => (p.AllyGroup, p.IsLockedForBlue, p.IsLockedForRed))
            )
        );
        Assert.Equal(CaptureState.capture, Progress(bob, 1).State);
        Assert.Equal(Progress(ann, 1).Factor, Progress(bob, 1).Factor, 0.15);

        int[] endings = [0];
        ann.Do(() =>
        {
            NetMatchManager.OnMatchStateChangedEvent.Add(_ => endings[0]++);
            // The match has already lasted longer than one second, so this limit ends it at the
            // next check. The count must stay at 1 although the steps after it still see the time
            // exceeded.
            NetMatchManager.Instance!.maxMatchTime = 1;
        });
        simulation.Run(0.5);
        Assert.Equal(1, endings[0]);
        Assert.Equal((1, 0), bob.Get(() => (NetCPManager.instance!.BlueScore, NetCPManager.instance.RedScore)));
    }

    private static NetCPPoint Point(int index) => NetCPManager.instance!.cpPoints[index];

    private static (CaptureState State, float Factor) Progress(Player player, int point) =>
        (player.Get(() => Point(point).CurrentCaptureState), player.Get(() => Point(point).CaptureFactor));

    /// <summary>
    /// Points 0, 1 and 2 map to Z -40, 0 and 40, which must match the positions of Post in Field.
    /// </summary>
    private static void Stand(Player player, int point, float x = 0) =>
        player.Place(new Vector3(x, 0, 40 * (point - 1)), new Vector3(0, 0, 200));

    private float GainInASecond(Player master)
    {
        float before = Progress(master, 0).Factor;
        simulation.Run(1);
        return Progress(master, 0).Factor - before;
    }
}
