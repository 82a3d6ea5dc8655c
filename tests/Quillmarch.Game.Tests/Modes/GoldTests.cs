namespace Quillmarch.Game.Tests;

public sealed class GoldTests
{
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

        PickUp(bob);
        Assert.True(bob.Get(() => TargetPointer.target == NetTCGoldStorage.redStorage!.Transform));
        bob.Place(bob.Get(() => NetTCGoldStorage.blueStorage!.Transform.Position), Vector3.Zero);
        var cat = match.Join(team: Teams.Red);
        Assert.All(
            [ann, bob, cat],
            player => Assert.Equal(("10000", 0), player.Get(() => (Mode.blueScoreText!.Text, Mode.RedScore)))
        );
        Assert.True(bob.Get(() => TargetPointer.target == Chest.Transform && !Mode.carrierPrompt!.ActiveSelf));

        PickUp(bob);
        bob.Place(new Vector3(29, 0, -70), Vector3.Zero);
        bob.Quit();
        simulation.Run(2);
        PickUp(ann);
        ann.Quit();
        simulation.Run(2);
        PickUp(cat);
        cat.Place(cat.Get(() => NetTCGoldStorage.redStorage!.Transform.Position), Vector3.Zero);
        Assert.Equal((1, 1), cat.Get(() => (Mode.BlueScore, Mode.RedScore)));

        void PickUp(Player player)
        {
            var chest = player.Get(() => Chest.Transform.Position);
            player.Place(chest + Vector3.Forward * 5, chest);
            player.Hold(Key.F, 0.1);
            simulation.Run(0.8);
            Assert.True(player.Get(() => Chest.NetDraggable.Carrier?.ViewID == player.ViewID));
        }
    }
}
