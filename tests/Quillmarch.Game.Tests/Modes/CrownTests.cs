/*
 * Plays the crown mode on a small map and checks who wears the crown, when it scores, where it
 * falls and when it goes back to its place. The Crown helper gives it to a player and DistanceFrom
 * measures where one client sees it, so a test can change the master or add a late joiner and
 * still ask the same question. The shrinking safe area and the teleport effects are checked on the
 * same map. Each test gets its own simulation and match.
 */
namespace Quillmarch.Game.Tests;

public sealed class CrownTests : IDisposable
{
    /// <summary>
    /// The tests reckon with these numbers: a point for every 5 seconds of wearing, and a safe
    /// radius that shrinks from 190 to 110 over 1000 seconds, so it is 150 halfway.
    /// </summary>
    private const string Field = """
        CrownField:
          scene: true
          inherits: ProvingGround
          children:
            Mode: ~
            Reign:
              inherits: HoldTheCrownMode
              components:
                NetHTKManager:
                  showGarageAtStart: false
                  showGameModeNameAndDescription: false
                  respawnTime: 1
                  timeToScoreOnePoint: 5
                  matchTime: 1000
                  maxSafeAreaRadius: 190
                  minSafeAreaRadius: 110
            Crown: { inherits: Crown, position: [20, 0, 0] }
            Way: { inherits: Teleporter, with: { exit: [0, 0, 50] }, position: [60, 0, -30] }
            Pit:
              layer: triggers
              position: [-60, 0, 0]
              components: { BoxCollider: { isTrigger: true, size: 40 }, InstaKillZone: {} }
        """;

    /// <summary>
    /// Must equal the position of Crown in Field, since both picking it up and its return are
    /// measured from here.
    /// </summary>
    private static readonly Vector3 Rest = new(20, 0, 0);
    /// <summary>
    /// Lies 160 from the centre: inside the first radius of 190, but outside the 150 that is left
    /// at half time.
    /// </summary>
    private static readonly Vector3 Corner = new(160, 0, 0);

    private readonly Simulation simulation = new(Field);
    private readonly Match match;

    public CrownTests() => match = new Match(simulation, "CrownField");

    public void Dispose() => simulation.Dispose();

    [Fact]
    public void ItScoresByWholePeriodsAndFallsWhereItsWearerLeaves()
    {
        var (ann, bob) = (match.Join(), match.Join());
        Crown(bob);
        bob.Place(Corner, Vector3.Zero);
        var cat = match.Join();
        Assert.Equal(bob.ViewID, cat.Get(() => NetHTKCrown.Instance!.Carrier!.ViewID));

        // Two periods of 5 seconds take 10, so 12 leaves some slack. The 4.5 seconds that follow
        // stop just short of a third point.
        simulation.RunUntil(() => cat.Get(() => NetHTKManager.instance!.RedScore == 2), 12);
        simulation.Run(4.5);
        Assert.Equal(2, cat.Get(() => bob.Character.PointsCount));
        bob.Quit();
        // 4.5 and 3 seconds make more than a period, so a third point would show up here if time
        // went on counting after the wearer left.
        simulation.Run(3);
        Assert.Equal((0, 2), cat.Get(() => (NetHTKManager.instance!.BlueScore, NetHTKManager.instance.RedScore)));
        Assert.InRange(DistanceFrom(Corner, cat), 0, 0.5);

        // Someone who first saw it far from its place still returns it there, once the area has closed over it.
        var dan = match.Join();
        // With the other two gone, dan is the only client left and has to return the crown
        // himself.
        Array.ForEach([ann, cat], player => player.Quit());
        simulation.Run(1);
        // Twenty units aside keeps dan off the crown. He is about 161 from the centre, so he is
        // unharmed now and outside once the radius is 150.
        dan.Place(Corner + Vector3.Forward * 20, Vector3.Zero);
        Assert.Equal(1000, dan.Health);
        // Moving the start back by 500 makes half the match time pass at once: 190 - 80 * 0.5 =
        // 150. The seconds already played shrink it slightly more, which the tolerance of 4
        // covers.
        dan.Do(() => NetMatchManager.Instance!.matchStartTime -= 500);
        simulation.Run(1.5);
        Assert.Equal(150, dan.Get(() => NetHTKManager.instance!.CurrentSafeAreaRadius), 4f);
        Assert.InRange(DistanceFrom(Rest, dan), 0, 0.5);
        Assert.InRange(dan.Health, 1, 950);
        Assert.True(dan.Get(() => NetHTKManager.instance!.safeAreaWarningText!.Object.ActiveSelf));
    }

    [Fact]
    public void ItComesBackFromAKillZoneThatItsWearerDiedIn()
    {
        var ann = match.Join();
        Crown(ann);
        // The centre of Pit, so wearer and crown are in the kill zone together. The crown must not
        // stay where ann died, since nobody could fetch it from there alive.
        ann.Place(new Vector3(-60, 0, 0), Vector3.Zero);

        Assert.Equal(1, ann.Get(() => ann.Character.DeathsCount));
        Assert.InRange(DistanceFrom(Rest, ann), 0, 0.5);
    }

    [Fact]
    public void ATeleporterRefusesItsWearer()
    {
        var ann = match.Join();
        var entrance = new Vector3(60, 0, -30);
        ann.Do(() => Playground.The<NetTeleportExit>("Way").UpdateIsEnabledState());
        ann.Place(entrance, Vector3.Zero);
        // The exit is 50 along Z from the entrance at -30, which gives 20. This first trip proves
        // that the teleporter works, so the refusal below is due to the crown.
        Assert.Equal(20, ann.Position.Z, 3f);

        Crown(ann);
        ann.Place(entrance, Vector3.Zero);
        Assert.Equal(-30, ann.Position.Z, 3f);
    }

    [Fact]
    public void TheEdgeShowsUpToAHundredUnitsAwayAndTheWarningStaysOverAPlayerWhoDiedOutside()
    {
        var (ann, bob) = (match.Join(), match.Join());
        ann.Place(new Vector3(130, 0, 0), Vector3.Zero);
        ann.Do(() =>
        {
            var reign = NetHTKManager.instance!;
            // Puts the edge 100 units nearer the centre than the camera, the farthest at which it
            // should show. Equal minimum and maximum keep the radius fixed whatever the match
            // time.
            float edge = CameraController.Instance!.Transform.Position.Length() - 100;
            (reign.minSafeAreaRadius, reign.maxSafeAreaRadius) = (edge, edge);
        });
        simulation.Step();
        Assert.True(ann.Get(() => NetHTKManager.instance!.safeArea!.Object.ActiveSelf));

        // Ann stands at 130, so a radius of 100 leaves her outside when she dies.
        ann.Do(() =>
            (NetHTKManager.instance!.minSafeAreaRadius, NetHTKManager.instance.maxSafeAreaRadius) = (100, 100)
        );
        bob.Do(() => ann.Character.Damagable.TakeDamage(1e9f, bob.Character.Damagable));
        simulation.RunUntil(() => ann.Get(() => ann.Character.Damagable.IsDead));
        // Shorter than the respawn time of 1, so ann is still dead when the warning is checked.
        simulation.Run(0.5);
        Assert.True(ann.Get(() => NetHTKManager.instance!.safeAreaWarningText!.Object.ActiveSelf));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABeaconsJumpLeavesTheCrownBehindAndShowsItsEffectsWhereItLands(bool isWearerMaster)
    {
        var (first, second) = (
            match.Join("Tinker", items: "TeleportBeacon"),
            match.Join("Tinker", items: "TeleportBeacon")
        );
        // The first to join is the master, so swapping the names tests the wearer once as master
        // and once as guest.
        var (ann, bob) = isWearerMaster ? (first, second) : (second, first);
        bob.Place(new Vector3(-20, 0, 0), Vector3.Zero);
        Crown(ann);
        ann.Place(Rest, Rest + Vector3.Forward);
        ann.AimAt(Rest + new Vector3(0, 0, 40));
        // The first use throws the beacon, which gets 3 seconds to land; the alternative use then
        // jumps to it.
        ann.Do(() => ann.Item<NetThrowableTeleporterAbility>()!.Use());
        simulation.Run(3);
        ann.Do(() => ann.Item<NetThrowableTeleporterAbility>()!.Use(setAlternativeActionMode: true));
        // Short enough for the effects to be still present when bob's client is searched.
        simulation.Run(0.2);

        var landing = ann.Position;
        Assert.InRange(landing.Z, 15, 25);
        foreach (string effect in (string[])["TeleportDeparture", "TeleportArrival"])
        {
            var shown = bob.Get(() => Effects(effect));
            Assert.NotEmpty(shown);
            Assert.All(shown, seen => Assert.Equal(0, Vector3.Distance(landing, seen), 0.5));
        }
        simulation.Run(2);
        // Ann jumped from Rest, so a crown left behind lies there, well away from her landing at Z
        // 15 to 25.
        Assert.Null(bob.Get(() => NetHTKCrown.Instance!.Carrier));
        Assert.InRange(DistanceFrom(Rest, bob), 0, 0.5);

        // Searches the client whose Get is running. An object turns up once per component, so
        // duplicates are dropped before matching on the template's name.
        static List<Vector3> Effects(string name) =>
            [
                .. App
                    .Engine.Scenes.FindAll<Component>()
                    .Select(component => component.Object)
                    .Distinct()
                    .Where(effect => effect.Source?.Name == name)
                    .Select(effect => effect.Transform.Position),
            ];
    }

    private static float DistanceFrom(Vector3 place, Player seenBy) =>
        Vector3.Distance(place, seenBy.Get(() => NetHTKCrown.Instance!.Transform.Position));

    /// <summary>
    /// Needs the crown lying at Rest. The pick-up has to be complete when Place returns, as the
    /// assertion follows without another run.
    /// </summary>
    private void Crown(Player player)
    {
        simulation.Run(1.5);
        player.Place(Rest, Vector3.Zero);
        Assert.True(player.Get(() => NetHTKCrown.Instance!.Carrier == player.Character));
    }
}
