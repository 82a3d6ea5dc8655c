/*
 * Carries the gold chest about on the Goldmine map and checks which side scores, what the pointer
 * shows and that the chest survives its carrier quitting or teleporting. Chest and Mode look up
 * the scene of the client in whose Get they are evaluated, so they belong inside those lambdas.
 * PickUp is the common first step and itself asserts that the player now holds the chest.
 */
namespace Quillmarch.Game.Tests;

public sealed class GoldTests
{
    /// <summary>
    /// Single throws unless the scene holds exactly one chest, so a lost or doubled chest fails the
    /// test at once.
    /// </summary>
    private static NetTCGoldChest Chest => NetTCGoldChest.chestsInScene.Single();
    private static NetTCManager Mode => NetTCManager.instance!;

    [Fact]
    public void AChestScoresOnceForTheVaultsSideAndOutlastsWhoeverLeaves()
    {
        using var simulation = new Simulation();
        simulation.Network.Latency = 0.05;
        var match = new Match(simulation, "Goldmine");
        var ann = match.Join(team: Teams.Blue);
        var bob = match.Join(team: Teams.Red);

        PickUp(simulation, bob);
        Assert.True(bob.Get(() => TargetPointer.target == NetTCGoldStorage.redStorage!.Transform));
        // Bob is Red but delivers to the Blue vault, so Blue scores. Its label reads 10000 for a
        // score of 1, and cat must see that though she joined afterwards.
        bob.Place(bob.Get(() => NetTCGoldStorage.blueStorage!.Transform.Position), Vector3.Zero);
        var cat = match.Join(team: Teams.Red);
        Assert.All(
            [ann, bob, cat],
            player => Assert.Equal(("10000", 0), player.Get(() => (Mode.blueScoreText!.Text, Mode.RedScore)))
        );
        Assert.True(bob.Get(() => TargetPointer.target == Chest.Transform && !Mode.carrierPrompt!.ActiveSelf));

        PickUp(simulation, bob);
        bob.Place(new Vector3(29, 0, -70), Vector3.Zero);
        // Bob leaves with the chest in hand, and ann, the first to join, does the same next. It
        // must remain for the following player both times.
        bob.Quit();
        simulation.Run(2);
        PickUp(simulation, ann);
        ann.Quit();
        simulation.Run(2);
        PickUp(simulation, cat);
        cat.Place(cat.Get(() => NetTCGoldStorage.redStorage!.Transform.Position), Vector3.Zero);
        Assert.Equal((1, 1), cat.Get(() => (Mode.BlueScore, Mode.RedScore)));
    }

    [Fact]
    public void TeleportingToABeaconLeavesTheChestBehind()
    {
        using var simulation = new Simulation();
        var ann = new Match(simulation, "Goldmine").Join(items: "TeleportBeacon");
        // The tap throws the beacon before the chest is picked up; holding the key later jumps to
        // it.
        ann.Hold(Key.E, 0.05);
        simulation.Run(2);
        PickUp(simulation, ann);
        var pickedUpAt = ann.Position;

        ann.Hold(Key.E, 0.5);
        simulation.Run(1);

        Assert.InRange(Vector3.Distance(pickedUpAt, ann.Position), 30, 300);
        Assert.InRange(Vector3.Distance(ann.Position, ann.Get(() => Chest.Transform.Position)), 30, 300);
    }

    private static void PickUp(Simulation simulation, Player player)
    {
        var chest = player.Get(() => Chest.Transform.Position);
        // Stands 5 units from the chest and faces it, so that the key press acts on it.
        player.Place(chest + Vector3.Forward * 5, chest);
        player.Hold(Key.F, 0.1);
        simulation.Run(0.8);
        Assert.True(player.Get(() => Chest.NetDraggable.Carrier?.ViewID == player.ViewID));
    }
}
