/*
 * Checks the rules by which content data becomes game values: references, modifiers, stats, weapon
 * figures, prices, upgrades and ranks. The Fixture text adds small test assets to a simulation,
 * and a client started in the menu gives access to them. Tests that need content run their body
 * inside game.Do, where App.Engine is meant to be that client's engine. The expected numbers
 * follow from the fixture, so a change there has to be carried through the asserts.
 */
namespace Quillmarch.Game.Tests.Core;

public sealed class DataRulesTests : IDisposable
{
    /// <summary>
    /// Entries refer to each other and to shipped assets by name. The empty children (~) and the
    /// field named absent are there on purpose: loading and upgrades must pass over them.
    /// </summary>
    private const string Fixture = """
        TestSpeed: { asset: ScriptableFloat, value: 4 }
        TestArmour: { asset: PlayerStatType }
        TestTuned:
          components:
            Tuned: { constant: 2.5, linked: TestSpeed, tint: BlueTeamColor, speed: TestSpeed, canShoot: false }
        TestStats:
          components: { PlayerStats: {} }
        TestCharacter:
          asset: PlayerCharacterPreset
          statMultipliers: [{ statType: TestArmour, value: 1.2 }]
        TestGun:
          asset: WeaponPreset
          price: { Credits: 60, premium: { Credits: 60, Cores: 1 } }
          statIncrementors: [{ statType: TestArmour, value: 10 }]
          timeBetweenShots: 0.25
          burstShotsCount: 3
          shotFractionsCount: 2
          damagePerSecond: 240
          projectile:
            components:
              NetProjectile: { hitFXPrefab: { components: { Explosion: { maxDamage: 20 } } } }
        TestTree:
          asset: UpgradeTree
          rootNodes:
            - ~
            - id: Root
              isEnabledByDefault: true
              position: [1, 0]
              children:
                - id: Left
                  position: [0, 2]
                  modifiers:
                    - { type: UpgradeTreeFieldIncrementModifier, fields: [{ name: damage, increment: 1 }] }
                    - type: UpgradeTreeFieldMultiplierModifier
                      fields: [{ name: damage, multiplier: 2 }, { name: linked, multiplier: 2 }, { name: absent }]
                    - { type: UpgradeTreeSetFieldModifier, intFields: [{ name: charges, value: 3 }] }
                  children: [~, { id: Deep }]
                - { id: Right, children: [{ id: Beyond }] }
        TestHeirTree: { asset: UpgradeTree, inherits: TestTree }
        """;

    private readonly Simulation simulation = new(Fixture);
    private readonly Client game;

    /// <summary>
    /// xUnit creates the class anew for each test, so each has its own simulation and client.
    /// </summary>
    public DataRulesTests() => game = simulation.StartInMenu("Ann");

    /// <summary>
    /// Looked up at each use and not stored, because it depends on the engine that is current at
    /// that moment.
    /// </summary>
    private static ContentLibrary Content => App.Engine.Content;

    public void Dispose() => simulation.Dispose();

    [Fact]
    public void ReferencesAreWrittenAsValuesOrVariablesAndSurviveCloning() =>
        game.Do(() =>
        {
            var tuned = App.Engine.Instantiate(Content.Template("TestTuned")).Require<Tuned>();
            // The constant is written as a number, while linked and speed both take 4 from
            // TestSpeed. For speed, that replaces the default of 1 set in Tuned.
            Assert.Equal(
                (2.5f, 4f, 4f, false),
                (tuned.constant.Value, tuned.linked.Value, tuned.speed.Value, tuned.canShoot.Value)
            );
            Assert.Equal(Content.Asset<ScriptableColor>("BlueTeamColor").Value, tuned.tint.Value);

            // From here on speed follows the variable behind linked, so the change to 7 reaches
            // both without another call.
            tuned.speed.SetOriginalValue(tuned.linked);
            Content.Asset<ScriptableFloat>("TestSpeed").Value = 7;
            Assert.Equal((7f, 7f), (tuned.linked.Value, tuned.speed.Value));
        });

    [Fact]
    public void ModifiersComposeAndListenersHearOnlyRealChanges()
    {
        var number = new ModificableFloat(10);
        var doubling = new ModificableFloatModifier(2);
        List<float> heard = [];
        number.OnValueChanged.Add(heard.Add);

        // Multipliers act on the base and increments are added afterwards: 10 + 5 = 15, then 10 *
        // 2 + 5 = 25.
        number.AddIncrementor(new(5));
        number.AddMultiplier(doubling);
        // Adding the same modifier twice has no effect and raises no event; otherwise 45 would be
        // heard.
        number.AddMultiplier(doubling);
        // A modifier in use passes its changes on: 10 * 3 + 5 = 35.
        doubling.Value = 3;
        // It was added as a multiplier, so removing it as an incrementor changes nothing and is
        // not heard.
        number.RemoveIncrementor(doubling);
        number.ClearModifiers();
        // After ClearModifiers the number no longer listens to it, so 10 stays the last value
        // heard.
        doubling.Value = 9;
        Assert.Equal([15, 25, 35, 10], heard);

        var gate = new ModificableBool();
        var block = new ModificableBoolModifier(false);
        List<bool> states = [];
        gate.OnValueChangedEvent.Add(states.Add);
        gate.AddModifier(block);
        // One false modifier is enough to hold the gate shut, so this one changes nothing. Only
        // the removal of the block lets it open, giving false and then true.
        gate.AddModifier(new(true));
        gate.RemoveModifier(block);
        Assert.Equal([false, true], states);
    }

    [Fact]
    public void AStatIsMultipliedBeforeItIsRaisedAndStartsOverAtASpawn() =>
        game.Do(() =>
        {
            var stats = App.Engine.Instantiate(Content.Template("TestStats")).Require<PlayerStats>();
            var armour = Content.Asset<PlayerStatType>("TestArmour");
            // Asking without creating must leave the stat absent. It comes into being when the
            // incrementor is added.
            Assert.Null(stats.GetStatByType(armour, createIfDoesntExist: false));

            stats.AddStatIncrementor(PresetsManager.Items.GetByID("TestGun")!.statIncrementors[0]);
            var stat = stats.GetStatByType(armour, createIfDoesntExist: false)!;
            stat.AddMultiplier(PresetsManager.Characters.GetByID("TestCharacter")!.statMultipliers[0]);
            // 100 * 1.2 + 10 = 130, though the increment was added first. Raising before
            // multiplying would give 132.
            Assert.Equal(130, stat.Value, 0.001);

            stats.OnSpawn();
            // The same stat object is kept through the spawn and only loses its modifiers.
            Assert.Equal(100, stat.Value);
        });

    [Fact]
    public void AGunsFiguresFollowFromItsRhythmAndItsProjectilesBlast() =>
        game.Do(() =>
        {
            var gun = PresetsManager.Weapons.GetByID("TestGun")!;
            // 240 per second over 0.25 seconds is 60 a shot, shared by 3 burst shots of 2
            // fractions each: 60 / 6 = 10.
            Assert.Equal(10, gun.damagePerSingleProjectile);
            // The blast's 20 joins the 10 of each projectile: 30 * 6 projectiles * 4 shots a
            // second = 720.
            Assert.Equal("720", new ItemExposedAttribute_Weapon_DamagePerSecond().GetValueText(gun));
            // 60 / 0.25 = 240, so a burst counts as one shot.
            Assert.Equal("240", new ItemExposedAttribute_Weapon_ShotsPerMinute().GetValueText(gun));
            Assert.Equal("100", new ItemExposedAttribute_ByFieldName { _fieldName = "maxAmmo" }.GetValueText(gun));
            Assert.Equal(1.5f, gun.GetPowerShotDamageMultiplier(0.5f), 0.001);
            // The ID exists but belongs to a character, so a lookup among weapons finds nothing,
            // as it does for a null ID.
            Assert.Null(PresetsManager.Weapons.GetByID("TestCharacter"));
            Assert.Null(PresetsManager.Weapons.GetByID(null));
        });

    [Fact]
    public void PricesAreSummedByCurrencyAndBalancesStayInRange() =>
        game.Do(() =>
        {
            var price = PresetsManager.Items.GetByID("TestGun")!.price;
            var (credits, cores) = (Content.Asset<Currency>("Credits"), Content.Asset<Currency>("Cores"));
            SaveUtility.SetCurrencyAmount(credits, 100);
            SaveUtility.SetCurrencyAmount(cores, 5);
            Assert.True(price.IsAffordableForIngameCurrency() && price.IsAffordableForPremiumCurrency());
            // Each part can be paid from 100 credits, but both together need 60 + 60 = 120. The
            // doubled list below fails for the same reason, so entries of one currency must be
            // summed before they are compared.
            Assert.False(price.IsAffordable());
            Assert.False(Price.AreRequirementsAffordable([.. price.requirements, .. price.requirements]));

            price.Pay(Price.PaymentType.AllCurrencies);
            // Paying does not check the balance first: 100 - 120 stops at 0 instead of going
            // negative, and 5 cores become 4.
            Assert.Equal((0, 4), (SaveUtility.GetCurrencyAmount(credits), SaveUtility.GetCurrencyAmount(cores)));

            SaveUtility.SetCurrencyAmount(credits, int.MaxValue - 1);
            price.Get(Price.PaymentType.IngameCurrency);
            // Adding 60 would overflow an int, so the balance stops at its maximum. The cores stay
            // at 4 because only the in-game part is given.
            Assert.Equal(
                (int.MaxValue, 4),
                (SaveUtility.GetCurrencyAmount(credits), SaveUtility.GetCurrencyAmount(cores))
            );
        });

    [Fact]
    public void UpgradesCountOnlyBelowSwitchedOnNodesOfTheirOwnTree() =>
        game.Do(() =>
        {
            var tree = PresetsManager.UpgradeTrees.GetByID("TestTree")!;
            var left = tree.GetNodeByID("Left")!;
            SaveUtility.SetUpgradeNodeIsBought(left, true);
            SaveUtility.SetUpgradeState(left, true);
            // Beyond is switched on, but its parent Right is not, so it must not count.
            SaveUtility.SetUpgradeState(tree.GetNodeByID("Beyond"), true);

            Assert.Equal(["Root", "Left"], tree.GetEnabledNodesInSubchildren().Select(node => node.ID));
            // Pending nodes are those not switched on whose parent is. They come depth first, so
            // Deep, below Left, precedes Right.
            Assert.Equal(["Deep", "Right"], tree.GetPendingNodes().Select(node => node.ID));
            // Positions add up along the branch: Root (1, 0) and Left (0, 2) give (1, 2), as Deep
            // has none of its own.
            Assert.Equal(new Vector2(1, 2), tree.GetNodeByID("Deep")!.GetWorldPosition());
            // The heir takes over the nodes but not the upgrades bought in TestTree, so only Root,
            // enabled by default, remains.
            Assert.Single(PresetsManager.UpgradeTrees.GetByID("TestHeirTree")!.GetEnabledNodesInSubchildren());

            var tuned = App.Engine.Instantiate(Content.Template("TestTuned")).Require<Tuned>();
            left.modifiers.ForEach(modifier => modifier.Apply(tuned));
            // Modifiers apply in their listed order: (10 + 1) * 2 = 22, where the reverse would
            // give 21. The linked value doubles from 4 to 8.
            Assert.Equal((22f, 8f, 3), (tuned.damage, tuned.linked.Value, tuned.charges));
            // The doubling must stay with this component and leave the shared variable as it was.
            Assert.Equal(4, Content.Asset<ScriptableFloat>("TestSpeed").Value);
        });

    [Fact]
    public void RanksOutsideTheListHaveAStandInNameAndSeededNicknamesRepeat() =>
        game.Do(() =>
        {
            var settings = GameManager.Instance!.settings;
            Assert.Equal(
                ["private", "Recruit", "private"],
                new[] { -1, 0, 20 }.Select(id => settings.ranking.GetRankName(id, true))
            );

            var names = settings.multiplayer.nickName;
            Assert.Equal(names.ComposeUniqueNickname(7), names.ComposeUniqueNickname(7));
            // A negative seed asks for a random name, so two calls should differ.
            Assert.NotEqual(names.ComposeUniqueNickname(-1), names.ComposeUniqueNickname(-1));
        });

    public sealed class Tuned : Component
    {
        /// <summary>
        /// The fixture and the upgrade modifiers address these fields by name, so a rename has to
        /// be made there too.
        /// </summary>
        public FloatReference constant = new();
        public FloatReference linked = new();
        public ColorReference tint = new();
        public ModificableFloat speed = new(1);
        public ModificableBool canShoot = new();
        /// <summary>
        /// Absent from the fixture, so this default is the 10 from which the upgrade test starts.
        /// </summary>
        public float damage = 10;
        public int charges;
    }
}
