/*
 * Plays out short matches to check what players and bots put into the world: sentries, dispensers,
 * mines and sticky bombs, along with the hazards of a test map. Many tests begin with Start, which
 * joins Ann and Bob on a delayed network, then build or throw something on one player's client and
 * look at the result through the other's. Deployed lists what a client sees, One fetches a single
 * component and IsHurtWithin lets time pass while it watches health. A change of kit takes an
 * Equip followed by a Respawn, in that order.
 */
namespace Quillmarch.Game.Tests;

public sealed class DeployableTests : IDisposable
{
    /// <summary>
    /// Each hazard stands about 100 units from the origin in its own direction, clear of where
    /// Start puts Ann. Tests hard-code spots around these positions, such as x = -100 for the
    /// turret, so moving a hazard here means moving players there.
    /// </summary>
    private const string Hazards = """
        HazardYard:
          scene: true
          inherits: ProvingGround
          children:
            Guard: { inherits: DefenceTurret, position: [-100, 0, 0] }
            Hole: { inherits: BlackHole, position: [100, 15, 0] }
            Ferry: { inherits: Shuttle, with: { end: [60, 0, 0], speed: 4 }, position: [0, 1, -100] }
        """;

    private static readonly Vector3 Ahead = new(0, 0, 25);

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so cases share no simulation
    /// and each one is disposed with its instance.
    /// </summary>
    private readonly Simulation simulation = new(Hazards);

    public void Dispose() => simulation.Dispose();

    [Fact]
    public void ASentryKillsABotForItsPlayer()
    {
        var ann = new Match(simulation) { HasBots = true }.Join("Tinker");
        // The bot must be vulnerable as well as alive, because the sentry could not kill it
        // otherwise. The same condition picks the bot below, where First would throw if none met
        // it.
        simulation.RunUntil(
            () => ann.Get(() => EnemyBots(ann).Any(bot => bot.Damagable is { IsDead: false, IsVulnerable: true })),
            60
        );
        ann.Place(new Vector3(170, 0, 140), lookingAt: new Vector3(170, 0, 200));
        // Ann and her sentry are kept from dying in the meantime, so the other bots cannot end the
        // test early.
        ann.Do(() => ann.Character.Damagable.IsVulnerable = false);
        Build(ann);
        ann.Do(() =>
        {
            One<NetSentryGun>().IsVulnerable = false;
            var bot = EnemyBots(ann).First(bot => bot.Damagable is { IsDead: false, IsVulnerable: true });
            // This is 25 units in front of Ann, who stands at z = 140. With its movement disabled
            // the bot stays there for the sentry.
            bot.Movable.Teleport(new Vector3(170, 0, 165), Quaternion.Identity);
            bot.Movable.AllMovementDisabled = true;
        });

        // Ann never pulls a trigger, so a kill on her count can only have been credited to her
        // through the sentry.
        simulation.RunUntil(() => ann.Get(() => ann.Character.KillsCount) > 0, 20);
    }

    /// <summary>
    /// The names stay in a set until a bot has used each item. Bots that spawn are handed what is
    /// still in the set, and the test passes once it is empty.
    /// </summary>
    [Theory]
    [InlineData("Mortar StickyLauncher Howitzer DemolitionCharge SentryKit")]
    [InlineData("ForceField EnergyShield Cloak Disguise")]
    public void BotsUseTheirAbilitiesInAFight(string items)
    {
        var ann = new Match(simulation, "Refinery") { HasBots = true }.Join();
        HashSet<string> unused = [.. items.Split(' ')];
        ann.Do(() =>
        {
            // Dropping "Ability" from the name turns MortarAbility into Mortar, which is how the
            // item is spelled in the test data.
            NetPlayerAbility.OnAnyAbilityUsingStartedEvent.Add(used => unused.Remove(used.Name.Replace("Ability", "")));
            NetSpawnable.OnSpawnEvent.Add(spawned =>
            {
                // ToList walks over a copy, so the set may lose an item while the loop is still
                // handing them out.
                if (spawned.Get<NetItemBehaviourLoader>() is { NetPlayer.IsBot: true } bot)
                    unused.ToList().ForEach(item => bot.CreateNewItemBehaviour(PresetsManager.Items.GetByID(item)!));
            });
        });

        simulation.RunUntil(() => unused.Count == 0, 180);
    }

    [Fact]
    public void AMineExplodesOnceForTwoEnemiesAndNeverForAnAlly()
    {
        var (_, ann, bob) = Start();
        bob.Place(Ahead, lookingAt: Vector3.Zero);
        ann.Do(() =>
            NetGrenade.Throw(
                App.Engine.Content.Template("Mine"),
                Vector3.Up,
                Quaternion.Identity,
                ann.Character.Damagable
            )
        );
        simulation.Run(2);
        // The mine has lain for two seconds beside Ann, who threw it, and must still be there.
        Assert.Equal(["Mine"], Deployed(bob));

        // Bob is touched in the same step as a sentry of his beside him.
        ann.Do(() =>
        {
            var sentry = App.Engine.Network.Instantiate(
                App.Engine.Content.Template("SentryGun"),
                Ahead + Vector3.Right * 3.5f,
                Quaternion.Identity
            );
            sentry.Require<NetDamagable>().AllyGroup = Teams.Red;
        });
        simulation.Run(0.3);
        // The mine lands between the two enemies, 2.2 units to the side of Bob and 1.3 from the
        // sentry at 3.5, so both are touched at once.
        ann.Do(() => One<NetGrenade>().Transform.Position = Ahead + new Vector3(2.2f, 1, 0));
        simulation.Run(0.6);

        // Bob's health must end between 670 and 850, which bounds the damage from above as well as
        // below.
        Assert.InRange(1000 - bob.Health, 150, 330);
    }

    [Theory]
    [InlineData(Match.ProvingGround, true)]
    [InlineData("Outpost", false)]
    public void AMineWearsItsTeamsColourOrInAFreeForAllTellsItsPlacerFromTheRest(string map, bool hasTeams)
    {
        var (_, ann, bob) = Start(map);
        bob.Place(-Ahead, lookingAt: Vector3.Zero);
        // The side is the sign of z: Ann's mine lies at z = 12.5 and Bob's at -12.5. The loop
        // further down uses that sign to tell whose mine it has found.
        foreach (var (thrower, side) in new[] { (ann, 1), (bob, -1) })
            thrower.Do(() =>
                NetGrenade.Throw(
                    App.Engine.Content.Template("Mine"),
                    Ahead * side / 2 + Vector3.Up,
                    Quaternion.Identity,
                    thrower.Character.Damagable
                )
            );
        simulation.Run(1);

        foreach (var seenBy in new[] { ann, bob })
        foreach (var (thrower, side) in new[] { (ann, 1), (bob, -1) })
            seenBy.Do(() =>
            {
                var mine = App
                    .Engine.Scenes.FindAll<NetMineColorSetter>()
                    .Single(mine => mine.Transform.Position.Z * side > 0);
                int group = thrower.Character.Damagable.AllyGroup;
                // With teams the thrower's group alone decides, so both viewers expect the same
                // colour. Without them it depends on who looks: Ann's mine has the "my" colour for
                // her and the enemy colour for Bob.
                var expected =
                    hasTeams ? (group == Teams.Blue ? mine.teamMatchBlueColor : mine.teamMatchRedColor)
                    : seenBy == thrower ? mine.nonTeamMatchMyColor
                    : mine.nonTeamMatchEnemyColor;
                var material = mine.GetInChildren<ModelRenderer>()!.Material;
                Assert.Equal(
                    (expected, Color.Black),
                    (material.GetColor(Material.TintColorA), material.GetColor(Material.TintColorB))
                );
            });
    }

    [Fact]
    public void ABotsGrenadeSparesItsThrowerAndGoesOffOnTheMastersPlayer()
    {
        var ann = new Match(simulation) { HasBots = true }.Join();
        simulation.RunUntil(() => ann.Get(() => EnemyBots(ann).Any(bot => !bot.Damagable.IsDead)), 30);
        ann.Place(new Vector3(170, 0, 170), lookingAt: Vector3.Zero);
        ann.Do(() =>
        {
            var bot = EnemyBots(ann).First();
            var mine = App.Engine.Content.Template("Mine");
            // The mine starts inside the bot that throws it, so it would go off at once if its
            // thrower counted as a target.
            NetGrenade.Throw(mine, bot.Damagable.Center, Quaternion.Identity, bot.Damagable);
        });
        simulation.Run(0.5);
        Assert.Equal(["Mine"], Deployed(ann));

        // Moving the same mine onto Ann shows that it was live all along and had only been sparing
        // the bot.
        ann.Do(() => One<NetGrenade>().Transform.Position = ann.Character.Damagable.Center);
        Assert.True(IsHurtWithin(ann, 0.3));
        Assert.Empty(Deployed(ann));
    }

    [Fact]
    public void StickyBombsRideAPlatformAndOnlyAnEnemyTripsThem()
    {
        var (_, ann, bob) = Start("HazardYard");
        ann.Equip(null, "StickyLauncher");
        ann.Respawn();
        ann.Place(new Vector3(30, 0, -80), lookingAt: Vector3.Zero);
        ann.Do(() =>
        {
            var above = One<MovablePlatform>().Transform.Position + Vector3.Up * 6;
            // The view direction is straight down, so Forward serves as the up vector; Vector3.Up
            // would be parallel to it and leave the rotation undefined.
            var down = Quaternion.LookRotation(Vector3.Down, Vector3.Forward);
            var shot = new ShotRecord(above, down, App.Engine.Network.NetworkTime, IsOwnerClient: true);
            NetProjectile.SpawnNewProjectile(
                App.Engine.Content.Template("StickyShot"),
                shot.FiredBy(ann.Character.Damagable)
            );
        });
        simulation.RunUntil(() => Deployed(bob) is ["StickyBomb"], 3);
        var stuckAt = PlaceOnDeck(ann);
        simulation.Run(4);
        // The bomb's place is measured relative to the platform, so riding along means that it
        // hardly changes in four seconds. Bob's view is compared with a place taken from Ann's
        // client, hence his wider margin.
        Assert.InRange(Vector3.Distance(stuckAt, PlaceOnDeck(ann)), 0, 0.2);
        Assert.InRange(Vector3.Distance(stuckAt, PlaceOnDeck(bob)), 0, 1.5);

        // Ann steps onto her own bomb, which must not trip. She then leaves before Bob arrives, so
        // that he is the one who sets it off.
        ann.Place(ann.Get(() => One<NetStickyBomb>().Transform.Position), lookingAt: Vector3.Zero);
        Assert.Equal(["StickyBomb"], Deployed(bob));
        ann.Place(Vector3.Zero, lookingAt: Ahead);

        bob.Place(ann.Get(() => One<NetStickyBomb>().Transform.Position), lookingAt: Vector3.Zero);
        simulation.Run(0.5);
        // The loss is exact: one blast of 130 leaves 870.
        Assert.Equal(1000 - 130, bob.Health);
        Assert.Empty(Deployed(bob));

        static Vector3 PlaceOnDeck(Player seenBy) =>
            seenBy.Get(() => One<NetStickyBomb>().Transform.Position - One<MovablePlatform>().Transform.Position);
    }

    [Fact]
    public void ABombThatSticksWhileOthersGoOffWaitsForTheNextDetonation()
    {
        var (_, ann, bob) = Start();
        ann.Equip(null, "StickyLauncher");
        ann.Respawn();
        // Bob is 60 units behind the bombs' line at z = 20, well away from where they stick.
        bob.Place(new Vector3(0, 0, -40), lookingAt: Vector3.Zero);
        void Stick(float x) =>
            ann.Do(() =>
            {
                var shot = new ShotRecord(
                    new Vector3(x, 2, 20),
                    Quaternion.LookRotation(Vector3.Down, Vector3.Forward),
                    App.Engine.Network.NetworkTime,
                    IsOwnerClient: true
                );
                NetProjectile.SpawnNewProjectile(
                    App.Engine.Content.Template("StickyShot"),
                    shot.FiredBy(ann.Character.Damagable)
                );
            });
        void Detonate() => ann.Do(() => ann.Item<NetStickyBombLauncherAbility>()!.Use(setAlternativeActionMode: true));

        Stick(-5);
        Stick(5);
        simulation.RunUntil(() => Deployed(bob) is ["StickyBomb", "StickyBomb"], 3);
        // A full second between explosions stretches the detonation, which leaves time for the
        // third bomb to stick while it is still under way.
        ann.Do(() => ann.Item<NetStickyBombLauncherAbility>()!.delayBetweenExplosions = 1);
        Detonate();
        Stick(0);
        simulation.Run(3);
        // Three seconds cover both delayed explosions. The bomb left over is the late one, which
        // the second Detonate must then be able to set off.
        Assert.Equal(["StickyBomb"], Deployed(bob));

        Detonate();
        simulation.RunUntil(() => Deployed(bob) is [], 2);
    }

    [Fact]
    public void ADaggerInTheBackOfATurretOnlyScratchesIt()
    {
        var (_, ann, _) = Start("HazardYard");
        ann.Equip(null, "DaggerThrower");
        ann.Respawn();
        // Ann's dagger needs an enemy to hurt, so the turret's cartridge is put on the other team.
        ann.Do(() => One<NetDefenceTurretAmmoCartridge>().Require<NetDamagable>().AllyGroup = Teams.Red);
        // The turret faces towards positive z, as the test with Bob in front of it shows, so z =
        // -18 is behind its back.
        ann.Place(new Vector3(-100, 0, -18), lookingAt: new Vector3(-100, 0, 0));
        ann.AimAt(new Vector3(-100, 2.5f, 0));
        ann.Devices.Tap(Key.MouseLeft);
        simulation.Run(0.6);

        // A hit from behind costs the cartridge 120 of its 1500 health, which leaves 1380.
        Assert.Equal(1500 - 120, ann.Get(() => One<NetDefenceTurretAmmoCartridge>().Require<NetDamagable>().Health));
    }

    [Fact]
    public void ASentryStopsUnderAnEmpAndCanBeTakenOver()
    {
        var (_, ann, bob) = Start();
        bob.Place(Ahead, lookingAt: Vector3.Zero);
        Build(ann);
        simulation.Run(0.3);
        bob.Do(() => One<NetSentryGun>().Require<NetBuffable>().AddBuff("EMP", 4, NetBehaviour.NoView));
        // The EMP lasts 4 seconds. This check uses up the first 3.5 and the next one runs to 5.5,
        // so the sentry has about 1.5 seconds to wake up and hurt Bob.
        Assert.False(IsHurtWithin(bob, 3.5), "An EMP during the activation delay keeps it off.");
        Assert.True(IsHurtWithin(bob, 2));

        ann.Hold(Key.Digit1, 0.5);
        Assert.True(ann.Get(() => CameraController.Instance!.Target == One<NetSentryGun>().Transform));
        Assert.False(IsHurtWithin(bob, 1), "It leaves the trigger to its player.");

        bob.Place(new Vector3(25, 0, 10), lookingAt: Vector3.Zero);
        ann.AimAt(bob.Position + Vector3.Up * 2.5f);
        float lastShot = ann.Get(() => ann.Item<Gun>()!.LastShotTime);
        // The button is pressed and not released in this test. That is what makes Ann's own gun
        // fire at the end, once the controls are hers again.
        ann.Devices.Press(Key.MouseLeft);
        Assert.True(IsHurtWithin(bob, 1));
        // Bob was hurt although Ann's own gun has not fired, so the shots came from the sentry
        // that she controls.
        Assert.Equal(lastShot, ann.Get(() => ann.Item<Gun>()!.LastShotTime));

        // A new life takes the controls back, and one press must hand them over again.
        ann.Do(() => ann.Character.Damagable.InstaKill());
        simulation.Run(3);
        ann.Hold(Key.Digit1, 0.5);
        Assert.True(ann.Get(() => CameraController.Instance!.Target == One<NetSentryGun>().Transform));
        // The time is read again because the new life may have fired with the held button before
        // the sentry was taken over.
        lastShot = ann.Get(() => ann.Item<Gun>()!.LastShotTime);

        bob.Do(() => One<NetSentryGun>().TakeDamage(5000, bob.Character.Damagable));
        simulation.Run(1);
        Assert.True(ann.Get(() => CameraController.Instance!.Target == ann.Character.Transform));
        Assert.True(ann.Get(() => ann.Item<Gun>()!.LastShotTime) > lastShot, "The controls are the character's again.");
    }

    [Fact]
    public void ADispenserHealsAtOnePaceAndUpgradesAndALateJoinerSeesItAll()
    {
        var (match, ann, bob) = Start();
        Build(ann, isLong: true);
        simulation.Run(11);
        ann.Place(new Vector3(5, 0, 0), lookingAt: Ahead);
        Build(ann);

        // Each EMP lasts 0.2 seconds and is followed by a longer pause, so the dispenser is
        // stopped and started three times. Healing that ran once more for each restart would
        // overshoot the range checked below.
        for (int i = 0; i < 3; i++)
        {
            bob.Do(() => One<NetDispenser>().Require<NetBuffable>().AddBuff("EMP", 0.2f, NetBehaviour.NoView));
            simulation.Run(0.5);
        }

        simulation.Run(2);
        ann.Do(() => ann.Character.Damagable.Health = 100);
        simulation.Run(6.1);
        // At 45 health a time, 6.1 seconds allow four or five heals: from 100 up to 280 or 325.
        // Two heals at a time would already give at least 460.
        Assert.InRange(ann.Health, 100 + 4 * 45, 100 + 5 * 45);

        // The sentry is at full health, so what the dispenser gives it goes into its first level.
        simulation.RunUntil(
            () => ann.Get(() => One<NetSentryGun>().Require<NetUpgradable>().CurrentUpgradeLevelID) == 0,
            20
        );
        foreach (int amount in (int[])[350, 600, 900])
            ann.Do(() => One<NetDispenser>().Heal(amount, ann.Character.Damagable));

        // Cat joins after the building and upgrading are over, so she can only know of them from
        // what a joiner is sent.
        var cat = match.Join(team: Teams.Blue);
        simulation.Run(2);
        Assert.All(
            [ann, bob, cat],
            player =>
            {
                Assert.Equal("level 1, 1200/1200, size 1.3, group 0", player.Get(() => Describe(One<NetDispenser>())));
                Assert.Equal("level 0, 675/675, size 1.15, group 0", player.Get(() => Describe(One<NetSentryGun>())));
                Assert.True(player.Get(() => One<NetDispenser>().shield!.ActiveSelf));
                // The sentry's layout is shown to Ann and to Cat, who joined the Blue team, but
                // not to Bob.
                Assert.Equal(player != bob, player.Get(() => One<NetSentryGun>().uiLayout!.ActiveSelf));
                Assert.Equal(ann.ViewID, player.Get(() => One<NetObjectOwnedByPlayer>().Owner!.ViewID));
            }
        );
    }

    [Fact]
    public void ASentryGivesWayToTheNextAndGoesWithItsPlayersKitOrTeam()
    {
        var (_, ann, bob) = Start();
        Build(ann);
        // A new life with the same kit must leave the sentry standing; the end of the test repeats
        // this with another character and expects it gone.
        ann.Respawn();
        Assert.Equal(["SentryGun"], Deployed(bob));

        Build(ann);
        simulation.Run(1);
        Assert.Equal(["SentryGun"], Deployed(bob));
        // The distance ties the sentry that remains to the place where Ann stands now, and so to
        // her latest build.
        Assert.InRange(Vector3.Distance(ann.Position, bob.Get(() => One<NetSentryGun>().Transform.Position)), 2.5f, 4);

        ann.Do(() => ann.Character.Damagable.AllyGroup = Teams.Red);
        simulation.Run(1);
        Assert.Empty(Deployed(bob));

        ann.Respawn();
        Build(ann);
        ann.Equip("Strider");
        ann.Respawn();
        Assert.Empty(Deployed(bob));
    }

    [Theory, InlineData(true), InlineData(false)]
    public void NothingIsLeftAfterItsOwnerLeavesOrTheMapChanges(bool doesOwnerLeave)
    {
        var (_, ann, bob) = Start();
        // The first round leaves a sentry and a mine, the second a dispenser and a sticky bomb 50
        // units away. Things from the first round have to outlast the second round's Equip and
        // Respawn, as only the item changes and not the character.
        foreach (var (item, isLong) in ((string, bool)[])[("MineLayer", false), ("StickyLauncher", true)])
        {
            ann.Equip(null, item);
            ann.Respawn();
            ann.Place(new Vector3(isLong ? 50 : 0, 0, 0), lookingAt: new Vector3(isLong ? 90 : -90, 0, 0));
            ann.AimAt(ann.Position + new Vector3(0, 0, -20));
            Build(ann, isLong);
            ann.Hold(Key.Q, 0.05);
            simulation.Run(1.5);
        }

        // Distinct allows for several of one kind, and the names are already sorted by Deployed.
        Assert.Equal(["Dispenser", "Mine", "SentryGun", "StickyBomb"], Deployed(bob).Distinct());

        if (doesOwnerLeave)
            ann.Quit();
        else
            ann.Do(() => NetMatchManager.Instance!.ChangeMap());
        simulation.Run(8);

        Assert.All(
            doesOwnerLeave ? [bob] : (Player[])[ann, bob],
            player =>
            {
                Assert.Empty(Deployed(player));
                // The lists are checked besides the scene, since an entry could stay behind after
                // its object is gone.
                Assert.Equal(
                    0,
                    player.Get(() => NetGnomeBuilding.buildingsInScene.Count + NetBuddy.localPlayerBuddies.Count)
                );
            }
        );
    }

    [Fact]
    public void ADefenceTurretShootsAndCooksOffAndABlackHoleSwallows()
    {
        var (_, ann, bob) = Start("HazardYard");
        ann.Place(new Vector3(-100, 0, -30), lookingAt: Vector3.Zero);
        bob.Place(new Vector3(-100, 0, 40), lookingAt: Vector3.Zero);
        // Bob stands in front of the turret and Ann behind it, so only he may be hurt.
        Assert.True(IsHurtWithin(bob, 2));
        Assert.False(IsHurtWithin(ann, 1));

        bob.Do(() =>
            One<NetDefenceTurretAmmoCartridge>().Require<NetDamagable>().TakeDamage(5000, bob.Character.Damagable)
        );
        simulation.RunUntil(() =>
            bob.Get(() => App.Engine.Scenes.FindAll<NetProjectile>().Any(shot => shot.Name == "CookedRound"))
        );
        // The cartridge's explosion is among the parts that Deployed looks for, so an empty list
        // means that the cooking off is over.
        simulation.RunUntil(() => Deployed(bob) is [], 12);

        bob.Respawn();
        bob.Place(new Vector3(100, 0, 0), lookingAt: Vector3.Zero);
        // Bob must first stand on the ground beneath the hole. The fall is measured only after his
        // short jump.
        Assert.InRange(bob.Position.Y, -1, 1);
        bob.Hold(Key.Space, 0.05);
        simulation.Run(4);
        Assert.True(bob.Position.Y < -1400);
        Assert.True(ann.Get(() => bob.Character.Transform.Position.Y) < -1000, "His place must not wrap round.");
    }

    /// <summary>
    /// The search covers whatever App.Engine is at that moment, so callers run it inside a player's
    /// Do or Get. It throws when nothing is found.
    /// </summary>
    private static T One<T>()
        where T : Component => App.Engine.Scenes.FindAll<T>().First();

    private static IEnumerable<NetPlayer> EnemyBots(Player player) =>
        NetPlayer.playersInScene.Where(other => other.IsBot && other.Damagable.IsEnemy(player.Character.Damagable));

    /// <summary>
    /// The invariant culture keeps the decimal point, so a size reads 1.15 on a machine that would
    /// write 1,15.
    /// </summary>
    private static string Describe(NetGnomeBuilding building) =>
        FormattableString.Invariant(
            $"level {building.Require<NetUpgradable>().CurrentUpgradeLevelID}, {building.Health}/{building.MaxHealth}, size {building.Transform.LocalScale.X}, group {building.AllyGroup}"
        );

    /// <summary>
    /// Inactive components count too, so something merely hidden is not taken for removed. Sorting
    /// makes the result independent of the order in which the scene returns them.
    /// </summary>
    private static List<string> Deployed(Player seenBy) =>
        seenBy.Get(() =>
            App
                .Engine.Scenes.FindAll<Component>(includeInactive: true)
                .Where(part => part is NetGnomeBuilding or NetGrenade or NetStickyBomb or NetAmmoCartridgeExplosion)
                .Select(part => part.Name)
                .Order()
                .ToList()
        );

    /// <summary>
    /// The length of the press chooses the building: a tap of 0.05 seconds gives a sentry and half
    /// a second a dispenser.
    /// </summary>
    private static void Build(Player player, bool isLong = false) => player.Hold(Key.E, isLong ? 0.5 : 0.05);

    private (Match Match, Player Ann, Player Bob) Start(string map = Match.ProvingGround)
    {
        simulation.Network.Latency = 0.05;
        var match = new Match(simulation, map);
        var (ann, bob) = (match.Join("Tinker"), match.Join());
        ann.Place(Vector3.Zero, lookingAt: Ahead);
        return (match, ann, bob);
    }

    /// <summary>
    /// The whole time is run even if the damage comes early, so successive calls add up on the
    /// clock. Only the net change counts, and healing in between could hide a hit.
    /// </summary>
    private bool IsHurtWithin(Player player, double seconds)
    {
        float before = player.Health;
        simulation.Run(seconds);
        return player.Health < before;
    }
}
