/*
 * Some tests let MatchRun play a planned match and judge the report: faults, frags, roaming and
 * memory use. Others set up their own Simulation with latency or loss and check that kills and
 * hits are counted once on each client. The rest hand the watchers a case with a known answer,
 * such as a walled-in bot, a lasting difference between clients or an unreachable patrol point,
 * since a report without faults means little if the watchers cannot find any.
 */
namespace Quillmarch.Game.Tests;

/// <summary>Whole matches, as the <c>match</c> verb plays them, and proof that its watches see what they should.</summary>
public sealed class MatchTests
{
    [Theory]
    [InlineData("Refinery")]
    [InlineData("Outpost")]
    public void BotsFillTheRoomRoamAndFightUntilTheMatchEnds(string map)
    {
        var report = MatchRun.Play(new MatchPlan(map));

        Assert.Empty(report.Log.Faults);
        Assert.True(report.Finished);
        Assert.Equal(9, report.Bots);
        Assert.InRange(report.Frags, 15, 200);
        Assert.InRange(report.Roamed, 0.75, 1);
        // Both directions must occur, so neither the client nor the bots are mere targets.
        Assert.Contains("client of bot", report.Log.Frags);
        Assert.Contains("bot of client", report.Log.Frags);
        // The lower bound of 1 rejects a run in which nothing was measured at all.
        Assert.InRange(report.AllocatedBytesPerFrame, 1, 4095);
    }

    [Fact]
    public void ClientsAgreeOnABadLineWhileTheMasterAndOthersComeAndGo()
    {
        var report = MatchRun.Play(
            new MatchPlan("Refinery")
            {
                Clients = 3,
                PingMs = 150,
                LossPercent = 5,
                Churn = true,
                Seconds = 130,
            }
        );

        Assert.Empty(report.Log.Faults);
        Assert.InRange(report.Frags, 5, 200);
    }

    [Fact]
    public void TheWinningFragCountsForItsKillerAndALaterOneForNobodyOnEveryClient()
    {
        using var simulation = new Simulation();
        simulation.Network.Latency = 0.15;
        var match = new Match(simulation);
        var (ann, bob, cat) = (match.Join(team: Teams.Blue), match.Join(team: Teams.Red), match.Join(team: Teams.Red));
        ann.Do(() => NetGameModeManager.baseInstance!.winningScore = 1);

        ann.Do(() => bob.Character.Damagable.TakeDamage(1e9f, ann.Character.Damagable));
        // The second kill follows after as long as the latency, while news of the first is still
        // spreading. Only the first, which reaches the winning score of 1, may count.
        simulation.Run(0.15);
        ann.Do(() => cat.Character.Damagable.TakeDamage(1e9f, ann.Character.Damagable));
        simulation.Run(2);

        Assert.All(simulation.Clients, client => Assert.Equal(1, client.Get(() => ann.Character.KillsCount)));
    }

    [Fact]
    public void AFragCountsOnTheMasterTooWhenItHasMeanwhileTakenTheVictimOutOfTheRoom()
    {
        using var simulation = new Simulation();
        simulation.Network.Latency = 0.1;
        var match = new Match(simulation) { HasBots = true };
        // The second client only watches; the kill has to count there as well as on the master.
        var (ann, _) = (match.Join(), match.Join());
        // Waits for a first bot that has been alive for over 3 seconds; the list pattern also
        // fails safely while there are no bots.
        simulation.RunUntil(() => ann.Get(() => NetPlayer.botsInScene is [{ TimeSinceLastSpawn: > 3 }, ..]), 30);

        // Damage and removal happen in one go on the master, so the victim is gone before any
        // message about the kill can return. The attacker is passed by view ID alone.
        ann.Do(() =>
        {
            var bot = NetPlayer.botsInScene[0];
            bot.Damagable.TakeDamage(1e9f, NetDamagable.NoGroup, ann.ViewID);
            App.Engine.Network.Destroy(bot);
        });
        simulation.Run(1);

        Assert.All(simulation.Clients, client => Assert.Equal(1, client.Get(() => ann.Character.KillsCount)));
    }

    [Fact]
    public void EachHitIsAppliedOnceOnABadLine()
    {
        using var simulation = new Simulation();
        (simulation.Network.Latency, simulation.Network.Loss) = (0.075, 0.05);
        var match = new Match(simulation);
        // The discarded first player is the master, so neither shooter nor victim is, and hits
        // have to cross the bad line.
        var (_, ann, bob) = (
            match.Join(),
            match.Join(team: Teams.Red, items: "MachineGun"),
            match.Join(team: Teams.Blue)
        );
        bob.Place(new Vector3(0, 0, 12), Vector3.Zero);
        ann.Place(Vector3.Zero, bob.Position);
        ann.AimAt(bob.Position + 2 * Vector3.Up);
        List<float> hits = [];
        // Records each hit as bob's own client applies it.
        bob.Do(() => NetDamagable.OnDamageRecievedEvent.Add((_, _, amount) => hits.Add(amount)));
        var (ammo, health) = (ann.Get(() => ann.Item<Gun>()!.CurrentAmmo), bob.Health);

        ann.Hold(Key.MouseLeft, seconds: 2);
        // Firing has stopped; these 2 seconds let late and repeated messages arrive before
        // counting.
        simulation.Run(2);

        Assert.InRange(hits.Count, 10, 30);
        // Each round spent must be one hit: 20 rounds give 20 entries. A lost message would leave
        // fewer, one applied twice would add more.
        Assert.Equal(ammo - ann.Get(() => ann.Item<Gun>()!.CurrentAmmo), hits.Count);
        Assert.All(
            simulation.Clients,
            client => Assert.Equal(health - hits.Sum(), client.Get(() => bob.Character.Damagable.Health))
        );
    }

    [Fact]
    public void BotsWalledInByWhatTheMeshDoesNotKnowAreReportedStuck()
    {
        // The boxes are 8 thick with centres at 6.5, so their inner faces are at 2.5 and enclose a
        // shaft 5 units wide. Being left out of navigation, they do not show in the paths that the
        // bots follow to Goal.
        const string cage = """
            Cage:
              scene: true
              inherits: ProvingGround
              children:
                Goal: { inherits: PatrolPoint, position: [60, 0, 0] }
                Bars:
                  layer: obstacles
                  position: [0, 5, 100]
                  components:
                    LeftOutOfNavigation: {}
                    BoxCollider#n: { size: [20, 30, 8], center: [0, 0, 6.5] }
                    BoxCollider#s: { size: [20, 30, 8], center: [0, 0, -6.5] }
                    BoxCollider#e: { size: [8, 30, 20], center: [6.5, 0, 0] }
                    BoxCollider#w: { size: [8, 30, 20], center: [-6.5, 0, 0] }
            """;

        var report = MatchRun.Play(new MatchPlan("Cage") { Fixture = cage, Seconds = 30 });

        Assert.Contains(report.Log.StuckBots, line => line.Contains("patrol point Goal"));
    }

    [Fact]
    public void OnlyADifferenceThatLastsIsADisagreement()
    {
        using var simulation = new Simulation();
        simulation.Network.Latency = 0.2;
        var match = new Match(simulation);
        var (ann, bob) = (match.Join(), match.Join());
        List<string> found = [];
        var agreement = new Agreement(found);
        simulation.Stepped += () => agreement.Compare(simulation);

        // Ordinary damage reaches the other client only after the latency, so health differs for a
        // moment. That must not be reported.
        ann.Do(() => bob.Character.Damagable.TakeDamage(100, ann.Character.Damagable));
        simulation.Run(5);
        Assert.Empty(found);

        // Written straight into ann's copy, so bob's client keeps its old value and the difference
        // lasts. It must be reported once, not at each later comparison.
        ann.Do(() => bob.Character.Damagable.Health = 5);
        simulation.Run(5);
        Assert.Contains("'health'", Assert.Single(found));
    }

    [Fact]
    public void TheSurveyFindsAPatrolPointThatCannotBeWalkedTo()
    {
        // The block is 16 high around the origin, so its top is at 8, where Roof sits with no way
        // up. Yard is on open ground and must not be reported.
        const string tower = """
            LookoutTower:
              scene: true
              inherits: ProvingGround
              children:
                Block: { layer: obstacles, components: { BoxCollider: { size: [20, 16, 20] } } }
                Roof: { inherits: PatrolPoint, position: [0, 8, 0] }
                Yard: { inherits: PatrolPoint, position: [30, 0, 0] }
            """;

        var problems = MapSurvey.FindProblems(["LookoutTower"], tower);

        Assert.NotEmpty(problems);
        Assert.All(problems, problem => Assert.Contains("Roof", problem));
    }
}
