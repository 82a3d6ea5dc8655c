/*
 * Checks how bots fill a room, patrol, fight and clean up after themselves. The first test lets
 * the match manage its bots, while the others use JoinWithOneBot to get one bot opposite one
 * player. Bot takes the first entry of the running client's list, so it must be read inside that
 * client and while a bot exists. ListeningBrain, chosen by the Listening map, serves only to count
 * subscriptions.
 */
namespace Quillmarch.Game.Tests;

public sealed class BotTests : IDisposable
{
    /// <summary>
    /// The boxes are 16 high and centred at y = 0, so their tops lie at 8, the height of the Roof
    /// and Tower points.
    /// </summary>
    private const string Fixture = """
        # A roof that only a teleporter leads to, a tower that nothing does, and a yard for each team.
        Course:
          scene: true
          inherits: ProvingGround
          children:
            Blocks:
              layer: obstacles
              components:
                BoxCollider#roof: { size: [20, 16, 20], center: [40, 0, 60] }
                BoxCollider#tower: { size: [20, 16, 20], center: [-40, 0, 60] }
            Teleporter:
              position: [0, 0, 60]
              components:
                NavigationLink: { end: Roof, cost: 0.1 }
                OffMeshLinkInfo: { type: teleport }
            Roof: { inherits: PatrolPoint, position: [40, 8, 60] }
            Tower: { inherits: PatrolPoint, position: [-40, 8, 60] }
            BlueYard: { inherits: PatrolPoint, with: { group: 0 }, position: [-80, 0, 120] }
            RedYard: { inherits: PatrolPoint, with: { group: 1 }, position: [80, 0, 120] }

        Walled:
          scene: true
          inherits: ProvingGround
          children:
            Wall: { layer: obstacles, position: [30, 0, 80], components: { BoxCollider: { size: [20, 30, 2] } } }

        Listening:
          scene: true
          inherits: ProvingGround
          children:
            Mode: { components: { NetDeathmatchManager: { defaultBotBrain: { asset: ListeningBrain } } } }
        """;

    private readonly Simulation simulation = new(Fixture);

    private static NetPlayer Bot => NetPlayer.botsInScene[0];

    public void Dispose() => simulation.Dispose();

    [Fact]
    public void BotsKeepTheRoomFullAndEvenAndMakeWayForPeople()
    {
        var match = new Match(simulation) { HasBots = true };
        var ann = match.Join(team: Teams.Blue);
        // Ten places are split five and five: one person leaves 9 bots, and the three people below
        // leave 7.
        simulation.RunUntil(() => Census(ann) == (9, 5, 5), 25);

        var bob = match.Join(team: Teams.Blue);
        var cat = match.Join(team: Teams.Blue);
        simulation.RunUntil(() => Census(bob) == (7, 5, 5), 15);
        Assert.Equal(ann.Get(() => Roster()), cat.Get(() => Roster()));

        ann.Quit();
        // Waits for the old bots to go first, so that the count of 8 below is reached by bots made
        // anew for the two people left.
        simulation.RunUntil(() => Census(cat).Bots < 2);
        simulation.RunUntil(() => Census(cat) == (8, 5, 5), 25);

        // This is one way, so the ping is 400 ms, and at that delay all bots have to leave.
        simulation.Network.Latency = 0.2;
        simulation.RunUntil(() => Census(cat).Bots == 0, 40);

        static (int Bots, int Blue, int Red) Census(Player player) =>
            player.Get(() =>
                (
                    NetPlayer.botsInScene.Count,
                    NetPlayer.playersInScene.Count(each => each.Damagable.AllyGroup == Teams.Blue),
                    NetPlayer.playersInScene.Count(each => each.Damagable.AllyGroup == Teams.Red)
                )
            );

        static List<string> Roster() =>
            NetPlayer.botsInScene.ConvertAll(bot =>
                $"{bot.NickName} {bot.Require<NetCharacterChanger>().CurrentCharacterPreset!.ID}"
            );
    }

    [Fact]
    public void APatrolTakesLinksAndDropsKeepsToItsTeamsPointsAndPassesOverOneThatIsCutOff()
    {
        var ann = JoinWithOneBot("Course");
        HashSet<string> visited = [];
        int roofVisits = 0;
        string? last = null;

        simulation.RunUntil(
            () =>
            {
                string? near = ann.Get(() =>
                    NetBotPOI
                        .pointsInScene.Find(point =>
                            Vector3.Distance(point.Transform.Position, Bot.Transform.Position) < 4
                        )
                        ?.Name
                );
                // A visit counts only when the point differs from the last one reached, so
                // lingering at the roof is one visit. Roof, RedYard, Roof gives two, which also
                // proves that the bot found its way down again.
                if (near is not null && near != last)
                {
                    visited.Add(last = near);
                    roofVisits += near == "Roof" ? 1 : 0;
                }
                return roofVisits == 2;
            },
            90
        );

        // Tower is missing because nothing leads there, and BlueYard because it belongs to the
        // other team.
        Assert.Equal(["RedYard", "Roof"], visited.Order());
    }

    [Fact]
    public void ABotHesitatesThenShootsWhomItSeesAndLosesWhoeverHidesCloaksOrLeaves()
    {
        var ann = JoinWithOneBot("Walled");
        var post = new Vector3(0, 0, 100);
        ann.Do(() =>
        {
            // The bot is pinned down facing lower z, where the player's spots lie, and the large
            // health keeps the player alive under fire.
            Bot.Movable.Teleport(post, Quaternion.LookRotation(Vector3.Back));
            Bot.Movable.AllMovementDisabled = true;
            ann.Character.Damagable.SetMaxHealth(30000);
            ann.Character.Damagable.Health = 30000;
        });
        bool IsTargeted() => ann.Get(() => Bot.Require<NetTargeting>().Target == ann.Character.Damagable);
        bool IsShooting() => ann.Get(() => Bot.Require<NPCShooter>().IsShotDemanded);
        // The wall covers x from 20 to 40 at z = 80. The line from (40, 70) to the bot at (0, 100)
        // crosses it at x of about 27 and is blocked, while the one from (0, 75) stays at x = 0
        // and is clear.
        var (behindWall, inTheOpen) = (new Vector3(40, 0, 70), new Vector3(0, 0, 75));

        ann.Place(behindWall, post);
        Assert.False(IsTargeted());

        ann.Do(() => ann.Character.Movable.Teleport(inTheOpen, Quaternion.Identity));
        simulation.RunUntil(IsTargeted, 0.5);
        // Being targeted must not mean being shot at once: half a second passes without a trigger
        // pull, and damage follows within 5 seconds.
        Assert.False(simulation.TryRunUntil(IsShooting, 0.5));
        simulation.RunUntil(() => ann.Health < 30000, 5);

        ann.Place(behindWall, post);
        // Just after hiding, the player is still the target but no longer fired at. Moving 120
        // units away is what ends the targeting below.
        Assert.Equal((true, false), (IsTargeted(), IsShooting()));

        ann.Place(new Vector3(0, 0, -20), post);
        Assert.False(IsTargeted());

        ann.Place(inTheOpen, post);
        Assert.True(IsTargeted());
        ann.Do(() => ann.Character.Require<NetInvisibilityHandler>().IsInvisible = true);
        simulation.RunUntil(() => !IsTargeted(), 2);
        // Watches for 2 more seconds, since a bot that dropped the cloaked player could pick it up
        // again.
        Assert.False(simulation.TryRunUntil(IsTargeted, 2));
    }

    [Fact]
    public void ABrainListensOnceAndOnlyWhileItsBotLives()
    {
        var ann = JoinWithOneBot("Listening");
        int Listeners() => ann.Get(() => ListeningBrain.OnNews.ListenerCount);
        Assert.Equal(1, Listeners());

        ann.Do(() => Bot.Damagable.InstaKill());
        Assert.Equal(0, Listeners());

        simulation.RunUntil(() => ann.Get(() => !Bot.Damagable.IsDead));
        // Adding a brain to a bot that has one must not leave two subscriptions.
        ann.Do(() => Bot.Require<NetBot>().AddBrain());
        Assert.Equal(1, Listeners());

        ann.Do(() => NetBotsManager.DestroyAllBots());
        simulation.Step();
        Assert.Equal(0, Listeners());
    }

    /// <summary>A blue player, far from a red bot.</summary>
    private Player JoinWithOneBot(string map)
    {
        var player = new Match(simulation, map).Join(team: Teams.Blue);
        player.Do(() =>
        {
            // Stops the manager's routines before adding a bot by hand, as they would otherwise go
            // on filling the room.
            NetBotsManager.Instance!.StopAllRoutines();
            NetBotsManager.Instance.AddBot();
        });
        simulation.Run(1);
        return player;
    }
}

public sealed class ListeningBrain : BotBrain
{
    /// <summary>
    /// Being static, the signal outlives any brain, so a subscription left behind by a dead or
    /// destroyed bot shows in its count.
    /// </summary>
    public static readonly Signal OnNews = new();

    protected override void OnSpawn()
    {
        base.OnSpawn();
        // Ties the subscription to the bot's life; the test expects it to be gone on death and
        // back once after the respawn.
        WhileAlive(OnNews, ResetBehaviour);
    }
}
