/*
 * Checks how targets are chosen by three kinds of shooter: a bare watcher with exchangeable
 * parameters, a repair turret, and the aiming help for gamepad players. Each test places players
 * at known distances and angles, lets the simulation run briefly and reads the choice made. The
 * parameter sets and the range with its wall, barrel and turret come from Fixture, which is loaded
 * anew for each test.
 */
namespace Quillmarch.Game.Tests;

public sealed class TargetingTests : IDisposable
{
    /// <summary>
    /// NoStriders both raises the priority of a Strider by 50 and forbids it, so it shows that a
    /// ban outweighs any bonus. AlliedBulwarksFirst grants its bonus to allies only.
    /// </summary>
    private const string Fixture = """
        Watcher:
          position: [0, 2, 0]
          components:
            NetworkView: {}
            NetDamagable: { allyGroupAtStart: 2 }
            NetNPCTargeting: {}

        Nearest: { asset: NetNPCTargetingParameters, chooseTargetDistance: 40, changeTargetChance: 1 }
        Ahead: { asset: NetNPCTargetingParameters, inherits: Nearest, maxAngleToTarget: 60 }
        Healthiest: { asset: NetNPCTargetingParameters, inherits: Nearest, filters: [{ asset: HealthFactorPriorityFilter }] }
        NoStriders:
          asset: NetNPCTargetingParameters
          inherits: Nearest
          filters:
            - { asset: PriorityByCharacterFilter, characterPriorities: [{ characterPreset: Strider, priorityModifier: 50 }] }
            - { asset: ForbiddenCharactersFilter, forbiddenCharacters: [Strider] }
        BulwarksFirst:
          asset: NetNPCTargetingParameters
          inherits: Nearest
          filters: [{ asset: PriorityByCharacterFilter, characterPriorities: [{ characterPreset: Bulwark }] }]
        AlliedBulwarksFirst:
          asset: NetNPCTargetingParameters
          inherits: Nearest
          filters:
            - { asset: PriorityByCharacterFilter, playersToCheck: allies, characterPriorities: [{ characterPreset: Bulwark }] }

        Range:
          scene: true
          inherits: ProvingGround
          children:
            Wall: { layer: obstacles, position: [100, 0, 10], components: { BoxCollider: { size: [20, 30, 2] } } }
            Barrel: { inherits: ExplosiveBarrel, position: [-100, 0, 25] }
            Medic: { inherits: RepairTurret, position: [0, 0, -100] }
        """;

    private readonly Simulation simulation = new(Fixture);

    public void Dispose() => simulation.Dispose();

    [Fact]
    public void TheHighestPriorityIsChosenAndOfEqualsTheNearest()
    {
        var match = new Match(simulation);
        var (near, far) = (match.Join("Strider"), match.Join("Bulwark"));
        // Near is 10 units behind the watcher with half its health, far 30 units ahead with all of
        // it. Both are within the range of 40, so each parameter set has to decide between them.
        near.Place(new Vector3(0, 0, -10), Vector3.Zero);
        far.Place(new Vector3(0, 0, 30), Vector3.Zero);
        near.Do(() => near.Character.Damagable.Health /= 2);
        var watcher = near.Engine.Network.Instantiate(
            near.Engine.Content.Template("Watcher"),
            Vector3.Up,
            Quaternion.Identity
        );

        (string Parameters, Player Chosen)[] cases =
        [
            ("Nearest", near),
            ("Ahead", far),
            ("AlliedBulwarksFirst", near),
            ("Healthiest", far),
            ("NoStriders", far),
            ("BulwarksFirst", far),
        ];
        // Equal priorities leave it to distance, hence near for Nearest. Ahead drops near as it is
        // behind, and AlliedBulwarksFirst also ends with near because far is no ally and gets no
        // bonus.
        Assert.All(cases, each => Assert.Equal(each.Chosen.ViewID, Choice(each.Parameters)));

        // A priority of 0 makes near lose although it is closer, so priority is weighed before
        // distance.
        near.Do(() => near.Character.Object.Add<TargetInfo>().npcTargetPriority = 0);
        Assert.Equal(far.ViewID, Choice("Nearest"));

        int? Choice(string parameters)
        {
            near.Do(() =>
            {
                var targeting = watcher.Require<NetNPCTargeting>();
                targeting.targetingParameters = App.Engine.Content.Asset<NetNPCTargetingParameters>(parameters);
                // Cleared so that the target of the previous case cannot pass for a new choice.
                targeting.Target = null;
            });
            simulation.Run(0.7);
            return near.Get(() => watcher.Require<NetNPCTargeting>().Target?.ViewID);
        }
    }

    [Fact]
    public void ARepairTurretMendsItsOwnSideUntilAnIntruderComes()
    {
        var match = new Match(simulation, "Range");
        var (ann, bob) = (match.Join(), match.Join());
        ann.Do(() => ann.Character.Damagable.Health = 100);
        // Twelve units from the turret, which has to raise ann from 100 to above 150 within 4
        // seconds.
        ann.Place(new Vector3(0, 0, -88), Vector3.Zero);
        simulation.RunUntil(() => ann.Health > 150, 4);

        bob.Place(new Vector3(20, 0, -100), Vector3.Zero);
        // Bob is on the other side. Once he loses health the turret has turned on him, and from
        // then on ann's health must not move at all.
        simulation.RunUntil(() => bob.Health < 1000, 4);
        float mended = ann.Health;
        simulation.Run(2);
        Assert.Equal(mended, ann.Health);
    }

    [Fact]
    public void AGamepadAimsAndFiresByItselfAtEnemiesInTheOpenNearTheCrosshair()
    {
        var match = new Match(simulation, "Range");
        var (ann, bob) = (match.Join(), match.Join());
        // Enough health for bob to survive the automatic fire through all the cases.
        bob.Do(() => bob.Character.Damagable.SetMaxHealth(30000));
        bob.Do(() => bob.Character.Damagable.Health = 30000);
        (bool Aims, bool Fires) Assistance()
        {
            // Half a second for the targeting to react to the new situation before it is read.
            simulation.Run(0.5);
            return ann.Get(() =>
                ann.Character.Require<NetAutoTargeting>() is var auto
                    ? (auto.Target.Exists(), auto.IsShotDemanded)
                    : default
            );
        }
        // Ann looks straight along Z with bob 25 units ahead, so the difference between the two X
        // values is how far he is from the crosshair.
        void Stand(float annX, float bobX)
        {
            bob.Place(new Vector3(bobX, 0, 25), Vector3.Zero);
            ann.Place(new Vector3(annX, 0, 0), new Vector3(annX, 0, 25));
            ann.AimAt(new Vector3(annX, 2.5f, 25));
        }

        // Bob is only 3 units off, yet nothing happens while ann has not touched a gamepad. The
        // button press below is what turns the help on.
        Stand(0, 3);
        Assert.Equal((false, false), Assistance());

        ann.Hold(Key.PadDown, 0.1);
        Assert.Equal((true, true), Assistance());
        simulation.RunUntil(() => bob.Health < 30000, 3);

        ann.Do(() => Options.Instance.AutoShootingEnabled = false);
        Assert.Equal((true, false), Assistance());
        // Set back, as zoom is below, so that each later refusal has only its own cause.
        ann.Do(() => Options.Instance.AutoShootingEnabled = true);

        ann.Do(() => CameraController.Instance!.IsZoomedIn = true);
        Assert.Equal((false, false), Assistance());
        ann.Do(() => CameraController.Instance!.IsZoomedIn = false);

        // 12 units aside at a distance of 25 is about 26 degrees, too far from the crosshair; the
        // 3 units before were about 7.
        Stand(0, 12);
        Assert.Equal((false, false), Assistance());
        // At X 100 the wall stands between them at Z 10, so bob is in line but hidden.
        Stand(100, 100);
        Assert.Equal((false, false), Assistance());
        // Here the explosive barrel is right in the crosshair and bob 200 units away, so the
        // barrel must not count as an enemy.
        Stand(-100, 100);
        Assert.Equal((false, false), Assistance());

        // Or the mode would even the teams again.
        ann.Do(() => NetGameModeManager.baseInstance!.StopAllRoutines());
        bob.Do(() => bob.Character.Damagable.AllyGroup = Teams.Blue);
        // Bob is now exactly in the crosshair and in the open, so only being on ann's side can
        // rule him out.
        Stand(0, 0);
        Assert.Equal((false, false), Assistance());
    }
}
