/*
 * Checks weapon upgrades from four sides: buying them in the garage, their effect on a shot, the
 * notice that one has become affordable, and the content check that reports useless nodes. The
 * garage test clicks through the real windows and compares the nodes in force and the balances
 * after each round of purchases. The others set upgrade states or balances directly. xUnit builds
 * a new instance for each test, so each starts with its own simulation, loaded with the fixture
 * below.
 */
namespace Quillmarch.Game.Tests;

public sealed class UpgradeTests : IDisposable
{
    /// <summary>
    /// One working node followed by four that change nothing, in the order in which the content
    /// check has to report them. Mistyped gives a boolean to damageScale, which holds a float, and
    /// Empty has no modifiers.
    /// </summary>
    private const string Fixture = """
        Dud:
          asset: WeaponPreset
          itemBehaviour: GunBehaviour
          upgradeTree:
            rootNodes:
              - { id: Sound, inherits: DamageUpgrade }
              - { id: Misspelt, inherits: DamageUpgrade, with: { field: damage } }
              - { id: Idle, inherits: ReloadUpgrade, with: { by: 1 } }
              - { id: Mistyped, nameKey: Damage, modifiers: [{ type: UpgradeTreeSetFieldModifier, boolFields: [{ name: damageScale, value: true }] }] }
              - { id: Empty, nameKey: Damage }
        """;

    private readonly Simulation simulation = new(Fixture);

    public void Dispose() => simulation.Dispose();

    [Fact]
    public void ANodeCostsOneOfItsPricesOnceAndAlternativesSwitchEachOtherOff()
    {
        var ann = new Visitor(simulation, "Ann");
        var client = ann.Client;
        string InForce() =>
            client.Get(() =>
                string.Join(
                    ' ',
                    PresetsManager
                        .UpgradeTrees.GetByID("MachineGunUpgrades")!
                        .GetEnabledNodesInSubchildren()
                        .Select(node => node.ID)
                )
            );
        // With nothing to buy or switch, the window lacks Button2 and Button1 merely closes it,
        // which is why the balances are unchanged afterwards.
        void AssertOffersNothing(string node)
        {
            ann.Click(node);
            Assert.False(ann.Sees("Button2"), node);
            ann.Click("Button1");
        }

        client.SetBalances(300, cores: 9);
        ann.Click("ToGarage", "Customize", "StriderItemSlotGun");
        ann.Choose("Upgrades", "MagazineA", "Button1");
        ann.AssertWhole();
        Assert.False(ann.Sees("Damage1/Affordable"));
        AssertOffersNothing("MagazineA");
        AssertOffersNothing("Damage1");
        AssertOffersNothing("DrumC");
        // MagazineA took all 300 credits and left the 9 cores alone, so a purchase charges one
        // currency and not both.
        Assert.Equal(("Stock MagazineA", (0, 9)), (InForce(), client.Balances()));

        client.SetBalances(1500, cores: 4);
        ann.Click("ReloadB", "Button1", "DrumC", "Button1", "StabiliserD", "Button1");
        // DrumC was bought too, but StabiliserD is its alternative and switched it off when
        // bought. The three purchases together use up exactly 1500 credits and 4 cores.
        Assert.Equal(("Stock MagazineA ReloadB StabiliserD", (0, 0)), (InForce(), client.Balances()));
        ann.Tap(Key.Escape);
        // Both balances are zero here, so switching back to DrumC works only because a node
        // already bought costs nothing more.
        ann.Click("Upgrades", "DrumC", "Button1");
        Assert.Equal("Stock MagazineA ReloadB DrumC", InForce());

        client.SetBalances(9000, cores: 7);
        ann.Click("Damage1", "Button1", "Damage2", "Button1", "Damage3", "Button1");
        AssertOffersNothing("Masterwork");
        Assert.Equal((7200, 7), client.Balances());
    }

    [Fact]
    public void AnUpgradedGunHurtsMoreAndOnlyItsSyncedNodeReachesOthers()
    {
        var match = new Match(simulation);
        var (ann, bob) = (match.Join(), match.Join());
        // Puts the two players 20 units apart, fires one short burst of input and returns the
        // health Bob lost. The half second afterwards lets the shot land before his health is
        // read.
        float DamageOfOneShot()
        {
            ann.Place(new Vector3(0, 0, -10), lookingAt: Vector3.Zero);
            bob.Place(new Vector3(0, 0, 10), lookingAt: Vector3.Zero);
            ann.AimAt(new Vector3(0, 2, 10));
            float before = bob.Health;
            ann.Hold(Key.MouseLeft, 0.04);
            simulation.Run(0.5);
            return before - bob.Health;
        }

        float stock = DamageOfOneShot();
        ann.Do(() =>
        {
            foreach (string node in new[] { "Damage1", "Damage2", "Damage3", "Masterwork" })
                SaveUtility.SetUpgradeState(node, "MachineGunUpgrades", true);
        });
        // The upgrade states were written straight to the save data, and the respawn gives Ann a
        // gun that takes them up.
        ann.Respawn();
        Assert.InRange(DamageOfOneShot() / stock, 1.15f, 1.22f);
        // On Bob's client the gun's scale is just 1.05 although the shot hurt him at least 1.15
        // times as much, so the rest of the bonus stays with Ann.
        Assert.Equal(
            (1.05f, true),
            bob.Get(() => (ann.Item<Gun>()!.damageScale, ann.Item<Gun>()!.extraShotFXPrefab is not null))
        );
    }

    [Fact]
    public void LootAnnouncesAnUpgradeOnceWhenItBecomesAffordable()
    {
        var ann = new Match(simulation).Join();
        int Icons() => ann.Get(() => App.Engine.Scenes.FindAll<AvailableUpgradeUI>().Count);
        // Counts the icons three seconds after the loot, then waits four more so that they are
        // gone before the next call counts again.
        int IconsAfterLoot(int credits)
        {
            ann.Client.SetBalances(credits);
            ann.Do(() => NetCurrencyCollectible.OnCollectedByLocalPlayer.Raise(null!));
            simulation.Run(3);
            int icons = Icons();
            simulation.Run(4);
            return icons;
        }

        Assert.Equal(0, IconsAfterLoot(1));
        Assert.InRange(IconsAfterLoot(300), 2, 6);
        // The nodes affordable with 301 credits were already announced at 300, so no icon comes
        // back.
        Assert.Equal(0, IconsAfterLoot(301));
    }

    [Fact]
    public void TheContentCheckFindsEveryKindOfNodeThatChangesNothing()
    {
        var client = simulation.StartInMenu("Ann");
        var problems = client.Get(() =>
            ((ICheckedContent)PresetsManager.Items.GetByID("Dud")!).FindProblems().ToList()
        );
        // The second word of each problem is the node's ID. Sound must not be among them.
        Assert.Equal(["Misspelt", "Idle", "Mistyped", "Empty"], problems.Select(problem => problem.Split(' ')[1]));
    }
}
