/*
 * Plays pickups and level hazards on several simulated clients and compares what each of them
 * sees. All but the last test write their level as YAML and get a master and a blue guest from
 * Playground, then move, hurt or disconnect those players. Helpers such as Kits, Coins and Shown
 * are meant to run inside a client and read that client's own objects, which lets EveryoneSees
 * repeat one query per client. After LoseTheMaster the guest is the master and ground.Master has
 * quit, so later steps use only the guest and those who joined since.
 */
using System.Runtime.CompilerServices;
using static Quillmarch.Game.Tests.Playground;

namespace Quillmarch.Game.Tests;

public sealed class PickupAndHazardTests
{
    [Fact]
    public void RepairKitsHealOnceAndComeBackUnderANewMaster()
    {
        // Two spots, so that each kit that comes back is the other's renewed.
        using var ground = new Playground(
            """
            Spot: { inherits: RepairKitSpot }
            Far: { inherits: RepairKitSpot, position: [-40, 0, 0] }
            """
        );
        static int Kits() => All<NetHealthCollectible>("RepairKit").Count;
        var guest = ground.Guest;
        // The damage exceeds two heals of 300, so a kit that healed twice would show as hurt +
        // 600.
        ground.Hurt(guest, 700);
        float hurt = guest.Health;

        ground.Place(guest, 0, 0);
        ground.Place(guest, 40, 0);
        // This player joins after one kit is taken and must still count 1, not the 2 that the
        // scene began with.
        ground.Match.Join();
        ground.EveryoneSees((1, hurt + 300), () => (Kits(), guest.Character.Damagable.Health));
        ground.Place(guest, -40, 0);
        ground.Place(guest, 40, 0);
        ground.EveryoneSees(0, Kits);

        ground.LoseTheMaster();
        ground.Simulation.RunUntilAll(() => Kits() == 2, 20);
        // Runs on for longer than the wait allowed above: a spot that kept spawning while its kit
        // still lay there would push the count past 2.
        ground.Simulation.Run(21);
        ground.EveryoneSees(2, Kits);
    }

    [Fact]
    public void CoinsOfTwoDeathsOfAnEnemyAreStillInTheProfileAfterARestart()
    {
        using var ground = new Playground("Lava: { inherits: LavaHazard }");
        static int Wealth() => PresetsManager.Currencies.List.Sum(SaveUtility.GetCurrencyAmount);
        static List<Vector3> Coins() => All<NetCurrencyCollectible>("Loot").ConvertAll(coin => coin.Transform.Position);
        var collector = ground.Match.Join(team: 1);
        // The balance is read before any coin exists and is the base for the sum at the end.
        var (victim, before) = (ground.Guest, collector.Get(Wealth));
        ground.LoseTheMaster();

        ground.Place(victim, 60, 0);
        ground.Hurt(victim, 30000);
        ground.Simulation.Run(4);
        var coins = collector.Get(Coins);
        Assert.InRange(coins.Count, 3, 6);
        // Identity hash codes tell whether a coin is the very same object as an earlier one, which
        // its name and position cannot.
        static HashSet<int> Pieces() => [.. All<NetCurrencyCollectible>("Loot").Select(RuntimeHelpers.GetHashCode)];
        var firstPieces = ground.Simulation.Clients.Select(client => client.Get(Pieces)).ToList();
        // At least one coin must be flung 3 units or more from the place of death, and none may
        // land beyond 15.
        Assert.InRange(coins.Max(coin => Vector3.Distance(coin, new Vector3(60, 0, 0))), 3, 15);

        // The victim stands on one of its own coins first, and the count must not drop. Only then
        // does the collector visit the spots, which were copied as plain positions and so outlast
        // the coins.
        victim.Place(coins[0], Vector3.Zero);
        ground.Place(victim, 100, 0);
        ground.EveryoneSees(coins.Count, () => Coins().Count);
        coins.ForEach(coin => collector.Place(coin, Vector3.Zero));
        ground.EveryoneSees(0, () => Coins().Count);

        // The next death's coins are the first ones renewed, on every client, and are credited as new ones.
        ground.Simulation.RunUntilAll(() => !victim.Character.Damagable.IsDead, 30);
        ground.Place(victim, 60, 0);
        ground.Hurt(victim, 30000);
        ground.Simulation.Run(4);
        var again = collector.Get(Coins);
        Assert.InRange(again.Count, 3, 6);
        var renewed = ground.Simulation.Clients.Select(client => client.Get(Pieces)).ToList();
        // Zip pairs the sets of the same client. As many objects must recur as the smaller death
        // dropped: 5 coins and then 3 share 3, while 3 and then 5 also share 3, the other 2 being
        // new.
        Assert.All(
            firstPieces.Zip(renewed),
            lives => Assert.Equal(Math.Min(again.Count, coins.Count), lives.First.Intersect(lives.Second).Count())
        );
        victim.Place(again[0], Vector3.Zero);
        ground.Place(victim, 100, 0);
        again.ForEach(coin => collector.Place(coin, Vector3.Zero));
        ground.EveryoneSees(0, () => Coins().Count);

        // The collector dies in the lava at the origin before quitting, so the coins have to
        // survive its death as well as its exit.
        collector.Do(() => collector.Character.Movable.Teleport(Vector3.Zero, Quaternion.Identity));
        ground.Simulation.RunUntilAll(() => collector.Character.Damagable.IsDead, 1);

        collector.Quit();
        // Starting under the same client name brings back the same profile. Each coin counts as
        // one unit, so 4 coins and then 5 must leave it 9 richer than before.
        Assert.Equal(before + coins.Count + again.Count, ground.Match.Start(collector.Client.Name).Get(Wealth));
    }

    [Fact]
    public void ACoinWithoutItsGainWidgetIsCreditedAllTheSame()
    {
        // The tilde is YAML's null, which leaves the coin without its widget. Zero push forces
        // keep it at x = 20, where the guest is placed to take it.
        using var ground = new Playground(
            """
            Coin:
              inherits: Loot
              position: [20, 0, 0]
              components:
                NetworkView: { createdBy: scene }
                NetCurrencyCollectible: { currencyID: Credits, takeFXUIPrefab: ~, minPushForce: 0, maxPushForce: 0 }
            """
        );
        var guest = ground.Guest;
        static int Credits() => SaveUtility.GetCurrencyAmount(PresetsManager.Currencies.DictionaryByID["Credits"]);
        int before = guest.Get(Credits);
        ground.Simulation.Run(1);

        ground.Place(guest, 20, 0);
        ground.EveryoneSees(0, () => All<NetCurrencyCollectible>("Coin").Count);
        Assert.Equal(before + 1, guest.Get(Credits));

        // The coin's look waits in the pool for the next one, on every client.
        ground.EveryoneSees(
            1,
            () =>
                App.Engine.Scenes.Roots.Count(root =>
                    root is { Name: "CreditsPiece", ActiveSelf: false, IsDoomed: false }
                )
        );
    }

    [Fact]
    public void CratesShowOneStateToEveryoneAndBarrelsBurnAndBlowUp()
    {
        using var ground = new Playground(
            """
            Crate: { inherits: CrateSpot, position: [60, 0, 0] }
            Barrel: { inherits: BarrelSpot }
            """
        );
        var guest = ground.Guest;
        // Joins the names of all visible states, so two shown at once, such as "Intact Cracked",
        // fail the comparison just as a wrong one does.
        static string Shown() =>
            string.Join(
                ' ',
                The<NetBreakableObject>("SupplyCrate")
                    .damageStates.Select(state => state.visualObject!)
                    .Where(visual => visual.ActiveSelf)
                    .Select(visual => visual.Name)
            );
        // The blow is dealt on the guest's client with the guest as its source. The wait then
        // gives the result time to reach the others, or the barrel time to go off.
        void Hit(string thing, float damage, double thenWait)
        {
            guest.Do(() => The<NetDamagable>(thing).TakeDamage(damage, guest.Character.Damagable));
            ground.Simulation.Run(thenWait);
        }

        ground.EveryoneSees("Intact", Shown);
        Hit("SupplyCrate", 400, 0.5);
        var late = ground.Match.Join();
        ground.EveryoneSees("Cracked", Shown);

        ground.Place(late, 0, -6);
        float full = late.Health;
        // The first 10 damage must leave the player 6 units away unhurt for 4 seconds. The same
        // blow repeated below has to remove the barrel and hurt that player.
        Hit("ExplosiveBarrel", 10, 4);
        Assert.Equal(full, late.Health);

        ground.LoseTheMaster();
        // One point is enough only on top of the earlier 400, so the new master must know the
        // damage dealt under the old one.
        Hit("SupplyCrate", 1, 0.5);
        ground.EveryoneSees("Wrecked", Shown);
        Hit("ExplosiveBarrel", 10, 4);
        ground.EveryoneSees(0, () => All<NetExplosiveBarrel>("ExplosiveBarrel").Count);
        Assert.InRange(full - late.Health, 150, 450);
    }

    [Fact]
    public void AFallOutOfTheWorldEndsWithTheCameraRestoredWhetherByDeathOrByRescue()
    {
        using var ground = new Playground("");
        var guest = ground.Guest;
        static CameraBackground Background() => CameraController.Instance!.Camera.Background;
        var sky = guest.Get(Background);
        var abyss = new Vector3(0, -1200, 0);

        guest.Place(abyss, Vector3.Forward);
        // Only the client of the falling player changes its background; the master goes on seeing
        // the sky.
        Assert.Equal((sky, CameraBackground.Color), (ground.Master.Get(Background), guest.Get(Background)));
        ground.Hurt(guest, 30000);
        Assert.Equal(sky, guest.Get(Background));

        ground.Simulation.Run(2);
        guest.Place(abyss, Vector3.Forward);
        // The two runs bracket the rescue: after 23 seconds the guest is still falling, and 2
        // seconds later it must be back on the ground.
        ground.Simulation.Run(23);
        Assert.True(guest.Position.Y < abyss.Y);
        ground.Simulation.Run(2);
        // The single death is the one dealt by Hurt above, so the rescue itself must not add
        // another.
        ground.EveryoneSees(
            (sky, 1, true),
            () => (Background(), guest.Character.DeathsCount, guest.Character.Transform.Position.Y > -1)
        );
    }

    [Fact]
    public void WaterStillWetsWhoeverWadesInAfterTheMasterWhoSawItFirstHasLeft()
    {
        using var ground = new Playground("Pool: { inherits: WaterBody, position: [60, 2, 0] }");
        var guest = ground.Guest;
        // The guest takes over before it touches the water, so the buff cannot depend on the
        // client that was master when the pool appeared.
        ground.LoseTheMaster();

        ground.Place(guest, 60, 0);
        ground.Simulation.RunUntilAll(() => guest.Character.Require<NetBuffable>().GetBuff("Wet") is not null, 2);
    }

    [Fact]
    public void ABotThatFallsOutOfTheWorldLeavesItsMastersViewAlone()
    {
        using var simulation = new Simulation();
        var master = new Match(simulation) { HasBots = true }.Join();
        // Waits for a living bot, because First below throws when there is none.
        simulation.RunUntil(() => master.Get(() => NetPlayer.botsInScene.Exists(bot => !bot.Damagable.IsDead)), 30);
        var sky = master.Get(() => CameraController.Instance!.Camera.Background);
        var bot = master.Get(() => (Component)NetPlayer.botsInScene.First(bot => !bot.Damagable.IsDead));

        master.Do(() => bot.Require<NetMovable>().Teleport(new Vector3(0, -1200, 0), Quaternion.Identity));
        simulation.Run(1);
        // Without this check an unchanged background would prove nothing, as the bot might not
        // have left the map at all.
        Assert.True(master.Get(() => bot.Require<OutOfMap>().IsOutOfMap));
        Assert.Equal(sky, master.Get(() => CameraController.Instance!.Camera.Background));
    }
}
