/*
 * Plays capture the flag with the red flag as the one under test: who may take it, what makes the
 * carrier lose it, and how it gets home. Walk moves a player through a list of stops, and
 * CarrierSeenBy asks a chosen client who holds the flag, often a client other than the carrier's.
 * Taking it depends on time as well as place, so the tests let a player settle before sending them
 * to the base. Each test has its own simulation and match.
 */
namespace Quillmarch.Game.Tests;

public sealed class FlagTests : IDisposable
{
    private const string Field = """
        FlagField:
          scene: true
          inherits: ProvingGround
          children:
            Mode: ~
            Flags:
              inherits: CaptureTheFlagMode
              components:
                NetCTFManager: { showGarageAtStart: false, showGameModeNameAndDescription: false, respawnTime: 1 }
            BlueBase: { inherits: BlueFlagBase, position: [0, 0, -40] }
            RedBase: { inherits: RedFlagBase, position: [0, 0, 40] }
            Zone: { inherits: RespawnZone, position: [80, 0, 0] }
        """;

    /// <summary>
    /// These two must match the positions of the bases in Field; Midfield only has to be clear of
    /// both.
    /// </summary>
    private static readonly Vector3 BlueBase = new(0, 0, -40);
    private static readonly Vector3 RedBase = new(0, 0, 40);
    private static readonly Vector3 Midfield = new(20, 0, 0);

    private readonly Simulation simulation = new(Field);
    private readonly Match match;

    public FlagTests() => match = new Match(simulation, "FlagField");

    public void Dispose() => simulation.Dispose();

    [Fact]
    public void TeleportingToABeaconLeavesItBehind()
    {
        var bob = match.Join(team: Teams.Red);
        var ann = match.Join(team: Teams.Blue, items: "TeleportBeacon");
        bob.Place(Midfield, lookingAt: RedBase);
        simulation.Run(2);
        Walk(ann, RedBase);
        Assert.Equal(ann.ViewID, CarrierSeenBy(bob));

        // Left is towards negative X, so ann now stands at X -20 and throws the beacon further the
        // same way.
        ann.Place(RedBase + Vector3.Left * 20, lookingAt: new Vector3(-60, 0, 40));
        // A tap throws the beacon; the longer press below jumps to it.
        ann.Hold(Key.E, 0.05);
        simulation.Run(2);
        ann.Hold(Key.E, 0.5);
        simulation.Run(3);

        Assert.True(ann.Position.X < -35);
        Assert.Equal(NetBehaviour.NoView, CarrierSeenBy(bob));
        // The flag stays within 5 units of X -20, where ann jumped from, while she is beyond -35.
        Assert.InRange(bob.Get(() => NetCTFFlag.redFlag!.Transform.Position.X), -25, -15);
    }

    [Fact]
    public void OnlyASettledEnemyTakesItAndIsFrailUntilTheCapture()
    {
        var ann = match.Join();
        // Ann goes to the flag straight after joining and gets nothing. Later, after the wait of 2
        // seconds, the same walk succeeds.
        Walk(ann, RedBase);
        Assert.Equal(NetBehaviour.NoView, CarrierSeenBy(ann));

        var bob = match.Join();
        simulation.Run(2);
        Walk(ann, Midfield);
        // Bob is on Red, so passing over his own flag at its base must not make him its carrier.
        Walk(bob, RedBase, RedBase + Vector3.Left * 20);
        // Bob announces a capture that never took place. The totals at the end hold only ann's
        // real one.
        bob.Do(() => NetEvents.Raise(new FlagCaptured(Teams.Blue, bob.ViewID)));
        Assert.Equal(NetBehaviour.NoView, CarrierSeenBy(ann));

        Walk(ann, RedBase);
        // A carrier takes three times the damage; the multiplier has to be back at 1 after the
        // capture.
        Assert.Equal((ann.ViewID, 3), (CarrierSeenBy(bob), Frailty(ann)));

        Walk(ann, BlueBase);
        Assert.Equal((NetBehaviour.NoView, 1), (CarrierSeenBy(bob), Frailty(ann)));
        // One capture gives the side 1 point but ann herself 3, and the flag is home rather than
        // dropped.
        Assert.Equal(
            (1, 0, 3, false),
            bob.Get(() =>
                (
                    NetCTFManager.instance!.BlueScore,
                    NetCTFManager.instance.RedScore,
                    ann.Character.PointsCount,
                    NetCTFFlag.redFlag!.IsDropped
                )
            )
        );
    }

    [Fact]
    public void EveryMishapOfTheCarrierDropsIt()
    {
        var host = match.Join(team: Teams.Red);
        var ann = match.Join(team: Teams.Blue);
        // Some of these start on the carrier's client and some on the master's; the drop must
        // reach both either way.
        Dictionary<string, Action> mishaps = new()
        {
            ["death"] = () => ann.Do(() => ann.Character.Damagable.InstaKill()),
            ["invisibility"] = () => ann.Do(() => ann.Character.Require<NetInvisibilityHandler>().IsInvisible = true),
            ["a respawn zone"] = () => Walk(ann, new Vector3(80, 0, 0)),
            ["an ability"] = () => host.Do(() => NetCarriedObjective.TakeFrom(ann.Character)),
            ["changing sides"] = () => host.Do(() => ann.Character.Damagable.AllyGroup = Teams.Red),
        };

        foreach (var (name, happen) in mishaps)
        {
            // Each round starts with the flag at home and ann alive. The pause lets her settle, or
            // she could not take it.
            host.Do(() => NetCTFFlag.redFlag!.Reset());
            ann.Respawn();
            simulation.Run(1.5);
            // Going on to Midfield carries the flag away from its base, so a drop there differs
            // from a flag at home.
            Walk(ann, RedBase, Midfield);
            // The name is paired with the value so that a failure tells which mishap was being set
            // up.
            Assert.Equal((name, ann.ViewID), (name, CarrierSeenBy(host)));

            happen();
            simulation.Run(1.2);
            Assert.All([host, ann], player => Assert.True(player.Get(() => NetCTFFlag.redFlag!.IsDropped), name));
        }
    }

    [Fact]
    public void JoinersSeeItCarriedOrLyingAndItGoesHomeOnTimeUnderANewMaster()
    {
        var ann = match.Join();
        simulation.Run(1.5);
        Walk(ann, RedBase, Midfield);
        var bob = match.Join();
        Assert.Equal(ann.ViewID, CarrierSeenBy(bob));

        ann.Quit();
        simulation.RunUntil(() => bob.Get(() => NetCTFFlag.redFlag!.IsDropped));
        double dropped = simulation.Now;
        var cat = match.Join();
        Assert.InRange(Vector3.Distance(Midfield, cat.Get(() => NetCTFFlag.redFlag!.Transform.Position)), 0, 3);
        // The bar fills over 15 seconds from the drop, so 3 seconds give 0.2. Cat joined after the
        // drop and must still show the time already passed.
        Assert.Equal((simulation.Now - dropped) / 15, cat.Get(() => NetCTFFlag.redFlag!.returnFlagBar!.Fill), 0.02);

        bob.Quit();
        simulation.RunUntil(() => cat.Get(() => NetCTFFlag.redFlag!.isInsideOurBaseTrigger), 20);
        // Counted from the drop, not from the change of master: a countdown begun anew by cat
        // would end later than 15.
        Assert.Equal(15, simulation.Now - dropped, 0.2);
    }

    private static int CarrierSeenBy(Player player) =>
        player.Get(() => NetCTFFlag.redFlag!.Carrier?.ViewID ?? NetBehaviour.NoView);

    private static float Frailty(Player player) =>
        player.Get(() => player.Character.Damagable.TakenDamageMultiplier.Value);

    /// <summary>
    /// Visits the stops in order, so a first stop at the base picks the flag up and later ones
    /// carry it off.
    /// </summary>
    private static void Walk(Player player, params Vector3[] stops) =>
        Array.ForEach(stops, stop => player.Place(stop, stop + Vector3.Forward));
}
