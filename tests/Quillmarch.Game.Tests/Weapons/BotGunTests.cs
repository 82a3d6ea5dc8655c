/*
 * Runs a match with bots and two players, empties the bots' guns on Ann's client, then makes her
 * quit in the middle of the reloads to see that Bob's client carries them through.
 */
namespace Quillmarch.Game.Tests;

public sealed class BotGunTests
{
    [Fact]
    public void EveryBotHasAGunAndANewMasterFinishesTheReloadsThatItInherits()
    {
        using var simulation = new Simulation();
        var match = new Match(simulation) { HasBots = true };
        var ann = match.Join();
        var bob = match.Join();
        simulation.RunUntil(() => bob.Get(() => NetPlayer.botsInScene.Count(bot => !bot.Damagable.IsDead) > 2), 60);
        simulation.Run(0.5);
        Assert.DoesNotContain(false, bob.Get(() => LivingBots().ConvertAll(bot => bot.CurrentGun.Exists())));

        ann.Do(() => LivingBots().ForEach(bot => bot.CurrentGun!.CurrentAmmo = 0));
        simulation.Run(0.5);
        Assert.True(bob.Get(() => LivingBots().TrueForAll(IsReloading)));
        // Ann joined first and has to leave while Bob still sees the reloads running; had they
        // ended already, the wait below would pass without testing the handover.
        ann.Quit();

        simulation.RunUntil(() => bob.Get(() => !LivingBots().Exists(IsReloading)), 3);
    }

    private static bool IsReloading(NetGunSelector bot) => bot.CurrentGun?.Get<GunReloadHandler>()?.IsReloading == true;

    private static List<NetGunSelector> LivingBots() =>
        [.. NetPlayer.botsInScene.Where(bot => !bot.Damagable.IsDead).Select(bot => bot.Require<NetGunSelector>())];
}
