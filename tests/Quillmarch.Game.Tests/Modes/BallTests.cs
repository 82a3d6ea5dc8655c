/*
 * Plays the ball mode in the stadium with two or three clients and checks kicks, goals and the
 * kick-off effect. Ball and Mode look up static instances that belong to the running client, so
 * they are read inside Get or Do. BallAt gives one viewer's idea of the ball, which makes
 * differences between clients visible.
 */
using Quillmarch.Game.Tests.Net;

namespace Quillmarch.Game.Tests;

public sealed class BallTests : IDisposable
{
    private readonly Simulation simulation = new();
    private readonly Match match;

    public BallTests() => match = new Match(simulation, "Stadium");

    private static NetMBBall Ball => NetMBBall.Instance!;
    private static NETMBManager Mode => NETMBManager.Instance!;

    public void Dispose() => simulation.Dispose();

    [Fact]
    public void AGuestKicksItAtOnceShootsItOnAndAnIdleBallGoesBack()
    {
        simulation.Network.Latency = 0.075;
        var ann = match.Join();
        var bob = match.Join();
        bob.Place(new Vector3(0, 0, -14), Vector3.Zero);

        bob.Devices.Press(Key.W);
        simulation.RunUntil(() => bob.Get(() => Ball.velocity.Z > 15));
        bob.Devices.Release(Key.W);
        // Bob already sees the ball fly while Ann's copy still rests at the centre, so his kick
        // did not wait for the network.
        Assert.Equal(0, BallAt(ann).Z, 0.1f);
        simulation.Run(7);
        var kickedTo = BallAt(ann);
        Assert.InRange(kickedTo.Z, 30, 65);
        Assert.True(Vector3.Distance(kickedTo, BallAt(bob)) < 0.5f);
        Assert.Equal(bob.ViewID, bob.Get(() => Ball.lastHitByViewID));

        bob.Place(kickedTo + new Vector3(-25, 0, 0), kickedTo);
        bob.AimAt(bob.Get(() => Ball.Center));
        bob.Hold(Key.MouseLeft, 1);
        simulation.Run(5);
        Assert.InRange(BallAt(ann).X - kickedTo.X, 15, 50);

        var cat = match.Start();
        match.Enter(cat);
        simulation.Run(2);
        Assert.True(Vector3.Distance(BallAt(ann), BallAt(cat)) < 1);
        simulation.RunUntilAll(() => Ball.Transform.Position.Length() < 1, seconds: 30);
    }

    [Fact]
    public void AGoalCountsOnceNamesItsScorerAndPlayResumesUnderANewMaster()
    {
        var ann = match.Join(team: Teams.Blue);
        var bob = match.Join(team: Teams.Red);
        // Bob is not the master, so this forged goal must not count: one real goal later the score
        // is 1 to 0.
        bob.Do(() => Lobby.Forge(Mode, "RPC_OnGoal", false));

        // The hitter is red and the goal is blue's, which makes it an own goal.
        ScoreForBlue(ann, hitter: bob.ViewID);
        Assert.Equal((1, 0), bob.Get(() => (Mode.BlueScore, Mode.RedScore)));
        Assert.EndsWith("own goal", bob.Get(() => Mode.goalDescriptionText!.Text));

        ann.Quit();
        simulation.Run(6);
        // Ann has left, so her view ID names nobody. The goal still counts, but the line naming a
        // scorer stays hidden.
        ScoreForBlue(bob, hitter: ann.ViewID);
        Assert.Equal(
            (2, true, false),
            bob.Get(() => (Mode.BlueScore, Mode.goalLayout!.ActiveSelf, Mode.goalDescriptionText!.Object.ActiveSelf))
        );
    }

    [Fact]
    public void EveryClientShowsTheKickOffOnce()
    {
        Player[] clients = [match.Join(), match.Join(), match.Join()];
        simulation.Run(2);

        clients[0].Do(() => Ball.Require<NetSpawnable>().Respawn(respawnDelay: false));
        simulation.Run(0.5);

        Assert.All(
            clients,
            client => Assert.Equal(1, client.Get(() => Ball.GetAllInChildren<destroyWithDelay>().Count))
        );
    }

    private static Vector3 BallAt(Player viewer) => viewer.Get(() => Ball.Transform.Position);

    private void ScoreForBlue(Player master, int hitter)
    {
        // Has to run on the current master, which is why the second goal passes Bob.
        master.Do(() =>
        {
            Ball.Transform.Position = new Vector3(0, 0, 86);
            Ball.Push(Vector3.Forward * 100, hitter);
        });
        simulation.Run(1.2);
    }
}
