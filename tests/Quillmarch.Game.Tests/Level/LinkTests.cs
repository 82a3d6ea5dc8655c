/*
 * Checks that the links bots navigate by agree with what the pads, doors and teleporters really
 * do. One test walks a player onto a pad of each listed map and compares the landing with the
 * link's end. The others build a small scene whose patrol point lies past an obstacle and wait for
 * a bot to get there, so there the time limit of RunUntil is the assertion.
 */
using static Quillmarch.Game.Tests.Playground;

namespace Quillmarch.Game.Tests;

public sealed class LinkTests
{
    /// <summary>
    /// Ruins is repeated at 20 and 144 frames a second, because a flight worked out frame by frame
    /// could land elsewhere when the frames are longer or shorter.
    /// </summary>
    [Theory]
    [InlineData("Refinery")]
    [InlineData("Outpost")]
    [InlineData("Harbour")]
    [InlineData("Ruins")]
    [InlineData("Railyard")]
    [InlineData("Summit")]
    [InlineData("Stadium")]
    [InlineData("Bastion")]
    [InlineData("Goldmine")]
    [InlineData("Ruins", 20)]
    [InlineData("Ruins", 144)]
    public void AMapsPadLandsWhoeverWalksOntoItUnhurtWhereItsLinkEnds(string map, int framesPerSecond = 60)
    {
        using var simulation = new Simulation { FrameTime = 1.0 / framesPerSecond };
        var player = new Match(simulation, map).Join(team: 0);
        var (pad, landing) = player.Get(() =>
            All<NavigationLink>("Objects")
                .Where(link => link.Name == "Pad")
                .Select(link => (link.Transform.Position, link.End!.Position))
                .First()
        );
        float full = player.Health;

        // Starts 5 units behind the pad, facing the landing, so that holding W leads across it.
        // For a pad at the origin and a landing at (0, 0, 20) that is (0, 0.3, -5).
        player.Place(pad - (landing - pad).Flat.Normalized * 5 + Vector3.Up * 0.3f, landing);
        player.Devices.Press(Key.W);
        // The player must first be seen in the air; on the ground before the pad, IsGrounded could
        // end the next wait at once.
        simulation.RunUntil(() => player.Position.Y > pad.Y + 3, 2);
        simulation.RunUntil(() => player.Get(() => player.Character.Movable.IsGrounded), 3);

        // W stays pressed during the flight and after it, so the distance is allowed more slack
        // than the height.
        Assert.True(
            MathF.Abs(player.Position.Y - landing.Y) < 1.5f && Vector3.Distance(player.Position, landing) < 9,
            $"Landed at {player.Position}, not {landing}"
        );
        Assert.Equal(full, player.Health);
    }

    [Fact]
    public void BotsGoThroughAnAutomaticDoor()
    {
        // The two walls reach from x = -206 to -6 and from 6 to 206, which leaves a gap of 12
        // around the door.
        using var simulation = new Simulation(
            """
            Divided:
              scene: true
              inherits: ProvingGround
              children:
                Door: { inherits: AutomaticDoor }
                Wall: { layer: obstacles, at: [[-106, 10, 0], [106, 10, 0]], components: { BoxCollider: { size: [200, 20, 2] } } }
                Beyond: { inherits: PatrolPoint, position: [30, 0, -60] }
            """
        );
        var player = new Match(simulation, "Divided") { HasBots = true }.Join(team: 0);

        simulation.RunUntil(
            () =>
                player.Get(() =>
                    NetPlayer.botsInScene.Exists(bot => bot is { Damagable.AllyGroup: 1, Transform.Position.Z: < -10 })
                ),
            40
        );
    }

    [Theory]
    [InlineData(
        "{ inherits: JumpPad, with: { angle: 44, force: 330 }, components: { NavigationLink: { end: Goal } } }"
    )]
    [InlineData("{ inherits: Teleporter, with: { exit: [0, 10, 20] } }")]
    public void BotsCrossALinkToGroundThatTheyCannotWalkTo(string way)
    {
        // The doubled dollar sign keeps single braces as text and fills in only {{way}}. The
        // rock's top is at height 10 and spans z from 14 to 54, with both Goal and Lookout on it.
        using var simulation = new Simulation(
            $$"""
            Plateau:
              scene: true
              inherits: ProvingGround
              children:
                Way: {{way}}
                Rock: { layer: obstacles, position: [0, 5, 34], components: { BoxCollider: { size: [40, 10, 40] } } }
                Goal: { position: [0, 10, 20] }
                Lookout: { inherits: PatrolPoint, with: { group: 0 }, position: [0, 10, 40] }
                RedPost: { inherits: PatrolPoint, with: { group: 1 }, position: [0, 0, 180] }
            """
        );
        var player = new Match(simulation, "Plateau") { HasBots = true }.Join(team: 0);
        // Where the way has no teleport exit the list is empty and nothing happens, so both cases
        // can share this line.
        player.Do(() => All<NetTeleportExit>("Way").ForEach(exit => exit.UpdateIsEnabledState()));

        // Landing at the Goal, z = 20, is not enough: the bot has to walk on along the top to z =
        // 32 or more, towards the Lookout at 40.
        simulation.RunUntil(
            () =>
                player.Get(() =>
                    NetPlayer.botsInScene.Exists(bot =>
                        bot.Transform.Position is { Y: > 9.5f and < 11, Z: > 32 and < 54 }
                    )
                ),
            40
        );
    }
}
